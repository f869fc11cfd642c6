/*
 * Supplies the recipes for boss sprites, boss parts and the two health bar pictures. Recipes pairs
 * sprite ids and pixel sizes with drawing methods; Unitised wraps the craft methods so that they
 * draw in a space centred on the picture, while the two health bar methods draw in plain pixels. A
 * craft method paints back to front on one canvas, so the order of its statements decides what
 * covers what. Paths are native objects held by using declarations and released when their method
 * or loop pass ends.
 */
using SkiaSharp;
using Starwake.Game.Content;
using static Starwake.Desktop.Art.ArtKit;
using static Starwake.Desktop.Art.CraftKit;

namespace Starwake.Desktop.Art;

/// <summary>
/// Bosses (dark armour with neon seams, facing down: they never turn) and boss parts (facing +x, since
/// they fly their paths nose first), plus the small health bar shown above a boss.
/// </summary>
internal static class BossArt
{
    /// <summary>
    /// Seam colours tie parts to bosses: Crimson serves Dreadnought, Turret and Wing, Violet serves
    /// RingFortress and Pod, and Pink serves Citadel and Drone. Changing one recolours the whole
    /// group.
    /// </summary>
    private static readonly SKColor Crimson = new(0xFF, 0x30, 0x70);
    private static readonly SKColor Violet = new(0xA0, 0x60, 0xFF);
    private static readonly SKColor Ember = new(0xFF, 0x7A, 0x1E);
    private static readonly SKColor Pink = new(0xFF, 0x3C, 0xD0);
    private static readonly SKColor Gold = new(0xFF, 0xD0, 0x40);

    /// <summary>
    /// Enumerating this only builds recipes; a picture is painted when the drawing delegate held by
    /// its recipe is invoked.
    /// </summary>
    public static IEnumerable<ArtRecipe> Recipes()
    {
        // The 0.93 scale makes room for the glow. One unit is 192 px here, so the wing tip at x =
        // 1.3 would land 250 px from the centre of a half width of 256; scaled, it lands at about
        // 232.
        yield return Unitised(SpriteIds.Boss0, 512, 384, Dreadnought, 0.93f);
        yield return Unitised(SpriteIds.Boss1, 480, 480, RingFortress);
        yield return Unitised(SpriteIds.Boss2, 544, 416, Mantis, 0.93f);
        yield return Unitised(SpriteIds.Boss3, 512, 512, Citadel);
        yield return Unitised(SpriteIds.BossTurret, 160, 160, Turret);
        yield return Unitised(SpriteIds.BossWing, 176, 112, Wing);
        yield return Unitised(SpriteIds.BossPod, 144, 144, Pod);
        yield return Unitised(SpriteIds.BossDrone, 128, 128, Drone);
        // Frame and fill share one size and one slice, so the two keep their alignment when
        // stretched to the same rectangle. Change them together.
        yield return new ArtRecipe(SpriteIds.EnemyHealthFrame, 128, 20, HealthFrame) { Slice = new NineSlice(8, 6, 8, 6) };
        yield return new ArtRecipe(SpriteIds.EnemyHealthFill, 128, 20, HealthFill) { Slice = new NineSlice(8, 6, 8, 6) };
    }

    /// <summary>
    /// Wraps a craft method in a pixel-sized recipe. The transform set up here is left on the
    /// canvas, so the craft methods can assume it is in force and must undo any rotation they add
    /// themselves.
    /// </summary>
    private static ArtRecipe Unitised(string id, int w, int h, Action<SKCanvas> draw, float scale = 1f) =>
        new(id, w, h, c =>
        {
            // Unit has to come first: the extra scale then applies inside unit space and shrinks
            // the drawing about the picture's centre. In the other order it would act on pixel
            // coordinates.
            Unit(c, w, h);
            c.Scale(scale);
            draw(c);
        });

    /// <summary>
    /// A small exhaust or muzzle light at (x, y). r is the radius of the white core and the
    /// coloured halo is 2.6 times as wide, so the default 0.05 gives a halo of 0.13.
    /// </summary>
    private static void Vent(SKCanvas c, float x, float y, SKColor glow, float r = 0.05f)
    {
        // The halo goes down before the core, or it would tint the white centre.
        Light(c, x, y, r * 2.6f, A(glow, 0.8f), 0.2f);
        Light(c, x, y, r, SKColors.White, 0.4f);
    }

    private static void Dreadnought(SKCanvas c)
    {
        // Engines at the top (rear), nose and main gun at the bottom.
        foreach (var x in new[] { -0.72f, -0.2f, 0.2f, 0.72f })
        {
            CraftKit.Engine(c, x, -0.84f, 0.07f, Crimson);
        }

        // Points are x, y pairs for the right side only; SymY supplies the mirrored left side.
        // Shapes built by hand below must list both sides themselves.
        using var wings = SymY(0.2f, -0.46f, 1.28f, -0.8f, 1.3f, -0.5f, 0.98f, -0.1f, 0.62f, 0.3f, 0.3f, 0.38f);
        Armour(c, wings, Crimson, 0.016f);
        using var wingPlates = SymY(0.34f, -0.3f, 1.08f, -0.62f, 1.08f, -0.46f, 0.5f, 0.12f);
        FillLinear(c, wingPlates, new SKPoint(0, -0.6f), new SKPoint(0, 0.2f), [A(MetalDark, 0.8f), A(Night, 0.9f)], null);
        using var stripes = Build(b =>
        {
            // MoveTo starts a separate stroke for each stripe, so one path and one Neon call light
            // all four without joining them.
            b.MoveTo(0.4f, -0.36f); b.LineTo(1.22f, -0.72f);
            b.MoveTo(-0.4f, -0.36f); b.LineTo(-1.22f, -0.72f);
            b.MoveTo(0.6f, 0.0f); b.LineTo(1.0f, -0.3f);
            b.MoveTo(-0.6f, 0.0f); b.LineTo(-1.0f, -0.3f);
        });
        Neon(c, stripes, Crimson, 0.018f, 0.02f, 0.7f);
        using var pods = Build(b =>
        {
            b.AddRoundRect(new SKRect(0.64f, -0.72f, 0.8f, -0.2f), 0.06f, 0.06f, SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRect(-0.8f, -0.72f, -0.64f, -0.2f), 0.06f, 0.06f, SKPathDirection.Clockwise);
        });
        // The final false leaves out Armour's wide outer aura, which would otherwise spill over
        // the wing already painted beneath the pods.
        Armour(c, pods, Crimson, 0.012f, false);
        // The body is painted after the wings and hides their inner edges: the wings start at x =
        // 0.2 to 0.3, while the body is up to 0.34 wide on each side.
        using var body = SymY(0f, 0.96f, 0.14f, 0.78f, 0.32f, 0.3f, 0.34f, -0.4f, 0.22f, -0.9f, 0f, -0.94f);
        Armour(c, body, Crimson, 0.018f);
        using var keel = SymY(0f, 0.76f, 0.12f, 0.4f, 0.16f, -0.5f, 0f, -0.7f);
        FillLinear(c, keel, new SKPoint(0, -0.7f), new SKPoint(0, 0.76f), [A(Night, 0.9f), A(MetalDark, 0.9f)], null);
        using var keelLine = Polyline(0f, -0.6f, 0f, 0.7f);
        Neon(c, keelLine, Crimson, 0.014f, 0.02f, 0.6f);
        Eye(c, 0f, 0.08f, 0.14f, 0.1f, Crimson);
        for (var i = 0; i < 4; i++)
        {
            // The vents step outward and toward the rear along the swept wing: i = 0 gives (0.5,
            // -0.06) and i = 3 gives (1.01, -0.48). The next call mirrors x.
            Vent(c, 0.5f + i * 0.17f, -0.06f - i * 0.14f, Crimson, 0.03f);
            Vent(c, -0.5f - i * 0.17f, -0.06f - i * 0.14f, Crimson, 0.03f);
        }

        Vent(c, 0f, 0.9f, Gold, 0.04f);
        // These two sit at the wing tips, whose outline runs from (1.28, -0.8) to (1.3, -0.5), so
        // they must move with the wing points.
        Vent(c, 1.28f, -0.72f, Gold, 0.035f);
        Vent(c, -1.28f, -0.72f, Gold, 0.035f);
    }

    private static void RingFortress(SKCanvas c)
    {
        Light(c, 0, 0, 0.98f, A(Violet, 0.25f), 0.3f);
        // Eight armour segments with gaps.
        for (var i = 0; i < 8; i++)
        {
            // Segments repeat every 45 degrees but sweep only 37, which leaves gaps of 8. Segment
            // 0 covers 4 to 41 degrees and segment 1 starts at 49, so the gaps are centred on
            // multiples of 45.
            var a0 = i * 45f + 4f;
            using var seg = Build(b =>
            {
                b.AddArc(new SKRect(-0.86f, -0.86f, 0.86f, 0.86f), a0, 37f);
                // The inner arc runs backwards from the angle where the outer one ended. With
                // forceMoveTo false, Skia joins the arcs by a straight edge, and Close adds the
                // other edge; a positive sweep would twist the outline.
                b.ArcTo(new SKRect(-0.6f, -0.6f, 0.6f, 0.6f), a0 + 37f, -37f, false);
                b.Close();
            });
            Armour(c, seg, Violet, 0.012f, false);
            // Half of the 37 degree sweep gives the middle of the segment, and 0.73 is midway
            // between its radii of 0.6 and 0.86. Segment 0 gets its light at 22.5 degrees.
            var mid = (a0 + 18.5f) * MathF.PI / 180f;
            Vent(c, MathF.Cos(mid) * 0.73f, MathF.Sin(mid) * 0.73f, i % 2 == 0 ? Ember : Violet, 0.035f);
        }

        // Spikes at the gaps.
        for (var i = 0; i < 8; i++)
        {
            // Save and Restore keep the turns independent; without them each rotation would add to
            // the previous ones.
            c.Save();
            // The spike is drawn pointing up the -y axis, so 90 degrees first brings it round to
            // +x, where segment angles start. For i = 0 its axis lies at 2 degrees, inside the gap
            // from 356 to 4.
            c.RotateDegrees(i * 45f + 2f + 90f);
            using var spike = Poly(-0.05f, -0.84f, 0.05f, -0.84f, 0f, -0.98f);
            Armour(c, spike, Violet, 0.01f, false);
            c.Restore();
        }

        using var ring = Circle(0, 0, 0.56f);
        Neon(c, ring, Violet, 0.03f, 0.04f, 0.9f);
        using var core = Circle(0, 0, 0.44f);
        Armour(c, core, Ember, 0.014f);
        using var hex = Star(0, 0, 0.34f, 0f, 6, -90f);
        FillLinear(c, hex, new SKPoint(0, -0.34f), new SKPoint(0, 0.34f), [A(Night, 0.9f), A(MetalDark, 0.95f)], null);
        Stroke(c, hex, A(Ember, 0.8f), 0.012f);
        Eye(c, 0f, 0f, 0.16f, 0.16f, Ember);
        // Gun barrels toward the player.
        foreach (var x in new[] { -0.22f, 0.22f })
        {
            // The barrel is centred on x and runs from y = 0.3 to 0.6. It starts on the core,
            // crosses the neon ring at 0.56 and ends where the armour segments begin; its muzzle
            // light sits on that end.
            using var barrel = RoundRect(x - 0.04f, 0.3f, 0.08f, 0.3f, 0.03f);
            Armour(c, barrel, Ember, 0.01f, false);
            Vent(c, x, 0.6f, Ember, 0.03f);
        }
    }

    private static void Mantis(SKCanvas c)
    {
        foreach (var x in new[] { -0.3f, 0.3f })
        {
            CraftKit.Engine(c, x, -0.9f, 0.07f, Ember);
        }

        using var wings = SymY(0.22f, -0.62f, 1.1f, -0.92f, 1.26f, -0.78f, 0.86f, -0.42f, 0.3f, -0.1f);
        Armour(c, wings, Ember, 0.014f);
        using var wingVeins = Build(b =>
        {
            b.MoveTo(0.3f, -0.55f); b.LineTo(1.1f, -0.82f);
            b.MoveTo(-0.3f, -0.55f); b.LineTo(-1.1f, -0.82f);
        });
        Neon(c, wingVeins, Ember, 0.016f, 0.02f, 0.7f);
        // Scythe claws reaching down toward the player.
        using var claws = Build(b =>
        {
            // Each claw is a closed contour: out along the upper curve to the tip at (0.96, 0.86),
            // then back along the inner curve. The second contour repeats the first with x
            // negated, so edit both together.
            b.MoveTo(0.28f, 0.0f);
            b.QuadTo(1.02f, 0.06f, 0.96f, 0.86f);
            b.LineTo(0.84f, 0.6f);
            b.QuadTo(0.8f, 0.26f, 0.3f, 0.26f);
            b.Close();
            b.MoveTo(-0.28f, 0.0f);
            b.QuadTo(-1.02f, 0.06f, -0.96f, 0.86f);
            b.LineTo(-0.84f, 0.6f);
            b.QuadTo(-0.8f, 0.26f, -0.3f, 0.26f);
            b.Close();
        });
        Armour(c, claws, Ember, 0.016f);
        using var clawEdge = Build(b =>
        {
            b.MoveTo(0.4f, 0.06f); b.QuadTo(0.94f, 0.14f, 0.94f, 0.74f);
            b.MoveTo(-0.4f, 0.06f); b.QuadTo(-0.94f, 0.14f, -0.94f, 0.74f);
        });
        Neon(c, clawEdge, Gold, 0.014f, 0.02f, 0.7f);
        // Painted after wings and claws to cover their roots. At y = 0 the thorax is about 0.32
        // wide on each side, which hides the claw corner at x = 0.28.
        using var thorax = SymY(0f, -0.96f, 0.22f, -0.8f, 0.34f, -0.3f, 0.3f, 0.2f, 0.16f, 0.5f, 0f, 0.56f);
        Armour(c, thorax, Ember, 0.018f);
        // The head starts at y = 0.4 and the thorax ends at 0.56, so the overlap leaves no gap at
        // the neck. It has to follow the thorax to lie on top.
        using var head = SymY(0f, 0.92f, 0.2f, 0.74f, 0.24f, 0.5f, 0.12f, 0.4f, 0f, 0.42f);
        Armour(c, head, Gold, 0.014f);
        using var segLines = Build(b =>
        {
            for (var i = 0; i < 4; i++)
            {
                // Gives four cross lines at y = -0.7, -0.48, -0.26 and -0.04, all on the thorax.
                var y = -0.7f + i * 0.22f;
                b.MoveTo(-0.26f, y);
                b.LineTo(0.26f, y);
            }
        });
        Neon(c, segLines, Ember, 0.012f, 0.02f, 0.5f);
        Eye(c, -0.1f, 0.66f, 0.06f, 0.05f, Gold);
        Eye(c, 0.1f, 0.66f, 0.06f, 0.05f, Gold);
        Eye(c, 0f, 0.04f, 0.12f, 0.12f, Ember);
    }

    private static void Citadel(SKCanvas c)
    {
        Light(c, 0, 0, 0.98f, A(Pink, 0.25f), 0.3f);
        using var star = Star(0, 0, 0.94f, 0.52f, 6, 90f);
        Armour(c, star, Pink, 0.016f);
        using var inner = Star(0, 0, 0.62f, 0f, 6, 90f);
        FillLinear(c, inner, new SKPoint(0, -0.6f), new SKPoint(0, 0.6f), [A(MetalDark, 0.9f), A(Night, 0.95f)], null);
        Stroke(c, inner, A(Gold, 0.9f), 0.014f);
        Glow(c, inner, A(Gold, 0.6f), 0.02f, 0.02f);
        for (var i = 0; i < 6; i++)
        {
            // Spokes use the same 90 degree start and 60 degree step as the star, so they run
            // along its six arms. Since y grows downward, 90 degrees points down, toward the
            // player.
            var a = (90f + i * 60f) * MathF.PI / 180f;
            // SinCos returns the sine first, so s belongs to y and co to x.
            var (s, co) = MathF.SinCos(a);
            using var spoke = Line(co * 0.3f, s * 0.3f, co * 0.84f, s * 0.84f);
            Neon(c, spoke, Pink, 0.016f, 0.02f, 0.7f);
            // The light sits just past the spoke's end at 0.84. Only i = 0, the arm pointing down,
            // is gold.
            Vent(c, co * 0.86f, s * 0.86f, i == 0 ? Gold : Pink, 0.04f);
        }

        // The ring's radius equals the inner end of the spokes, and painting it afterwards covers
        // their ends.
        using var ring = Circle(0, 0, 0.3f);
        Armour(c, ring, Gold, 0.014f, false);
        Eye(c, 0f, 0.02f, 0.17f, 0.17f, Pink);
    }

    private static void Turret(SKCanvas c)
    {
        // The twin barrels start at x = 0.1, well under the base painted later, so only their
        // front part up to 0.92 shows. Their centre lines are y = -0.13 and 0.13, which is where
        // the muzzle lights go.
        using var barrel = Build(b =>
        {
            b.AddRoundRect(new SKRect(0.1f, -0.2f, 0.92f, -0.06f), 0.04f, 0.04f, SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRect(0.1f, 0.06f, 0.92f, 0.2f), 0.04f, 0.04f, SKPathDirection.Clockwise);
        });
        Armour(c, barrel, Crimson, 0.018f);
        Vent(c, 0.9f, -0.13f, Gold, 0.05f);
        Vent(c, 0.9f, 0.13f, Gold, 0.05f);
        using var baseRing = Star(0, 0, 0.62f, 0f, 8, 22.5f);
        Armour(c, baseRing, Crimson, 0.025f);
        using var dome = Circle(-0.04f, 0f, 0.38f);
        Armour(c, dome, Crimson, 0.02f, false);
        Eye(c, 0f, 0f, 0.13f, 0.13f, Crimson);
    }

    private static void Wing(SKCanvas c)
    {
        // Unit space here is 56 px; the blade spans x about ±1.5.
        CraftKit.Engine(c, -1.36f, 0f, 0.1f, Crimson);
        // SymX takes the half with y at or below zero and mirrors it across the x axis. The first
        // and last points lie on that axis, at the nose and the tail.
        using var blade = SymX(1.5f, 0f, 0.6f, -0.3f, -0.6f, -0.86f, -1.1f, -0.8f, -0.9f, -0.3f, -1.34f, -0.2f, -1.34f, 0f);
        Armour(c, blade, Crimson, 0.035f);
        using var edge = Polyline(1.36f, -0.04f, 0.5f, -0.36f, -0.56f, -0.74f);
        // The same line with y negated; Polyline does not mirror, so both edges must be kept in
        // step by hand.
        using var edge2 = Polyline(1.36f, 0.04f, 0.5f, 0.36f, -0.56f, 0.74f);
        Neon(c, edge, Crimson, 0.04f, 0.04f, 0.7f);
        Neon(c, edge2, Crimson, 0.04f, 0.04f, 0.7f);
        Eye(c, 0.2f, 0f, 0.2f, 0.1f, Gold);
    }

    private static void Pod(SKCanvas c)
    {
        using var shell = Circle(0, 0, 0.7f);
        Armour(c, shell, Violet, 0.03f);
        for (var i = 0; i < 3; i++)
        {
            c.Save();
            // Plates are centred on 60, 180 and 300 degrees and reach 40 to either side, so the
            // span from 340 to 20 degrees stays free for the gun on +x.
            c.RotateDegrees(i * 120 + 60);
            using var plate = Build(b =>
            {
                b.AddArc(new SKRect(-0.62f, -0.62f, 0.62f, 0.62f), -40, 80);
                b.ArcTo(new SKRect(-0.4f, -0.4f, 0.4f, 0.4f), 40, -80, false);
                b.Close();
            });
            // The gradient points are in the rotated space, so the shading turns with each plate
            // instead of keeping one light direction.
            FillLinear(c, plate, new SKPoint(0.4f, -0.3f), new SKPoint(0.6f, 0.3f), [MetalLight, MetalDark], null);
            Stroke(c, plate, A(Violet, 0.9f), 0.02f);
            c.Restore();
        }

        using var gun = RoundRect(0.5f, -0.09f, 0.42f, 0.18f, 0.05f);
        Armour(c, gun, Violet, 0.02f, false);
        Vent(c, 0.92f, 0f, Ember, 0.06f);
        Eye(c, 0f, 0f, 0.2f, 0.2f, Violet);
    }

    private static void Drone(SKCanvas c)
    {
        CraftKit.Engine(c, -0.7f, 0f, 0.09f, Pink);
        using var wings = SymX(0.3f, -0.14f, -0.3f, -0.78f, -0.56f, -0.72f, -0.36f, -0.16f);
        Armour(c, wings, Pink, 0.03f);
        // Painted over the wings: their roots at y = -0.14 and -0.16 lie under the hull, which is
        // about 0.2 wide on each side there.
        using var body = SymX(0.9f, 0f, 0.4f, -0.2f, -0.3f, -0.24f, -0.72f, -0.12f, -0.72f, 0f);
        Armour(c, body, Pink, 0.035f);
        using var trim = Polyline(0.0f, -0.3f, -0.36f, -0.66f);
        using var trim2 = Polyline(0.0f, 0.3f, -0.36f, 0.66f);
        Neon(c, trim, Pink, 0.03f, 0.03f, 0.7f);
        Neon(c, trim2, Pink, 0.03f, 0.03f, 0.7f);
        Eye(c, 0.3f, 0f, 0.14f, 0.07f, Pink);
    }

    private static void HealthFrame(SKCanvas c)
    {
        // Pixel coordinates for a 128 by 20 picture. The 2 px stroke is centred on this outline,
        // so it covers 0 to 2 px from the edge and is not cut off.
        using var outer = RoundRect(1, 1, 126, 18, 8);
        Fill(c, outer, new SKColor(0x0A, 0x08, 0x1C, 0xD8));
        Stroke(c, outer, new SKColor(0xFF, 0xFF, 0xFF, 0x90), 2f);
    }

    private static void HealthFill(SKCanvas c)
    {
        // Inset by 3 px, which leaves 1 px between the bar and the inner edge of the frame's
        // stroke.
        using var bar = RoundRect(3, 3, 122, 14, 6);
        FillLinear(c, bar, new SKPoint(0, 3), new SKPoint(0, 17), [new SKColor(0xFF, 0x9C, 0x6A), new SKColor(0xFF, 0x30, 0x50), new SKColor(0xB0, 0x10, 0x38)], [0f, 0.5f, 1f]);
        // The corner radius is half the 3 px height, so the highlight has fully round ends.
        using var shine = RoundRect(6, 4, 116, 3, 1.5f);
        Fill(c, shine, A(SKColors.White, 0.45f));
    }
}
