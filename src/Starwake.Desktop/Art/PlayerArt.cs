/*
 * Paints the player's ship and the effects that go with it: flame, shield bubble, muzzle flash and
 * hitbox marker. Recipes lazily pairs each sprite id with a size and a painter, and each painter
 * builds its picture from back to front, so the order of its calls decides what covers what. Flame
 * works in raw pixels of its 48 by 96 canvas; the others call Unit first and use fractions of the
 * half-size, with negative y towards the nose. The sizes in those Unit calls repeat the ones in
 * Recipes and must match them.
 */
using SkiaSharp;
using Starwake.Game.Content;
using static Starwake.Desktop.Art.ArtKit;

namespace Starwake.Desktop.Art;

/// <summary>The player's fighter (white and cyan, nose up), its engine flame, shield bubble and muzzle flash.</summary>
internal static class PlayerArt
{
    public static IEnumerable<ArtRecipe> Recipes()
    {
        yield return new ArtRecipe(SpriteIds.PlayerShip, 160, 160, Ship);
        yield return new ArtRecipe(SpriteIds.PlayerFlame, 48, 96, Flame);
        yield return new ArtRecipe(SpriteIds.PlayerShield, 224, 224, Shield);
        yield return new ArtRecipe(SpriteIds.PlayerMuzzle, 48, 48, Muzzle);
        yield return new ArtRecipe(SpriteIds.PlayerHitbox, 64, 64, Hitbox);
    }

    /// <summary>
    /// Three hull tones from lit to shaded, plus the seam colour that outlines the parts. Ship
    /// reuses them for wings, fins, canards and body, so changing one shifts the whole hull.
    /// </summary>
    private static readonly SKColor HullLight = new(0xF6, 0xFA, 0xFF);
    private static readonly SKColor HullMid = new(0xC4, 0xD0, 0xE8);
    private static readonly SKColor HullDark = new(0x6C, 0x7C, 0xA8);
    private static readonly SKColor Seam = new(0x3A, 0x48, 0x78);

    private static void Ship(SKCanvas c)
    {
        Unit(c, 160, 160);
        // The points list one side, x >= 0, from nose to tail, and SymY supplies the mirrored
        // half. Points with x = 0 lie on the centre line.
        using var wings = SymY(0f, -0.30f, 0.20f, -0.22f, 0.88f, 0.40f, 0.86f, 0.52f, 0.56f, 0.54f, 0.30f, 0.46f, 0f, 0.50f);
        using var fins = SymY(0.16f, 0.30f, 0.30f, 0.50f, 0.34f, 0.82f, 0.22f, 0.78f, 0.12f, 0.60f);
        using var body = SymY(0f, -0.94f, 0.07f, -0.74f, 0.15f, -0.36f, 0.19f, 0.10f, 0.20f, 0.58f, 0.12f, 0.74f, 0f, 0.70f);
        using var canards = SymY(0.12f, -0.50f, 0.36f, -0.30f, 0.36f, -0.22f, 0.15f, -0.26f);

        // Cyan aura around the whole silhouette.
        foreach (var p in new[] { wings, fins, body, canards })
        {
            // The auras are finished before any hull part is filled; glowing part by part would
            // spill cyan over its neighbours.
            Glow(c, p, A(Cyan, 0.45f), 0.07f);
        }

        // Engine glow under the tail.
        LightOval(c, -0.2f, 0.84f, 0.16f, 0.2f, A(Cyan, 0.9f), 0.2f);
        LightOval(c, 0.2f, 0.84f, 0.16f, 0.2f, A(Cyan, 0.9f), 0.2f);

        // The gradient runs diagonally from the nose side to the right wingtip instead of being
        // mirrored, so the left wing stays light and the right one falls into shade.
        FillLinear(c, wings, new SKPoint(0, -0.3f), new SKPoint(0.9f, 0.55f), [HullLight, HullMid, HullDark], [0f, 0.55f, 1f]);
        // A second pass that is transparent up to 0.5, which is x = 0, and then darkens towards
        // the right tip. The left wing is left untouched.
        FillLinear(c, wings, new SKPoint(-0.9f, 0f), new SKPoint(0.9f, 0f), [A(SKColors.White, 0.0f), A(SKColors.White, 0.0f), A(Seam, 0.35f)], [0f, 0.5f, 1f]);
        // Darker trailing panels of the wings.
        using var wingPanel = SymY(0.30f, 0.20f, 0.76f, 0.44f, 0.56f, 0.50f, 0.30f, 0.42f);
        Fill(c, wingPanel, A(HullDark, 0.75f));
        Stroke(c, wings, A(Seam, 0.9f), 0.022f);

        FillLinear(c, fins, new SKPoint(0, 0.3f), new SKPoint(0, 0.85f), [HullMid, HullDark], null);
        Stroke(c, fins, A(Seam, 0.9f), 0.02f);
        FillLinear(c, canards, new SKPoint(0, -0.5f), new SKPoint(0, -0.22f), [HullLight, HullMid], null);
        Stroke(c, canards, A(Seam, 0.9f), 0.018f);

        // Shades the body like a cylinder. The light band lies between stops 0.35 and 0.55, x =
        // -0.06 to 0.02, so it sits slightly left of centre and matches the wing lighting.
        FillLinear(c, body, new SKPoint(-0.2f, 0), new SKPoint(0.2f, 0), [HullMid, HullLight, HullLight, HullDark], [0f, 0.35f, 0.55f, 1f]);
        Stroke(c, body, A(Seam, 0.95f), 0.022f);
        // Spine seam and intake slits.
        using var spine = Line(0f, -0.2f, 0f, 0.62f);
        Stroke(c, spine, A(Seam, 0.55f), 0.014f);
        // The intakes, like the trims below, are separate left and right shapes mirrored by hand:
        // a change to one side needs the opposite x on the other.
        using var intakeL = Poly(-0.18f, -0.02f, -0.1f, -0.1f, -0.1f, 0.14f, -0.19f, 0.2f);
        using var intakeR = Poly(0.18f, -0.02f, 0.1f, -0.1f, 0.1f, 0.14f, 0.19f, 0.2f);
        Fill(c, intakeL, new SKColor(0x20, 0x2A, 0x50));
        Fill(c, intakeR, new SKColor(0x20, 0x2A, 0x50));

        // Cyan neon trims along the leading edges.
        using var trimL = Polyline(-0.22f, -0.18f, -0.84f, 0.40f);
        using var trimR = Polyline(0.22f, -0.18f, 0.84f, 0.40f);
        Neon(c, trimL, Cyan, 0.035f, 0.04f);
        Neon(c, trimR, Cyan, 0.035f, 0.04f);
        using var finTrimL = Polyline(-0.3f, 0.52f, -0.33f, 0.78f);
        using var finTrimR = Polyline(0.3f, 0.52f, 0.33f, 0.78f);
        Neon(c, finTrimL, Cyan, 0.03f, 0.03f);
        Neon(c, finTrimR, Cyan, 0.03f, 0.03f);

        // Cockpit canopy.
        using var canopy = SymY(0f, -0.66f, 0.07f, -0.5f, 0.08f, -0.28f, 0f, -0.2f);
        Glow(c, canopy, A(Cyan, 0.8f), 0.04f);
        FillLinear(c, canopy, new SKPoint(0, -0.66f), new SKPoint(0, -0.2f),
            [new SKColor(0xB8, 0xF6, 0xFF), Cyan, new SKColor(0x10, 0x50, 0x9A)], [0f, 0.4f, 1f]);
        using var glint = Poly(-0.035f, -0.58f, -0.01f, -0.62f, -0.01f, -0.42f, -0.035f, -0.38f);
        Fill(c, glint, A(SKColors.White, 0.85f));

        // Nozzles.
        foreach (var x in new[] { -0.2f, 0.2f })
        {
            // Tapers from 0.14 wide at the top to 0.11 at y = 0.78, where the mouth oval of the
            // same width closes it.
            using var nozzle = Poly(x - 0.07f, 0.64f, x + 0.07f, 0.64f, x + 0.055f, 0.78f, x - 0.055f, 0.78f);
            Fill(c, nozzle, new SKColor(0x26, 0x30, 0x58));
            using var mouth = Oval(x, 0.78f, 0.055f, 0.025f);
            Fill(c, mouth, new SKColor(0xC8, 0xFA, 0xFF));
            Glow(c, mouth, A(Cyan, 0.9f), 0.03f);
        }

        // Wingtip lights.
        Light(c, -0.86f, 0.46f, 0.07f, Cyan, 0.25f);
        Light(c, 0.86f, 0.46f, 0.07f, Cyan, 0.25f);
    }

    // The collider drawn to its edge: a bright ring at the collider's radius over a faint fill, with a small hot core
    // at the centre, so the hull still reads through it.
    private static void Hitbox(SKCanvas c)
    {
        Unit(c, 64, 64);
        using var disc = Circle(0, 0, 0.92f);
        Fill(c, disc, new SKColor(0xFF, 0xFF, 0xFF, 0x40));
        // The stroke is centred on the radius, so it reaches 0.92 + 0.07 = 0.99 and just stays
        // inside the sprite.
        Stroke(c, disc, new SKColor(0xFF, 0x3C, 0xA0, 0xFF), 0.14f);
        using var core = Circle(0, 0, 0.22f);
        Fill(c, core, SKColors.White);
    }

    private static void Flame(SKCanvas c)
    {
        // Root at the top, tip pointing down.
        using var outer = Build(b =>
        {
            // The control point at y = -2 only pulls the curve: the root's top lies at 0.25 * 6 +
            // 0.5 * -2 + 0.25 * 6 = 2, still on the canvas.
            b.MoveTo(4, 6);
            b.QuadTo(24, -2, 44, 6);
            b.QuadTo(40, 40, 24, 92);
            b.QuadTo(8, 40, 4, 6);
            b.Close();
        });
        Glow(c, outer, A(Cyan, 0.65f), 5f);
        // Alpha reaches zero at y = 92, exactly at the tip, so the flame fades out with no hard
        // point. The inner flame does the same at y = 60.
        FillLinear(c, outer, new SKPoint(0, 4), new SKPoint(0, 92), [A(Cyan, 0.95f), A(new SKColor(0x3C, 0x7C, 0xFF), 0.6f), A(new SKColor(0x60, 0x40, 0xFF), 0f)], [0f, 0.55f, 1f]);
        using var inner = Build(b =>
        {
            b.MoveTo(14, 6);
            b.QuadTo(24, 0, 34, 6);
            b.QuadTo(31, 28, 24, 60);
            b.QuadTo(17, 28, 14, 6);
            b.Close();
        });
        FillLinear(c, inner, new SKPoint(0, 4), new SKPoint(0, 60), [SKColors.White, A(new SKColor(0xC0, 0xF8, 0xFF), 0.9f), A(Cyan, 0f)], [0f, 0.45f, 1f]);
    }

    private static void Shield(SKCanvas c)
    {
        Unit(c, 224, 224);
        using var disc = Circle(0, 0, 0.9f);
        // Almost clear in the middle and dense at the rim, so what lies under the bubble stays
        // visible.
        FillRadial(c, disc, new SKPoint(0, 0), 0.9f,
            [A(Cyan, 0.03f), A(Cyan, 0.07f), A(Cyan, 0.22f), A(new SKColor(0xA8, 0xF4, 0xFF), 0.55f)],
            [0f, 0.6f, 0.9f, 1f]);
        // Faint hexagonal cells inside the bubble.
        using var cells = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.012f, Color = A(Cyan, 0.11f) };
        c.Save();
        // The cell grid reaches well past the bubble, and this clip trims it to the disc.
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        const float hr = 0.16f;
        for (var row = -7; row <= 7; row++)
        {
            for (var col = -5; col <= 5; col++)
            {
                // Spacing of a pointy-top hexagon grid with radius hr: columns sqrt(3) * hr apart,
                // about 0.277, rows 1.5 * hr apart, 0.24, and odd rows shifted by half a column.
                // Negative odd rows give -1 for row % 2, which is also not 0, so they shift too.
                var x = col * hr * 1.732f + (row % 2 == 0 ? 0 : hr * 0.866f);
                var y = row * hr * 1.5f;
                using var hex = Star(x, y, hr, 0, 6, 30);
                c.DrawPath(hex, cells);
            }
        }

        // The clip has to end before the rim, or the outer half of its glow and strokes would be
        // cut off.
        c.Restore();
        using var rim = Circle(0, 0, 0.9f);
        Glow(c, rim, A(Cyan, 0.8f), 0.05f, 0.06f);
        Stroke(c, rim, A(Cyan, 0.95f), 0.035f);
        Stroke(c, rim, A(SKColors.White, 0.7f), 0.012f);
        using var sheen = Arc(0, 0, 0.74f, 200, 70);
        Stroke(c, sheen, A(SKColors.White, 0.55f), 0.045f);
        using var sheen2 = Arc(0, 0, 0.74f, 20, 40);
        Stroke(c, sheen2, A(SKColors.White, 0.25f), 0.03f);
    }

    private static void Muzzle(SKCanvas c)
    {
        Unit(c, 48, 48);
        Light(c, 0, 0, 0.95f, A(Cyan, 0.7f));
        // Corners go clockwise from the long front tip at y = -0.95. Left and right are mirrored
        // by hand.
        using var spike = Poly(0f, -0.95f, 0.16f, -0.1f, 0.5f, 0.25f, 0.1f, 0.15f, 0f, 0.55f, -0.1f, 0.15f, -0.5f, 0.25f, -0.16f, -0.1f);
        Fill(c, spike, A(new SKColor(0xC8, 0xFA, 0xFF), 0.95f));
        Light(c, 0, 0, 0.42f, SKColors.White, 0.4f);
    }
}
