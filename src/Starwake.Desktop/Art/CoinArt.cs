/*
 * Builds the three coin recipes. Coin sets up unit space for a picture size and hands over to
 * DrawCoinFace, which paints around the current origin and scales its measures by r, so a caller
 * with its own transform can use it directly. The raised look depends on reversed gradients and on
 * the paint order.
 */
using SkiaSharp;
using Starwake.Game.Content;
using static Starwake.Desktop.Art.ArtKit;

namespace Starwake.Desktop.Art;

/// <summary>Gold coins with an embossed five-pointed star: the star's points make a spin about z visible.</summary>
internal static class CoinArt
{
    public static readonly SKColor GoldLight = new(0xFF, 0xF1, 0x9A);
    public static readonly SKColor Gold = new(0xFF, 0xC2, 0x2E);
    public static readonly SKColor GoldDeep = new(0xB0, 0x62, 0x0A);
    public static readonly SKColor GoldShadow = new(0x6A, 0x32, 0x04);

    public static IEnumerable<ArtRecipe> Recipes()
    {
        yield return new ArtRecipe(SpriteIds.CoinSmall, 48, 48, c => Coin(c, 48, 0));
        yield return new ArtRecipe(SpriteIds.Coin, 64, 64, c => Coin(c, 64, 1));
        yield return new ArtRecipe(SpriteIds.CoinBig, 80, 80, c => Coin(c, 80, 2));
    }

    /// <summary>Draws a coin in unit space (radius about 0.86); <paramref name="look"/> 0-2 adds detail.</summary>
    public static void Coin(SKCanvas c, int size, int look)
    {
        // Needed first, since DrawCoinFace sets no transform. A radius of 0.86 is about 20.6 px in
        // the 48 px coin, and the glow at 1.16 times that ends just inside the edge at 0.998.
        Unit(c, size, size);
        DrawCoinFace(c, 0.86f, look);
    }

    public static void DrawCoinFace(SKCanvas c, float r, int look)
    {
        Light(c, 0, 0, r * 1.16f, A(Gold, 0.55f));
        using var rim = Circle(0, 0, r);
        FillLinear(c, rim, new SKPoint(-r, -r), new SKPoint(r, r), [GoldLight, Gold, GoldDeep], [0f, 0.45f, 1f]);
        using var face = Circle(0, 0, r * 0.8f);
        // The colours run opposite to the rim's, dark at the upper left, which makes the face look
        // sunk into the rim.
        FillLinear(c, face, new SKPoint(-r, -r), new SKPoint(r, r), [GoldDeep, Gold, GoldLight], [0f, 0.55f, 1f]);
        Stroke(c, face, A(GoldShadow, 0.6f), r * 0.04f);
        // Detail adds up: look 1 gets the dots, and look 2 gets the dots and the inner star.
        if (look >= 1)
        {
            // A ring of dots on the rim.
            for (var i = 0; i < 16; i++)
            {
                // One dot every 22.5 degrees, at 0.9 r, the middle of the rim band between 0.8 r
                // and r.
                var (s, co) = MathF.SinCos(i * MathF.Tau / 16);
                using var dot = Circle(co * r * 0.9f, s * r * 0.9f, r * 0.035f);
                Fill(c, dot, A(GoldShadow, 0.55f));
            }
        }

        // Embossed star: shadow below-right, highlight above-left, then the face of the star.
        var o = r * 0.05f;
        using var shadow = Star(o, o, r * 0.6f, r * 0.26f, 5);
        Fill(c, shadow, A(GoldShadow, 0.8f));
        using var light = Star(-o, -o, r * 0.6f, r * 0.26f, 5);
        Fill(c, light, A(SKColors.White, 0.85f));
        using var star = Star(0, 0, r * 0.6f, r * 0.26f, 5);
        FillLinear(c, star, new SKPoint(-r * 0.6f, -r * 0.6f), new SKPoint(r * 0.6f, r * 0.6f), [GoldLight, Gold, GoldDeep], [0f, 0.5f, 1f]);
        if (look >= 2)
        {
            using var inner = Star(0, 0, r * 0.3f, r * 0.13f, 5);
            Fill(c, inner, A(GoldLight, 0.8f));
        }

        // Sheen and a glint.
        using var sheen = Arc(0, 0, r * 0.9f, 200, 60);
        Stroke(c, sheen, A(SKColors.White, 0.7f), r * 0.07f);
        Flare(c, -r * 0.52f, -r * 0.55f, r * 0.32f, SKColors.White, 0.12f);
    }
}
