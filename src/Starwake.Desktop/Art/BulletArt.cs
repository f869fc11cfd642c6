/*
 * Builds the recipes for shots. The drawing methods work directly in pixels with no unit
 * transform, so their coordinates and the sizes given in Recipes must be changed together. A shot
 * is layered as a coloured glow, a gradient body and, on top, a white or near-white centre; the
 * bolts and the homing tail get their outline from Teardrop, the others from polygons or circles.
 * Most bodies fade toward the bottom, which is the trailing end.
 */
using SkiaSharp;
using Starwake.Game.Content;
using static Starwake.Desktop.Art.ArtKit;

namespace Starwake.Desktop.Art;

/// <summary>Player bolts and enemy bullets. All point up: bullets fly along their local up axis.</summary>
internal static class BulletArt
{
    public static readonly SKColor Magenta = new(0xFF, 0x2E, 0xC8);
    public static readonly SKColor Orange = new(0xFF, 0x8A, 0x1A);
    private static readonly SKColor Yellow = new(0xFF, 0xE0, 0x3A);
    private static readonly SKColor Mint = new(0x6C, 0xFF, 0xB8);
    private static readonly SKColor Green = new(0x8C, 0xFF, 0x4C);

    public static IEnumerable<ArtRecipe> Recipes()
    {
        // A half width of 5 in a 24 px picture leaves 7 px on either side for the glow to fade out
        // before the edge.
        yield return new ArtRecipe(SpriteIds.BoltCyan, 24, 64, c => Bolt(c, 24, 64, Cyan, 5f));
        yield return new ArtRecipe(SpriteIds.BoltYellow, 24, 64, c => Bolt(c, 24, 64, Yellow, 5f));
        yield return new ArtRecipe(SpriteIds.BoltBig, 40, 96, BigBolt);
        yield return new ArtRecipe(SpriteIds.BoltSpread, 32, 48, Spread);
        yield return new ArtRecipe(SpriteIds.BoltHoming, 36, 56, Homing);
        yield return new ArtRecipe(SpriteIds.BulletMagentaSmall, 32, 32, c => Orb(c, 32, Magenta, false));
        yield return new ArtRecipe(SpriteIds.BulletMagentaLarge, 56, 56, c => Orb(c, 56, Magenta, true));
        yield return new ArtRecipe(SpriteIds.BulletOrangeSmall, 32, 32, c => Orb(c, 32, Orange, false));
        yield return new ArtRecipe(SpriteIds.BulletOrangeLarge, 56, 56, c => Orb(c, 56, Orange, true));
        yield return new ArtRecipe(SpriteIds.BulletNeedleMagenta, 20, 56, c => Needle(c, Magenta));
        yield return new ArtRecipe(SpriteIds.BulletNeedleOrange, 20, 56, c => Needle(c, Orange));
    }

    /// <summary>A plasma bolt: rounded head at the top, tail tapering down, soft glow, white core.</summary>
    private static void Bolt(SKCanvas c, int w, int h, SKColor color, float halfWidth)
    {
        // The body runs from y = 6 to h - 4, which is 6 to 60 for the 64 px bolts and 6 to 92 for
        // the big one.
        var cx = w / 2f;
        using var body = Teardrop(cx, 6, h - 4, halfWidth);
        // The glow is painted before the body so that it only shows around the edge, and its blur
        // grows with the bolt's width.
        Glow(c, body, A(color, 0.9f), halfWidth * 0.9f);
        FillLinear(c, body, new SKPoint(0, 4), new SKPoint(0, h - 4), [Mix(color, SKColors.White, 0.3f), color, A(color, 0.1f)], [0f, 0.5f, 1f]);
        // The core is a narrower teardrop that ends at 62% of the height, about y = 40 in a 64 px
        // picture, and fades to nothing there, so the lower tail keeps the pure colour.
        using var core = Teardrop(cx, 8, h * 0.62f, halfWidth * 0.45f);
        FillLinear(c, core, new SKPoint(0, 6), new SKPoint(0, h * 0.62f), [SKColors.White, A(SKColors.White, 0.85f), A(SKColors.White, 0f)], [0f, 0.6f, 1f]);
    }

    private static void BigBolt(SKCanvas c)
    {
        // The arguments repeat the size given for BoltBig in Recipes. The fins go on afterwards
        // and cover the round head.
        Bolt(c, 40, 96, Cyan, 9f);
        // Arrowhead fins and a second, violet outer sheath: the level-3 shot reads as heavier.
        using var fins = Poly(20, 2, 34, 26, 27, 24, 20, 14, 13, 24, 6, 26);
        Glow(c, fins, A(new SKColor(0x7C, 0x6C, 0xFF), 0.9f), 3f);
        Fill(c, fins, A(new SKColor(0xD8, 0xF8, 0xFF), 0.95f));
        Light(c, 20, 18, 12, A(SKColors.White, 0.9f), 0.3f);
    }

    private static void Spread(SKCanvas c)
    {
        // The widest point is at y = 20, nearer the top at 3 than the bottom at 45, which gives a
        // short nose and a long tail.
        using var diamond = Poly(16, 3, 26, 20, 16, 45, 6, 20);
        Glow(c, diamond, A(Mint, 0.9f), 4f);
        FillLinear(c, diamond, new SKPoint(0, 3), new SKPoint(0, 45), [SKColors.White, Mint, A(Mint, 0.3f)], [0f, 0.45f, 1f]);
        using var core = Poly(16, 9, 20, 20, 16, 32, 12, 20);
        Fill(c, core, SKColors.White);
    }

    private static void Homing(SKCanvas c)
    {
        // Comet tail, then a chevron head pointing up.
        using var tail = Teardrop(18, 18, 54, 6f);
        Glow(c, tail, A(Green, 0.7f), 4f);
        FillLinear(c, tail, new SKPoint(0, 18), new SKPoint(0, 54), [A(Green, 0.9f), A(Green, 0f)], null);
        using var head = Poly(18, 2, 32, 26, 18, 20, 4, 26);
        Glow(c, head, A(Green, 1f), 3.5f);
        Fill(c, head, Mix(Green, SKColors.White, 0.35f));
        using var core = Poly(18, 8, 25, 20, 18, 17, 11, 20);
        Fill(c, core, SKColors.White);
    }

    /// <summary>
    /// A round bullet that scales with size, the side of its square picture. large only adds the
    /// outer ring.
    /// </summary>
    private static void Orb(SKCanvas c, int size, SKColor color, bool large)
    {
        var r = size / 2f;
        Light(c, r, r, r * 0.98f, A(color, 0.75f), 0.25f);
        using var body = Circle(r, r, r * 0.58f);
        // The two white stops keep the middle flat white out to 42% of the body radius, about 3.9
        // px for the 32 px bullet, before it blends into the colour.
        FillRadial(c, body, new SKPoint(r, r), r * 0.58f,
            [SKColors.White, SKColors.White, Mix(color, SKColors.White, 0.35f), color], [0f, 0.42f, 0.62f, 1f]);
        if (large)
        {
            // The ring lies clear of the body: at 56 px its radius is about 20.2 and the body's is
            // about 16.2, so the halo shows between them.
            using var ring = Circle(r, r, r * 0.72f);
            Stroke(c, ring, A(Mix(color, SKColors.White, 0.4f), 0.8f), r * 0.06f);
        }
    }

    private static void Needle(SKCanvas c, SKColor color)
    {
        // Coordinates assume the 20 by 56 picture from Recipes and are symmetric about x = 10.
        using var shard = Poly(10, 1, 15, 20, 10, 55, 5, 20);
        Glow(c, shard, A(color, 0.95f), 3.5f);
        FillLinear(c, shard, new SKPoint(0, 1), new SKPoint(0, 55), [SKColors.White, Mix(color, SKColors.White, 0.2f), A(color, 0.35f)], [0f, 0.4f, 1f]);
        using var core = Poly(10, 6, 12, 20, 10, 36, 8, 20);
        Fill(c, core, SKColors.White);
    }

    /// <summary>A round head of radius <paramref name="r"/> centred at (cx, top + r), tapering to a point at <paramref name="bottom"/>.</summary>
    private static SKPath Teardrop(float cx, float top, float bottom, float r) => Build(b =>
    {
        // The height at which the round head is widest. bottom must lie below it, or the tail
        // would fold back into the head.
        var hy = top + r;
        b.MoveTo(cx, bottom);
        // The control point is straight below the head's side, so the curve meets the arc
        // vertically and without a corner. For top 6, bottom 60 and r 5, hy is 11 and the control
        // point is at y = 28.15.
        b.QuadTo(cx - r, hy + (bottom - hy) * 0.35f, cx - r, hy);
        // Starts at the left side, 180 degrees, and sweeps clockwise over the top to the right
        // side, where the second tail curve takes over.
        b.ArcTo(new SKRect(cx - r, top, cx + r, top + 2 * r), 180, 180, false);
        b.QuadTo(cx + r, hy + (bottom - hy) * 0.35f, cx, bottom);
        b.Close();
    });
}
