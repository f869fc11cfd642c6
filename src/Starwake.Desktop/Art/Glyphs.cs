/*
 * Paints small icons from paths and gives out two of the outlines, heart and shield, for use
 * elsewhere. The icon methods share one signature of canvas, ink and glow, and draw around the
 * origin without setting a scale, so the caller must have put the canvas in unit space first. Many
 * of them build paths and hand them to Ink, which lays the glow under the shape; those with
 * gradients or extra outlines call the ArtKit helpers directly. Later calls paint over earlier
 * ones, and methods that turn or move the canvas restore it before they return.
 */
using SkiaSharp;
using static Starwake.Desktop.Art.ArtKit;

namespace Starwake.Desktop.Art;

/// <summary>
/// Icon shapes in unit space (they fit within about ±0.6), drawn as bright strokes or fills with a glow of
/// <c>glow</c>. Item badges, HUD icons and UI icons share them.
/// </summary>
internal static class Glyphs
{
    /// <summary>
    /// Common stroke width in unit space. Several icons scale it, for example Check uses 1.4 times,
    /// about 0.154, so a change here shifts the weight of them all together; LevelUp, Crosshair and
    /// others set their own widths.
    /// </summary>
    private const float W = 0.11f;

    /// <summary>Glow, then the shape in <paramref name="ink"/>: stroked when <paramref name="width"/> is above 0, else filled.</summary>
    public static void Ink(SKCanvas c, SKPath p, SKColor ink, SKColor glow, float width = 0f)
    {
        // The glow goes first so the ink stays sharp on top. A stroke's glow is 1.4 times as wide:
        // for 0.11 that is 0.154, or 0.022 more on each side. Passing 0 gives a filled glow to
        // match a filled shape, and a negative width takes that same path.
        Glow(c, p, A(glow, 0.9f), 0.06f, width > 0 ? width * 1.4f : 0f);
        if (width > 0)
        {
            Stroke(c, p, ink, width);
        }
        else
        {
            Fill(c, p, ink);
        }
    }

    /// <summary>
    /// The caller owns the path and disposes it, as Heart does. The outline starts at the bottom
    /// tip, climbs the left side to the notch at (0, -0.38) and comes back down the right with x
    /// negated, so both sides must be edited together. The factor s scales about the origin.
    /// </summary>
    public static SKPath HeartPath(float s = 1f) => Build(b =>
    {
        b.MoveTo(0, 0.5f * s);
        b.CubicTo(-0.15f * s, 0.36f * s, -0.62f * s, 0.08f * s, -0.62f * s, -0.2f * s);
        b.CubicTo(-0.62f * s, -0.46f * s, -0.4f * s, -0.58f * s, -0.26f * s, -0.58f * s);
        b.CubicTo(-0.12f * s, -0.58f * s, -0.03f * s, -0.5f * s, 0, -0.38f * s);
        b.CubicTo(0.03f * s, -0.5f * s, 0.12f * s, -0.58f * s, 0.26f * s, -0.58f * s);
        b.CubicTo(0.4f * s, -0.58f * s, 0.62f * s, -0.46f * s, 0.62f * s, -0.2f * s);
        b.CubicTo(0.62f * s, 0.08f * s, 0.15f * s, 0.36f * s, 0, 0.5f * s);
        b.Close();
    });

    /// <summary>
    /// The caller disposes this path as well. It spans y -0.6 to 0.6, so scaling by s keeps it
    /// centred and a smaller copy nests evenly inside a larger one.
    /// </summary>
    public static SKPath ShieldPath(float s = 1f) => Build(b =>
    {
        b.MoveTo(0, -0.6f * s);
        b.CubicTo(0.2f * s, -0.48f * s, 0.38f * s, -0.44f * s, 0.52f * s, -0.44f * s);
        b.CubicTo(0.52f * s, 0.05f * s, 0.36f * s, 0.38f * s, 0, 0.6f * s);
        b.CubicTo(-0.36f * s, 0.38f * s, -0.52f * s, 0.05f * s, -0.52f * s, -0.44f * s);
        b.CubicTo(-0.38f * s, -0.44f * s, -0.2f * s, -0.48f * s, 0, -0.6f * s);
        b.Close();
    });

    public static void Heart(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var p = HeartPath();
        Glow(c, p, A(glow, 0.9f), 0.07f);
        // Light at the top, plain ink halfway at y -0.05, darker at the bottom. This gradient is
        // the reason Ink, which fills with one flat colour, isn't used.
        FillLinear(c, p, new SKPoint(0, -0.6f), new SKPoint(0, 0.5f), [Mix(ink, SKColors.White, 0.5f), ink, Mix(ink, Night, 0.35f)], [0f, 0.5f, 1f]);
        using var shine = Oval(-0.3f, -0.3f, 0.13f, 0.08f);
        Fill(c, shine, A(SKColors.White, 0.8f));
    }

    public static void Shield(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var p = ShieldPath();
        Glow(c, p, A(glow, 0.9f), 0.07f);
        FillLinear(c, p, new SKPoint(0, -0.6f), new SKPoint(0, 0.6f), [Mix(ink, SKColors.White, 0.55f), ink, Mix(ink, Night, 0.4f)], [0f, 0.5f, 1f]);
        // The same outline at 0.62, from y -0.372 to 0.372, gives an inset border that follows the
        // shield's shape.
        using var inner = ShieldPath(0.62f);
        Stroke(c, inner, A(SKColors.White, 0.85f), 0.06f);
    }

    public static void LevelUp(SKCanvas c, SKColor ink, SKColor glow)
    {
        // "LV" in strokes with an up arrow beside it.
        using var l = Polyline(-0.58f, -0.3f, -0.58f, 0.32f, -0.3f, 0.32f);
        using var v = Polyline(-0.22f, -0.3f, -0.05f, 0.32f, 0.12f, -0.3f);
        using var arrow = Poly(0.42f, -0.56f, 0.66f, -0.22f, 0.5f, -0.22f, 0.5f, 0.34f, 0.34f, 0.34f, 0.34f, -0.22f, 0.18f, -0.22f);
        // The letters are open lines and need a width; filling them would turn the V into a solid
        // triangle. The arrow is a closed shape and is filled.
        Ink(c, l, ink, glow, 0.12f);
        Ink(c, v, ink, glow, 0.12f);
        Ink(c, arrow, ink, glow);
    }

    public static void Crosshair(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var ring = Circle(0, 0, 0.38f);
        Ink(c, ring, ink, glow, 0.09f);
        // Each tick runs from 0.62 in to 0.2, crossing the ring at 0.38 and stopping short of the
        // centre dot of radius 0.08.
        foreach (var (x0, y0, x1, y1) in new[] { (0f, -0.62f, 0f, -0.2f), (0f, 0.2f, 0f, 0.62f), (-0.62f, 0f, -0.2f, 0f), (0.2f, 0f, 0.62f, 0f) })
        {
            using var tick = Line(x0, y0, x1, y1);
            Ink(c, tick, ink, glow, 0.09f);
        }

        using var dot = Circle(0, 0, 0.08f);
        Ink(c, dot, ink, glow);
    }

    public static void Fan(SKCanvas c, SKColor ink, SKColor glow)
    {
        for (var i = -2; i <= 2; i++)
        {
            c.Save();
            // Moving the origin to the hub before turning makes the bolts fan out from (0, 0.5),
            // at -44, -22, 0, 22 and 44 degrees. The middle tip lands at y 0.5 - 1.08 = -0.58 and
            // the outer ones near x ±0.75. Restore returns the canvas so the next angle isn't
            // added to this one and the hub is drawn in icon coordinates.
            c.Translate(0, 0.5f);
            c.RotateDegrees(i * 22f);
            using var bolt = Poly(0f, -1.08f, 0.07f, -0.86f, 0.04f, -0.45f, -0.04f, -0.45f, -0.07f, -0.86f);
            Ink(c, bolt, ink, glow);
            c.Restore();
        }

        using var hub = Circle(0, 0.5f, 0.1f);
        Ink(c, hub, ink, glow);
    }

    public static void Bomb(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var body = Circle(-0.06f, 0.1f, 0.42f);
        Glow(c, body, A(glow, 0.9f), 0.07f);
        // The body colours are fixed; ink tints only the rim and glow the halo. The gradient's
        // centre is up and left of the body's centre, on the same side as the shine drawn last.
        FillRadial(c, body, new SKPoint(-0.2f, -0.05f), 0.6f, [new SKColor(0x70, 0x6C, 0x90), new SKColor(0x26, 0x22, 0x3C), new SKColor(0x10, 0x0E, 0x1C)], [0f, 0.55f, 1f]);
        Stroke(c, body, A(ink, 0.9f), 0.04f);
        using var cap = RoundRect(0.12f, -0.42f, 0.2f, 0.16f, 0.04f);
        c.Save();
        // Turns about (0.22, -0.34), the middle of the cap, so the cap tilts in place instead of
        // swinging around the origin.
        c.RotateDegrees(40, 0.22f, -0.34f);
        Fill(c, cap, new SKColor(0x8A, 0x86, 0xA8));
        c.Restore();
        using var fuse = Build(b =>
        {
            b.MoveTo(0.28f, -0.42f);
            b.QuadTo(0.36f, -0.62f, 0.52f, -0.58f);
        });
        Stroke(c, fuse, new SKColor(0xE8, 0xD8, 0xB0), 0.05f);
        Flare(c, 0.54f, -0.58f, 0.2f, new SKColor(0xFF, 0xC8, 0x40), 0.14f);
        using var shine = Oval(-0.22f, -0.1f, 0.1f, 0.07f);
        Fill(c, shine, A(SKColors.White, 0.7f));
    }

    public static void Beam(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var beam = Poly(-0.09f, -0.66f, 0.09f, -0.66f, 0.12f, 0.22f, -0.12f, 0.22f);
        Glow(c, beam, A(glow, 1f), 0.08f);
        // Runs across the beam, not along it: white in the middle and half-transparent ink at both
        // edges, which lets the glow beneath show through.
        FillLinear(c, beam, new SKPoint(-0.12f, 0), new SKPoint(0.12f, 0), [A(ink, 0.5f), SKColors.White, A(ink, 0.5f)], null);
        using var emitter = Poly(-0.28f, 0.22f, 0.28f, 0.22f, 0.2f, 0.5f, -0.2f, 0.5f);
        Ink(c, emitter, ink, glow);
        // Painted last, over the line at y 0.22 where beam and emitter meet.
        Light(c, 0, 0.22f, 0.3f, A(SKColors.White, 0.9f), 0.3f);
    }

    public static void Magnet(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var u = Build(b =>
        {
            b.MoveTo(-0.36f, -0.5f);
            b.LineTo(-0.36f, 0.02f);
            // The box is centred on (0, 0.02) with radius 0.36, so the arc starts exactly where
            // the left leg ends. Skia counts positive angles clockwise on screen, so the sweep of
            // -180 goes through the bottom at y 0.38; +180 would arch over the top.
            b.ArcTo(new SKRect(-0.36f, -0.34f, 0.36f, 0.38f), 180, -180, false);
            b.LineTo(0.36f, -0.5f);
        });
        Glow(c, u, A(glow, 0.9f), 0.07f, 0.3f);
        // Butt caps end the legs flat at y -0.5, under the tips that cover -0.62 to -0.42. The
        // tips are 0.22 wide to match this stroke, so change both together.
        Stroke(c, u, ink, 0.22f, SKStrokeCap.Butt);
        Stroke(c, u, A(SKColors.White, 0.35f), 0.06f, SKStrokeCap.Butt);
        using var tipL = Poly(-0.47f, -0.62f, -0.25f, -0.62f, -0.25f, -0.42f, -0.47f, -0.42f);
        using var tipR = Poly(0.25f, -0.62f, 0.47f, -0.62f, 0.47f, -0.42f, 0.25f, -0.42f);
        Fill(c, tipL, new SKColor(0xE8, 0xEE, 0xFF));
        Fill(c, tipR, new SKColor(0xE8, 0xEE, 0xFF));
        foreach (var x in new[] { -0.36f, 0.36f })
        {
            using var spark = Line(x, -0.72f, x, -0.86f);
            Stroke(c, spark, A(SKColors.White, 0.8f), 0.04f);
        }
    }

    /// <summary>
    /// Shared by SoundOn and SoundOff. It ends at x -0.06 and leaves the right side free for the
    /// waves or the cross.
    /// </summary>
    public static void SpeakerBase(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var speaker = Poly(-0.56f, -0.18f, -0.34f, -0.18f, -0.06f, -0.46f, -0.06f, 0.46f, -0.34f, 0.18f, -0.56f, 0.18f);
        Ink(c, speaker, ink, glow);
    }

    public static void SoundOn(SKCanvas c, SKColor ink, SKColor glow)
    {
        SpeakerBase(c, ink, glow);
        using var w1 = Arc(-0.02f, 0, 0.26f, -50, 100);
        using var w2 = Arc(-0.02f, 0, 0.5f, -50, 100);
        Ink(c, w1, ink, glow, W);
        Ink(c, w2, ink, glow, W);
    }

    public static void SoundOff(SKCanvas c, SKColor ink, SKColor glow)
    {
        SpeakerBase(c, ink, glow);
        using var x1 = Line(0.14f, -0.22f, 0.56f, 0.22f);
        using var x2 = Line(0.56f, -0.22f, 0.14f, 0.22f);
        Ink(c, x1, ink, glow, W);
        Ink(c, x2, ink, glow, W);
    }

    public static void Pause(SKCanvas c, SKColor ink, SKColor glow)
    {
        // Bars and gap are all 0.24 wide, from -0.36 to 0.36, which keeps the pair centred.
        using var a = RoundRect(-0.36f, -0.46f, 0.24f, 0.92f, 0.06f);
        using var b = RoundRect(0.12f, -0.46f, 0.24f, 0.92f, 0.06f);
        Ink(c, a, ink, glow);
        Ink(c, b, ink, glow);
    }

    public static void Play(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var t = Build(b =>
        {
            b.MoveTo(-0.3f, -0.5f);
            b.LineTo(0.52f, 0f);
            b.LineTo(-0.3f, 0.5f);
            b.Close();
        });
        Glow(c, t, A(glow, 0.9f), 0.06f);
        Fill(c, t, ink);
        // The outline in the same ink thickens the filled triangle by 0.04 all round.
        Stroke(c, t, ink, 0.08f);
    }

    public static void Home(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var roof = Polyline(-0.6f, 0.02f, 0f, -0.52f, 0.6f, 0.02f);
        Ink(c, roof, ink, glow, W);
        // Left open at the top, since the roof closes the shape visually. The notch from x -0.12
        // to 0.12 is the door, and the path must stay stroked for it to read as an outline.
        using var house = Build(b =>
        {
            b.MoveTo(-0.4f, -0.1f);
            b.LineTo(-0.4f, 0.52f);
            b.LineTo(-0.12f, 0.52f);
            b.LineTo(-0.12f, 0.2f);
            b.LineTo(0.12f, 0.2f);
            b.LineTo(0.12f, 0.52f);
            b.LineTo(0.4f, 0.52f);
            b.LineTo(0.4f, -0.1f);
        });
        Ink(c, house, ink, glow, W);
    }

    public static void Restart(SKCanvas c, SKColor ink, SKColor glow)
    {
        // The end angle must equal the arc's start plus its sweep, -40 + 270 = 230, or the arrow
        // head comes loose from the line.
        const float r = 0.44f, cy = 0.04f, end = 230f * MathF.PI / 180f;
        using var arc = Arc(0, cy, r, -40, 270);
        Ink(c, arc, ink, glow, W * 1.1f);
        // Arrow head at the arc's end, pointing on along the clockwise turn.
        var (s, co) = MathF.SinCos(end);
        // (ex, ey) is the arc's end, about (-0.28, -0.30), and (tx, ty) the unit direction of
        // travel there, about (0.77, -0.64), up and to the right. The head's tip lies 0.24 ahead
        // along it and the base corners 0.17 to either side.
        float ex = co * r, ey = cy + s * r, tx = -s, ty = co;
        using var head = Poly(ex + tx * 0.24f, ey + ty * 0.24f, ex - ty * 0.17f, ey + tx * 0.17f, ex + ty * 0.17f, ey - tx * 0.17f);
        Ink(c, head, ink, glow);
    }

    public static void Gear(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var teeth = Build(b =>
        {
            const int n = 8;
            for (var i = 0; i < n * 4; i++)
            {
                // 32 corners, 11.25 degrees apart, shifted back by half a step. In each group of
                // four, corners 1 and 2 are at radius 0.6 and make the tooth, while 0 and 3 at
                // 0.44 make the gap. The float divisor matters: integer division would give 0 for
                // every corner.
                var a = (i / (n * 4f)) * MathF.Tau - MathF.PI / (n * 4f);
                var r = (i % 4) is 1 or 2 ? 0.6f : 0.44f;
                var (s, co) = MathF.SinCos(a);
                if (i == 0)
                {
                    b.MoveTo(co * r, s * r);
                }
                else
                {
                    b.LineTo(co * r, s * r);
                }
            }

            b.Close();
            // The teeth run clockwise on screen, so the opposite direction here cuts the axle hole
            // out of the fill.
            b.AddCircle(0, 0, 0.2f, SKPathDirection.CounterClockwise);
        });
        Glow(c, teeth, A(glow, 0.9f), 0.06f);
        Fill(c, teeth, ink);
    }

    public static void Trophy(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var cup = Build(b =>
        {
            b.MoveTo(-0.38f, -0.52f);
            b.LineTo(0.38f, -0.52f);
            b.CubicTo(0.38f, -0.05f, 0.2f, 0.12f, 0.06f, 0.14f);
            b.LineTo(0.06f, 0.32f);
            b.LineTo(0.26f, 0.4f);
            b.LineTo(0.26f, 0.54f);
            b.LineTo(-0.26f, 0.54f);
            b.LineTo(-0.26f, 0.4f);
            b.LineTo(-0.06f, 0.32f);
            b.LineTo(-0.06f, 0.14f);
            b.CubicTo(-0.2f, 0.12f, -0.38f, -0.05f, -0.38f, -0.52f);
            b.Close();
        });
        using var handles = Build(b =>
        {
            b.MoveTo(-0.38f, -0.4f);
            b.CubicTo(-0.66f, -0.4f, -0.62f, -0.06f, -0.3f, -0.06f);
            b.MoveTo(0.38f, -0.4f);
            b.CubicTo(0.66f, -0.4f, 0.62f, -0.06f, 0.3f, -0.06f);
        });
        // Handles come before the cup so that the cup's fill covers their inner ends.
        Ink(c, handles, ink, glow, 0.08f);
        Ink(c, cup, ink, glow);
        using var star = Star(0, -0.24f, 0.14f, 0.06f, 5);
        Fill(c, star, A(Mix(glow, Night, 0.5f), 0.9f));
    }

    public static void Leaderboard(SKCanvas c, SKColor ink, SKColor glow)
    {
        // All three bars end at y 0.52, so a new height needs a new top as well: -0.04 + 0.56,
        // -0.4 + 0.92 and 0.14 + 0.38.
        using var a = RoundRect(-0.58f, -0.04f, 0.34f, 0.56f, 0.05f);
        using var b = RoundRect(-0.17f, -0.4f, 0.34f, 0.92f, 0.05f);
        using var d = RoundRect(0.24f, 0.14f, 0.34f, 0.38f, 0.05f);
        Ink(c, a, ink, glow);
        Ink(c, b, ink, glow);
        Ink(c, d, ink, glow);
        using var star = Star(0, -0.56f, 0.12f, 0.05f, 5);
        Ink(c, star, ink, glow);
    }

    public static void StarIcon(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var s = Star(0, 0.04f, 0.62f, 0.27f, 5);
        Glow(c, s, A(glow, 0.9f), 0.06f);
        Fill(c, s, ink);
        Stroke(c, s, ink, 0.06f);
    }

    public static void Power(SKCanvas c, SKColor ink, SKColor glow)
    {
        // Sweeps from -55 to 235 degrees, leaving a 70 degree gap centred on the top, where the
        // bar passes through.
        using var arc = Arc(0, 0.06f, 0.46f, -55, 290);
        Ink(c, arc, ink, glow, W * 1.1f);
        using var bar = Line(0, -0.6f, 0, -0.06f);
        Ink(c, bar, ink, glow, W * 1.1f);
    }

    public static void Video(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var body = RoundRect(-0.6f, -0.36f, 0.82f, 0.72f, 0.12f);
        // Stroked, not filled, so the solid play triangle inside stays visible.
        Ink(c, body, ink, glow, W * 0.8f);
        using var lens = Poly(0.28f, -0.1f, 0.6f, -0.32f, 0.6f, 0.32f, 0.28f, 0.1f);
        Ink(c, lens, ink, glow);
        using var play = Poly(-0.3f, -0.18f, 0.02f, 0f, -0.3f, 0.18f);
        Ink(c, play, ink, glow);
    }

    public static void Close(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var a = Line(-0.42f, -0.42f, 0.42f, 0.42f);
        using var b = Line(0.42f, -0.42f, -0.42f, 0.42f);
        Ink(c, a, ink, glow, W * 1.3f);
        Ink(c, b, ink, glow, W * 1.3f);
    }

    public static void Check(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var p = Polyline(-0.48f, 0.02f, -0.14f, 0.36f, 0.5f, -0.34f);
        Ink(c, p, ink, glow, W * 1.4f);
    }

    public static void Back(SKCanvas c, SKColor ink, SKColor glow)
    {
        // Stops 0.06 short of the chevron's tip at x -0.46.
        using var shaft = Line(-0.4f, 0, 0.52f, 0);
        using var head = Polyline(-0.08f, -0.38f, -0.46f, 0f, -0.08f, 0.38f);
        Ink(c, shaft, ink, glow, W * 1.2f);
        Ink(c, head, ink, glow, W * 1.2f);
    }

    /// <summary>Touch drag: a fingertip with arrows to all four sides (the ship moves by the finger's motion).</summary>
    public static void TouchDrag(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var tip = Circle(0, 0, 0.16f);
        Ink(c, tip, ink, glow);
        using var ring = Circle(0, 0, 0.27f);
        Stroke(c, ring, A(ink, 0.5f), 0.04f);
        for (var i = 0; i < 4; i++)
        {
            c.Save();
            c.RotateDegrees(i * 90);
            // Drawn pointing up and turned by the canvas in quarter steps. The stem ends at 0.36,
            // clear of the ring at 0.27.
            using var arrow = Poly(0, -0.66f, 0.14f, -0.48f, -0.14f, -0.48f);
            Ink(c, arrow, ink, glow);
            using var stem = Line(0, -0.48f, 0, -0.36f);
            Ink(c, stem, ink, glow, 0.07f);
            c.Restore();
        }
    }

    /// <summary>Direct follow: the ship's chevron under a target ring it flies to.</summary>
    public static void DirectFollow(SKCanvas c, SKColor ink, SKColor glow)
    {
        using var target = Circle(0.26f, -0.34f, 0.2f);
        Ink(c, target, ink, glow, 0.07f);
        using var dot = Circle(0.26f, -0.34f, 0.06f);
        Ink(c, dot, ink, glow);
        using var ship = Poly(-0.3f, 0.06f, -0.02f, 0.6f, -0.3f, 0.46f, -0.58f, 0.6f);
        c.Save();
        // Turns the ship clockwise about the middle of its height, (0.06 + 0.6) / 2 = 0.33, so its
        // nose leans toward the target at the upper right.
        c.RotateDegrees(32, -0.3f, 0.33f);
        Ink(c, ship, ink, glow);
        c.Restore();
        using var trail = Line(-0.12f, 0.08f, 0.1f, -0.2f);
        using var dash = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.06f, Color = ink, StrokeCap = SKStrokeCap.Round,
        };
        // Dashes of almost no length become round dots 0.06 across because of the round caps; with
        // flat caps they would be barely visible. Dots start every 0.121 along a line about 0.356
        // long, which gives three. The effect must stay alive until DrawPath has run.
        using var effect = SKPathEffect.CreateDash([0.001f, 0.12f], 0);
        dash.PathEffect = effect;
        c.DrawPath(trail, dash);
    }
}
