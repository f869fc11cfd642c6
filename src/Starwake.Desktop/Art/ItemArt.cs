/*
 * Paints the item pickups, one recipe per sprite. Recipes is a lazy iterator that pairs a sprite
 * id and pixel size with a paint delegate, so painting waits until a delegate is given a canvas.
 * Badge builds most of those delegates: it sets unit coordinates, lays down the disc with
 * DrawBadge and puts the icon on top. BigCoin goes its own way and paints rays and a larger coin
 * without a disc.
 */
using SkiaSharp;
using Starwake.Game.Content;
using static Starwake.Desktop.Art.ArtKit;

namespace Starwake.Desktop.Art;

/// <summary>Round item badges, one colour per kind, with an unmistakable icon.</summary>
internal static class ItemArt
{
    private static readonly SKColor HeartRed = new(0xFF, 0x3A, 0x5C);
    private static readonly SKColor LevelOrange = new(0xFF, 0x9C, 0x24);
    private static readonly SKColor AimGreen = new(0x7C, 0xFF, 0x4A);
    private static readonly SKColor SpreadMint = new(0x4C, 0xFF, 0xC0);
    private static readonly SKColor BombRed = new(0xFF, 0x5A, 0x2A);
    private static readonly SKColor LaserViolet = new(0xB0, 0x6C, 0xFF);
    private static readonly SKColor MagnetPink = new(0xFF, 0x4C, 0xA0);

    public static IEnumerable<ArtRecipe> Recipes()
    {
        yield return Badge(SpriteIds.ItemCoin, CoinArt.Gold, c => CoinArt.DrawCoinFace(c, 0.52f, 1));
        yield return Badge(SpriteIds.ItemHealth, HeartRed, c => Glyphs.Heart(c, HeartRed, HeartRed));
        yield return Badge(SpriteIds.ItemShield, Cyan, c => Glyphs.Shield(c, Cyan, Cyan));
        yield return Badge(SpriteIds.ItemLevelUp, LevelOrange, c => Glyphs.LevelUp(c, new SKColor(0xFF, 0xF0, 0xC8), LevelOrange));
        // Bypasses Badge, so it gets no tinted disc and can use a larger 112-pixel canvas; BigCoin
        // repeats that size in its Unit call, and the two must agree.
        yield return new ArtRecipe(SpriteIds.ItemBigCoin, 112, 112, BigCoin);
        yield return Badge(SpriteIds.ItemAim, AimGreen, c => Glyphs.Crosshair(c, new SKColor(0xEC, 0xFF, 0xE0), AimGreen));
        yield return Badge(SpriteIds.ItemSpread, SpreadMint, c => Glyphs.Fan(c, new SKColor(0xE4, 0xFF, 0xF6), SpreadMint));
        yield return Badge(SpriteIds.ItemBomb, BombRed, c => Glyphs.Bomb(c, BombRed, BombRed));
        yield return Badge(SpriteIds.ItemLaser, LaserViolet, c => Glyphs.Beam(c, LaserViolet, LaserViolet));
        yield return Badge(SpriteIds.ItemMagnet, MagnetPink, c => Glyphs.Magnet(c, new SKColor(0xFF, 0x3C, 0x5A), MagnetPink));
    }

    private static ArtRecipe Badge(string id, SKColor color, Action<SKCanvas> icon) =>
        new(id, 96, 96, c =>
        {
            Unit(c, 96, 96);
            DrawBadge(c, color);
            // The 5% enlargement is meant for the icon alone, so it is undone before the delegate
            // returns.
            c.Save();
            c.Scale(1.05f);
            icon(c);
            c.Restore();
        });

    /// <summary>Glowing rim, dark glassy disc tinted by <paramref name="color"/>, sheen on top.</summary>
    public static void DrawBadge(SKCanvas c, SKColor color)
    {
        // Needs unit coordinates set by the caller, as the radii are fractions of the half-size.
        // The halo goes first so the disc covers its middle.
        Light(c, 0, 0, 1f, A(color, 0.55f), 0.6f);
        using var disc = Circle(0, 0, 0.84f);
        FillRadial(c, disc, new SKPoint(0, -0.25f), 1.0f,
            [Mix(color, Night, 0.55f), Mix(color, Night, 0.78f), Mix(color, Night, 0.88f)], [0f, 0.6f, 1f]);
        Glow(c, disc, A(color, 0.9f), 0.04f, 0.07f);
        Stroke(c, disc, color, 0.07f);
        using var inner = Circle(0, 0, 0.76f);
        Stroke(c, inner, A(Mix(color, SKColors.White, 0.6f), 0.55f), 0.02f);
        using var sheen = Build(b =>
        {
            // Skia measures angles clockwise from the right, so 200 to 340 degrees is centred on
            // 270, the top. Closing the arc adds a chord, which leaves a cap over the upper disc.
            b.AddArc(new SKRect(-0.72f, -0.72f, 0.72f, 0.72f), 200, 140);
            b.Close();
        });
        Fill(c, sheen, A(SKColors.White, 0.08f));
    }

    private static void BigCoin(SKCanvas c)
    {
        Unit(c, 112, 112);
        // Rays behind a large coin: it is worth twenty small ones.
        for (var i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees make a full turn. Restoring each time keeps the rotations
            // from adding up.
            c.Save();
            c.RotateDegrees(i * 30);
            using var ray = Poly(0, -0.98f, 0.07f, -0.6f, -0.07f, -0.6f);
            Fill(c, ray, A(CoinArt.GoldLight, 0.75f));
            c.Restore();
        }

        CoinArt.DrawCoinFace(c, 0.74f, 2);
        using var ring = Circle(0, 0, 0.8f);
        Stroke(c, ring, A(SKColors.White, 0.55f), 0.03f);
    }
}
