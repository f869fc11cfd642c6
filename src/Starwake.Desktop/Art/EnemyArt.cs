/*
 * Turns the enemy drawings into sprite recipes. Recipes walks the id table in SpriteIds and pairs
 * each entry with a draw method and a palette, then adds the four line enemies through LineEnemy.
 * Nothing is painted at that point: a recipe holds a callback that first calls Unit and then the
 * draw method, which works in coordinates centred on 0 and reaching roughly 1 each way. The draw
 * methods paint back to front, so the order of their calls decides which part hides which. They
 * keep no state and take their colours from the palette passed in.
 */
using SkiaSharp;
using Starwake.Game.Content;
using static Starwake.Desktop.Art.ArtKit;
using static Starwake.Desktop.Art.CraftKit;

namespace Starwake.Desktop.Art;

/// <summary>
/// Classic enemies (six kinds, nose toward +x) in six colour variants, and the four Freestyle line enemies
/// (nose down).
/// </summary>
internal static class EnemyArt
{
    /// <summary>
    /// Passed both to the recipe and to Unit, which must agree; the shapes themselves are in unit
    /// space and need no edit when this changes.
    /// </summary>
    public const int Size = 144;
    public const int LineSize = 128;

    /// <summary>Variant colours, one per path variant: crimson, magenta, orange, lime, violet, electric blue.</summary>
    public static readonly Palette[] Variants =
    [
        Palette.From(new SKColor(0xFF, 0x30, 0x50)),
        Palette.From(new SKColor(0xFF, 0x3C, 0xD0)),
        Palette.From(new SKColor(0xFF, 0x8C, 0x1E)),
        Palette.From(new SKColor(0x9C, 0xFF, 0x2E)),
        Palette.From(new SKColor(0x9A, 0x5C, 0xFF)),
        Palette.From(new SKColor(0x3C, 0x7C, 0xFF)),
    ];

    /// <summary>
    /// Matched by index with SpriteIds.ClassicEnemies, so the order here decides which drawing
    /// lands under which id. Reordering one list without the other swaps sprites without any error.
    /// </summary>
    private static readonly Action<SKCanvas, Palette>[] Kinds = [Dart, Manta, Scarab, Stinger, Orb, Hammer];

    /// <summary>
    /// Lazy iterator: recipes are made as the caller enumerates, and a second enumeration makes new
    /// ones. Loop bounds come from SpriteIds, so a seventh kind or variant id without a matching
    /// entry in Kinds or Variants throws an index error during enumeration.
    /// </summary>
    public static IEnumerable<ArtRecipe> Recipes()
    {
        for (var k = 0; k < SpriteIds.ClassicEnemies.Count; k++)
        {
            // Copied into a local because the callback runs later. A for loop has one k for all
            // its rounds, so a callback reading Kinds[k] itself could see the value k has after
            // the loop, past the end of the list. The palette is copied for the same reason.
            var draw = Kinds[k];
            for (var v = 0; v < SpriteIds.ClassicEnemies[k].Count; v++)
            {
                var pal = Variants[v];
                yield return new ArtRecipe(SpriteIds.ClassicEnemies[k][v], Size, Size, c =>
                {
                    Unit(c, Size, Size);
                    draw(c, pal);
                });
            }
        }

        yield return LineEnemy(SpriteIds.EnemyLine0, new SKColor(0x2E, 0xF0, 0xA0), Kite);
        yield return LineEnemy(SpriteIds.EnemyLine1, new SKColor(0xFF, 0xB0, 0x20), Crab);
        yield return LineEnemy(SpriteIds.EnemyLine2, new SKColor(0xFF, 0x4C, 0x8C), Spike);
        yield return LineEnemy(SpriteIds.EnemyLine3, new SKColor(0xA8, 0xFF, 0x40), RingMine);
    }

    /// <summary>
    /// Builds the palette once, when the recipe is made, and lets the callback capture it. Line
    /// enemies have one key colour each instead of the variant table.
    /// </summary>
    private static ArtRecipe LineEnemy(string id, SKColor key, Action<SKCanvas, Palette> draw)
    {
        var pal = Palette.From(key);
        return new ArtRecipe(id, LineSize, LineSize, c =>
        {
            Unit(c, LineSize, LineSize);
            draw(c, pal);
        });
    }

    /// <summary>
    /// The engines sit at x -0.66, just behind the hull's back edge at -0.62, and are painted first
    /// so the hull covers their front. SymX gets one side of the outline, nose to tail, and mirrors
    /// it over the x axis; the first and last points have y 0 so that the halves meet.
    /// </summary>
    private static void Dart(SKCanvas c, Palette p)
    {
        CraftKit.Engine(c, -0.66f, -0.12f, 0.07f, p.Glow);
        CraftKit.Engine(c, -0.66f, 0.12f, 0.07f, p.Glow);
        using var hull = SymX(0.9f, 0f, 0.12f, -0.22f, -0.22f, -0.74f, -0.46f, -0.7f, -0.32f, -0.22f, -0.62f, -0.18f, -0.62f, 0f);
        Hull(c, hull, p, -0.1f, 0f, 0.58f);
        using var spine = Polyline(0.7f, 0f, -0.5f, 0f);
        Stroke(c, spine, A(p.Bright, 0.5f), 0.025f);
        using var stripeT = Polyline(0.05f, -0.25f, -0.24f, -0.62f);
        using var stripeB = Polyline(0.05f, 0.25f, -0.24f, 0.62f);
        Neon(c, stripeT, p.Glow, 0.03f, 0.03f, 0.6f);
        Neon(c, stripeB, p.Glow, 0.03f, 0.03f, 0.6f);
        Eye(c, 0.28f, 0f, 0.16f, 0.07f, p.Glow);
    }

    private static void Manta(SKCanvas c, Palette p)
    {
        CraftKit.Engine(c, -0.78f, 0f, 0.08f, p.Glow);
        // Written out by hand because the nose has curves, while SymX takes plain points. The
        // second half repeats the first with y negated, so a change to one wing needs the same
        // change in the other.
        using var hull = Build(b =>
        {
            b.MoveTo(0.78f, 0f);
            b.QuadTo(0.5f, -0.16f, 0.2f, -0.3f);
            b.LineTo(-0.36f, -0.9f);
            b.LineTo(-0.52f, -0.82f);
            b.LineTo(-0.34f, -0.34f);
            b.LineTo(-0.82f, -0.1f);
            b.LineTo(-0.82f, 0.1f);
            b.LineTo(-0.34f, 0.34f);
            b.LineTo(-0.52f, 0.82f);
            b.LineTo(-0.36f, 0.9f);
            b.LineTo(0.2f, 0.3f);
            b.QuadTo(0.5f, 0.16f, 0.78f, 0f);
            b.Close();
        });
        Hull(c, hull, p, -0.05f, 0f, 0.55f);
        // Gill slits across the wings.
        for (var i = 0; i < 3; i++)
        {
            // Slits move back and outward and grow longer: i = 0 runs from (-0.02, -0.3) to
            // (-0.12, -0.46), i = 2 from (-0.26, -0.44) to (-0.36, -0.66). The second line is the
            // mirror image on the other wing.
            var x = -0.02f - i * 0.12f;
            using var t = Line(x, -0.3f - i * 0.07f, x - 0.1f, -0.46f - i * 0.1f);
            using var bt = Line(x, 0.3f + i * 0.07f, x - 0.1f, 0.46f + i * 0.1f);
            Neon(c, t, p.Glow, 0.025f, 0.025f, 0.5f);
            Neon(c, bt, p.Glow, 0.025f, 0.025f, 0.5f);
        }

        Eye(c, 0.36f, -0.09f, 0.07f, 0.05f, p.Glow);
        Eye(c, 0.36f, 0.09f, 0.07f, 0.05f, p.Glow);
    }

    private static void Scarab(SKCanvas c, Palette p)
    {
        // Both claws are contours of one path, so a single Hull call paints them. Their inner
        // corners, such as (0.26, -0.3) and (0.42, -0.16), lie inside the shell's outline, and the
        // shell drawn later hides the joints.
        using var claws = Build(b =>
        {
            b.MoveTo(0.26f, -0.3f);
            b.QuadTo(0.72f, -0.6f, 0.92f, -0.28f);
            b.LineTo(0.7f, -0.34f);
            b.QuadTo(0.55f, -0.3f, 0.42f, -0.16f);
            b.Close();
            b.MoveTo(0.26f, 0.3f);
            b.QuadTo(0.72f, 0.6f, 0.92f, 0.28f);
            b.LineTo(0.7f, 0.34f);
            b.QuadTo(0.55f, 0.3f, 0.42f, 0.16f);
            b.Close();
        });
        Hull(c, claws, p, 0.6f, 0f, 0f, 0.03f);
        CraftKit.Engine(c, -0.7f, 0f, 0.08f, p.Glow);
        using var shell = SymX(0.5f, 0f, 0.38f, -0.34f, 0.02f, -0.56f, -0.44f, -0.5f, -0.68f, -0.22f, -0.68f, 0f);
        Hull(c, shell, p, -0.08f, 0f, 0.6f);
        using var split = Polyline(0.2f, 0f, -0.66f, 0f);
        Stroke(c, split, A(Night, 0.8f), 0.05f);
        using var ridgeT = Polyline(0.3f, -0.2f, -0.1f, -0.4f, -0.5f, -0.32f);
        using var ridgeB = Polyline(0.3f, 0.2f, -0.1f, 0.4f, -0.5f, 0.32f);
        Neon(c, ridgeT, p.Glow, 0.025f, 0.025f, 0.5f);
        Neon(c, ridgeB, p.Glow, 0.025f, 0.025f, 0.5f);
        Eye(c, 0.36f, 0f, 0.09f, 0.12f, p.Glow);
    }

    private static void Stinger(SKCanvas c, Palette p)
    {
        CraftKit.Engine(c, -0.72f, 0f, 0.07f, p.Glow);
        using var blades = SymX(0.18f, -0.12f, -0.08f, -0.62f, -0.24f, -0.62f, -0.2f, -0.14f);
        Hull(c, blades, p, -0.1f, -0.3f, 0f, 0.03f);
        using var fins = SymX(-0.36f, -0.12f, -0.72f, -0.5f, -0.86f, -0.46f, -0.66f, -0.1f);
        Hull(c, fins, p, -0.6f, 0f, 0f, 0.03f);
        // Comes after the blades and fins so that it covers the parts of them near the centre
        // line.
        using var body = SymX(0.96f, 0f, 0.3f, -0.09f, -0.1f, -0.15f, -0.7f, -0.1f, -0.76f, 0f);
        Hull(c, body, p, 0f, 0f, 0.5f, 0.03f);
        Eye(c, 0.22f, 0f, 0.16f, 0.055f, p.Glow);
        Light(c, 0.9f, 0f, 0.08f, A(SKColors.White, 0.9f), 0.3f);
    }

    private static void Orb(SKCanvas c, Palette p)
    {
        using var spikes = Build(b =>
        {
            const int n = 8;
            for (var i = 0; i < n; i++)
            {
                var a = i * MathF.Tau / n;
                // The spike at angle 0 is longer and marks the nose on an otherwise even shape.
                var len = i == 0 ? 0.92f : 0.8f;
                // SinCos returns the sine first. Swapping the two would send the long spike to +y
                // instead of +x. For i = 2 the angle is a quarter turn and the tip lands at (0,
                // 0.8). The spike's base, at radius 0.46, is later hidden by the disc of radius
                // 0.54.
                var (s, co) = MathF.SinCos(a);
                var (s1, c1) = MathF.SinCos(a - 0.2f);
                var (s2, c2) = MathF.SinCos(a + 0.2f);
                b.MoveTo(c1 * 0.46f, s1 * 0.46f);
                b.LineTo(co * len, s * len);
                b.LineTo(c2 * 0.46f, s2 * 0.46f);
                b.Close();
            }
        });
        Hull(c, spikes, p, 0, 0, 0f, 0.025f);
        using var disc = Circle(0, 0, 0.54f);
        Hull(c, disc, p, 0, 0, 0.7f);
        using var ring = Circle(0, 0, 0.32f);
        Neon(c, ring, p.Glow, 0.035f, 0.04f, 0.7f);
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.PI / 4 + i * MathF.PI / 2;
            Light(c, MathF.Cos(a) * 0.44f, MathF.Sin(a) * 0.44f, 0.06f, A(SKColors.White, 0.9f), 0.3f);
        }

        Eye(c, 0.05f, 0f, 0.14f, 0.14f, p.Glow);
    }

    private static void Hammer(SKCanvas c, Palette p)
    {
        CraftKit.Engine(c, -0.8f, -0.12f, 0.07f, p.Glow);
        CraftKit.Engine(c, -0.8f, 0.12f, 0.07f, p.Glow);
        using var cannons = Build(b =>
        {
            b.AddRoundRect(new SKRect(0.1f, -0.56f, 0.92f, -0.38f), 0.05f, 0.05f, SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRect(0.1f, 0.38f, 0.92f, 0.56f), 0.05f, 0.05f, SKPathDirection.Clockwise);
        });
        Hull(c, cannons, p, 0.5f, 0f, 0f, 0.028f);
        // Muzzle lights sit on the barrels' front edge at x 0.92, and y 0.47 is the middle of the
        // barrel's 0.38 to 0.56.
        Light(c, 0.92f, -0.47f, 0.1f, A(SKColors.White, 0.95f), 0.3f);
        Light(c, 0.92f, 0.47f, 0.1f, A(SKColors.White, 0.95f), 0.3f);
        using var body = SymX(0.6f, 0f, 0.5f, -0.22f, 0.14f, -0.3f, 0.08f, -0.66f, -0.46f, -0.66f, -0.56f, -0.3f, -0.78f, -0.22f, -0.78f, 0f);
        Hull(c, body, p, -0.1f, 0f, 0.6f);
        using var vent = Build(b =>
        {
            for (var i = 0; i < 3; i++)
            {
                // Slots at x -0.1, -0.22 and -0.34 on both sides. They are open two-point lines,
                // so they show only when stroked.
                var x = -0.1f - i * 0.12f;
                b.MoveTo(x, -0.5f);
                b.LineTo(x, -0.34f);
                b.MoveTo(x, 0.5f);
                b.LineTo(x, 0.34f);
            }
        });
        Neon(c, vent, p.Glow, 0.03f, 0.03f, 0.5f);
        Eye(c, 0.3f, 0f, 0.12f, 0.09f, p.Glow);
    }

    // Freestyle line enemies: nose pointing down (+y in the image).

    private static void Kite(SKCanvas c, Palette p)
    {
        CraftKit.Engine(c, 0f, -0.76f, 0.08f, p.Glow);
        // SymY mirrors over the y axis, so the points cover the right side from nose (0, 0.9) to
        // tail. The tail has a notch, with corners at y -0.74 and its centre at -0.62, and the
        // engine at -0.76 shows at its mouth.
        using var hull = SymY(0f, 0.9f, 0.34f, 0.05f, 0.78f, -0.12f, 0.34f, -0.34f, 0.16f, -0.74f, 0f, -0.62f);
        Hull(c, hull, p, 0f, 0f, 0.58f);
        using var cross = Build(b =>
        {
            b.MoveTo(-0.6f, -0.1f);
            b.LineTo(0.6f, -0.1f);
            b.MoveTo(0f, -0.5f);
            b.LineTo(0f, 0.6f);
        });
        Neon(c, cross, p.Glow, 0.025f, 0.03f, 0.5f);
        Eye(c, 0f, 0.22f, 0.09f, 0.14f, p.Glow);
    }

    private static void Crab(SKCanvas c, Palette p)
    {
        using var claws = Build(b =>
        {
            b.MoveTo(0.3f, 0.2f);
            b.QuadTo(0.82f, 0.3f, 0.62f, 0.86f);
            b.LineTo(0.5f, 0.6f);
            b.QuadTo(0.45f, 0.42f, 0.2f, 0.4f);
            b.Close();
            b.MoveTo(-0.3f, 0.2f);
            b.QuadTo(-0.82f, 0.3f, -0.62f, 0.86f);
            b.LineTo(-0.5f, 0.6f);
            b.QuadTo(-0.45f, 0.42f, -0.2f, 0.4f);
            b.Close();
        });
        Hull(c, claws, p, 0f, 0.5f, 0f, 0.03f);
        CraftKit.Engine(c, -0.28f, -0.66f, 0.06f, p.Glow);
        CraftKit.Engine(c, 0.28f, -0.66f, 0.06f, p.Glow);
        using var body = SymY(0f, 0.5f, 0.3f, 0.42f, 0.62f, 0.02f, 0.56f, -0.36f, 0.3f, -0.6f, 0f, -0.52f);
        Hull(c, body, p, 0f, 0f, 0.62f);
        using var legs = Build(b =>
        {
            for (var i = 0; i < 3; i++)
            {
                // Legs start at y -0.3, -0.1 and 0.1. Their inner ends at x 0.55 fall just inside
                // the body's edge, so no gap opens between leg and body.
                var y = -0.3f + i * 0.2f;
                b.MoveTo(0.55f, y);
                b.LineTo(0.84f, y - 0.12f);
                b.MoveTo(-0.55f, y);
                b.LineTo(-0.84f, y - 0.12f);
            }
        });
        Neon(c, legs, p.Glow, 0.035f, 0.03f, 0.6f);
        Eye(c, -0.14f, 0.18f, 0.07f, 0.07f, p.Glow);
        Eye(c, 0.14f, 0.18f, 0.07f, 0.07f, p.Glow);
    }

    private static void Spike(SKCanvas c, Palette p)
    {
        CraftKit.Engine(c, 0f, -0.72f, 0.09f, p.Glow);
        using var star = Star(0, 0.02f, 0.9f, 0.34f, 4, 90);
        Hull(c, star, p, 0f, 0f, 0.55f);
        // Turned 45 degrees, half the 90 between points, so its tips fall in the notches of the
        // large star. They reach radius 0.5 where the notch is at 0.34, leaving 0.16 visible.
        using var diag = Star(0, 0.02f, 0.5f, 0.24f, 4, 45);
        Hull(c, diag, p, 0f, 0f, 0f, 0.025f, 0.2f);
        Eye(c, 0f, 0.08f, 0.13f, 0.13f, p.Glow);
    }

    private static void RingMine(SKCanvas c, Palette p)
    {
        using var ring = Build(b =>
        {
            b.AddCircle(0, 0, 0.7f, SKPathDirection.Clockwise);
            // Runs against the outer circle's direction so that the inside stays a hole when the
            // path is filled. With both circles in the same direction, a winding fill would give a
            // solid disc.
            b.AddCircle(0, 0, 0.44f, SKPathDirection.CounterClockwise);
        });
        Hull(c, ring, p, 0, 0, 0f);
        for (var i = 0; i < 6; i++)
        {
            c.Save();
            // Studs are 60 degrees apart, and the extra 30 keeps the straight up and down
            // positions free. Save and Restore bring each turn back to zero; without them the
            // second stud would sit at 120 degrees instead of 90. The core and eye after the loop
            // also rely on the restored canvas.
            c.RotateDegrees(i * 60 + 30);
            using var stud = Poly(-0.08f, -0.66f, 0.08f, -0.66f, 0.05f, -0.88f, -0.05f, -0.88f);
            Hull(c, stud, p, 0, 0, 0f, 0.02f, 0.3f);
            c.Restore();
        }

        using var core = Circle(0, 0, 0.26f);
        Hull(c, core, p, 0, 0, 0.6f);
        Eye(c, 0f, 0.02f, 0.12f, 0.12f, p.Glow);
    }
}
