/*
 * Supplies one recipe per background id, each bound to a colour theme and painted only when its
 * drawing routine runs. Painting goes from back to front: base gradient, nebula glow, masked
 * nebula detail, four star passes, then flares. One seeded random generator is threaded through
 * all of it, so the order of draws from it is part of the picture. Wrapped repeats elements across
 * the tile edges, which is what keeps the seams hidden.
 */
using SkiaSharp;
using Starwake.Game.Content;
using static Starwake.Desktop.Art.ArtKit;

namespace Starwake.Desktop.Art;

/// <summary>
/// The four scrolling backgrounds: indigo to violet deep space, soft nebulae and layered starfields.
/// Everything is drawn on a torus (each element also at its wrapped positions), so the picture tiles
/// seamlessly both ways.
/// </summary>
internal static class BackgroundArt
{
    /// <summary>
    /// Also the wrap period used by Wrapped, Mod and the noise. An element's reach must stay below
    /// this width, because Wrapped tries only one tile to either side.
    /// </summary>
    public const int Width = 540;
    public const int Height = 960;

    private readonly record struct Theme(SKColor Deep, SKColor Violet, SKColor NebulaA, SKColor NebulaB, SKColor StarTint, int Seed);

    /// <summary>
    /// Matched to SpriteIds.Backgrounds by index, so a background id without a theme here throws
    /// when its recipe is enumerated.
    /// </summary>
    private static readonly Theme[] Themes =
    [
        new(new SKColor(0x07, 0x07, 0x22), new SKColor(0x26, 0x12, 0x52), new SKColor(0xB8, 0x2C, 0xA8), new SKColor(0x2E, 0x4C, 0xE0), new SKColor(0xC8, 0xD8, 0xFF), 11),
        new(new SKColor(0x06, 0x09, 0x26), new SKColor(0x1E, 0x10, 0x5A), new SKColor(0x1E, 0x8C, 0xD8), new SKColor(0x7A, 0x3C, 0xF0), new SKColor(0xD0, 0xF0, 0xFF), 23),
        new(new SKColor(0x0A, 0x06, 0x20), new SKColor(0x2C, 0x0E, 0x4A), new SKColor(0xE0, 0x3C, 0x78), new SKColor(0x64, 0x28, 0xC8), new SKColor(0xFF, 0xE0, 0xF0), 37),
        new(new SKColor(0x05, 0x08, 0x24), new SKColor(0x1A, 0x14, 0x4E), new SKColor(0x18, 0xB0, 0xC8), new SKColor(0xA8, 0x2C, 0xC8), new SKColor(0xE0, 0xE8, 0xFF), 53),
    ];

    public static IEnumerable<ArtRecipe> Recipes()
    {
        for (var i = 0; i < SpriteIds.Backgrounds.Count; i++)
        {
            // Declared inside the loop so that each lambda captures its own theme.
            var theme = Themes[i];
            yield return new ArtRecipe(SpriteIds.Backgrounds[i], Width, Height, c => Draw(c, theme));
        }
    }

    private static void Draw(SKCanvas c, Theme t)
    {
        // A fixed seed gives the same picture on each bake. Adding, removing or reordering a
        // random draw shifts everything placed after it. The generator is local because AtlasBaker
        // may run several recipes in parallel.
        var rng = new Random(t.Seed);

        // Base: periodic in y (deep at the seam, violet in the middle) so the tile edge is invisible.
        using (var shader = SKShader.CreateLinearGradient(
                   new SKPoint(0, 0), new SKPoint(0, Height),
                   [t.Deep, Mix(t.Deep, t.Violet, 0.55f), t.Violet, Mix(t.Deep, t.Violet, 0.55f), t.Deep],
                   [0f, 0.25f, 0.5f, 0.75f, 1f], SKShaderTileMode.Repeat))
        using (var paint = new SKPaint { Shader = shader })
        {
            c.DrawRect(0, 0, Width, Height, paint);
        }

        // Soft glow of the nebulae, then the wispy structure on top.
        var blobs = new List<(float X, float Y, float R, SKColor Color)>();
        for (var i = 0; i < 7; i++)
        {
            var color = i % 2 == 0 ? t.NebulaA : t.NebulaB;
            // Radii run from 140 to 360, so the widest glow below reaches 360 * 1.3 = 468, still
            // under the tile width of 540.
            blobs.Add((rng.NextSingle() * Width, rng.NextSingle() * Height, 140f + rng.NextSingle() * 220f, color));
        }

        foreach (var b in blobs)
        {
            Wrapped(b.X, b.Y, b.R * 1.3f, (x, y) => Light(c, x, y, b.R * 1.3f, A(b.Color, 0.16f)));
        }

        using (var layerPaint = new SKPaint())
        {
            // The separate layer confines the DstIn mask to the blobs; without it the mask would
            // also cut holes in the base gradient.
            c.SaveLayer(layerPaint);
            foreach (var b in blobs)
            {
                Wrapped(b.X, b.Y, b.R, (x, y) => Light(c, x, y, b.R, A(Mix(b.Color, SKColors.White, 0.15f), 0.62f)));
            }

            // Tileable fractal noise turned into alpha keeps only the nebula's filaments.
            using var noise = SKShader.CreatePerlinNoiseFractalNoise(0.0045f, 0.0045f, 4, t.Seed, new SKPointI(Width, Height));
            // Only the last row matters: alpha = 3.2 * red - 1.25. Noise below about 0.39 becomes
            // clear, 0.5 gives 0.35, and above about 0.70 it is opaque.
            using var toAlpha = SKColorFilter.CreateColorMatrix(
            [
                0, 0, 0, 0, 0,
                0, 0, 0, 0, 0,
                0, 0, 0, 0, 0,
                3.2f, 0, 0, 0, -1.25f,
            ]);
            using var mask = new SKPaint { Shader = noise, ColorFilter = toAlpha, BlendMode = SKBlendMode.DstIn };
            c.DrawRect(0, 0, Width, Height, mask);
            c.Restore();
        }

        // A faint band where stars gather, for depth.
        var bandAngle = 0.35f + rng.NextSingle() * 0.5f;
        var bandOffset = rng.NextSingle() * Height;

        // Passes go from many faint specks to a few bright stars with halos, so the larger ones
        // land on top.
        Stars(c, rng, t, 1100, 0.45f, 0.9f, 0.18f, 0.55f, 0, bandAngle, bandOffset);
        Stars(c, rng, t, 420, 0.5f, 1.0f, 0.25f, 0.6f, 0, bandAngle, bandOffset, band: true);
        Stars(c, rng, t, 150, 0.9f, 1.4f, 0.55f, 0.9f, 3.5f, bandAngle, bandOffset);
        Stars(c, rng, t, 34, 1.4f, 2.1f, 0.8f, 1f, 6f, bandAngle, bandOffset);

        for (var i = 0; i < 6; i++)
        {
            var x = rng.NextSingle() * Width;
            var y = rng.NextSingle() * Height;
            var r = 6f + rng.NextSingle() * 6f;
            var tint = i % 2 == 0 ? t.StarTint : Mix(t.NebulaB, SKColors.White, 0.5f);
            // The reach slightly exceeds the light's 2.2 * r, so no visible part is skipped at an
            // edge.
            Wrapped(x, y, r * 2.3f, (px, py) =>
            {
                Light(c, px, py, r * 2.2f, A(tint, 0.2f));
                Flare(c, px, py, r, tint, 0.07f);
            });
        }
    }

    private static void Stars(
        SKCanvas c, Random rng, Theme t, int count, float minR, float maxR, float minA, float maxA, float halo,
        float bandAngle, float bandOffset, bool band = false)
    {
        using var paint = new SKPaint { IsAntialias = true };
        for (var i = 0; i < count; i++)
        {
            float x, y;
            if (band)
            {
                // Along a slanted band that wraps around the tile.
                var along = rng.NextSingle() * Height * 2f;
                // Three uniform values summed and centred give -135 to 135 pixels, bunched around
                // 0, so the band is dense in the middle and thins outwards.
                var across = (rng.NextSingle() + rng.NextSingle() + rng.NextSingle() - 1.5f) * 90f;
                x = Mod(along * MathF.Cos(bandAngle) + across * MathF.Sin(bandAngle), Width);
                y = Mod(bandOffset + along * MathF.Sin(bandAngle) - across * MathF.Cos(bandAngle), Height);
            }
            else
            {
                x = rng.NextSingle() * Width;
                y = rng.NextSingle() * Height;
            }

            // Multiplying two random values favours small stars: the factor averages 0.25, so a
            // 1.4 to 2.1 range averages about 1.58.
            var r = minR + (maxR - minR) * rng.NextSingle() * rng.NextSingle();
            var a = minA + (maxA - minA) * rng.NextSingle();
            var hue = rng.NextSingle();
            // About 60% white, 25% star tint and 15% pale nebula colour.
            var color = hue < 0.6f ? SKColors.White : hue < 0.85f ? t.StarTint : Mix(t.NebulaA, SKColors.White, 0.55f);
            Wrapped(x, y, r + halo * r, (px, py) =>
            {
                if (halo > 0)
                {
                    Light(c, px, py, r * halo, A(color, a * 0.35f));
                }

                // The paint is shared by all stars of the pass, so its colour is set before each
                // circle.
                paint.Color = A(color, a);
                c.DrawCircle(px, py, r, paint);
            });
        }
    }

    /// <summary>Runs <paramref name="draw"/> at (x, y) and at each wrapped copy that reaches into the tile.</summary>
    private static void Wrapped(float x, float y, float reach, Action<float, float> draw)
    {
        // Example: x = 530 with reach 20 is drawn at 530 and again at -10, where it spills in from
        // the left; the copy at 1070 lies outside and is skipped.
        for (var dy = -1; dy <= 1; dy++)
        {
            var py = y + dy * Height;
            if (py + reach < 0 || py - reach > Height)
            {
                continue;
            }

            for (var dx = -1; dx <= 1; dx++)
            {
                var px = x + dx * Width;
                if (px + reach < 0 || px - reach > Width)
                {
                    continue;
                }

                draw(px, py);
            }
        }
    }

    /// <summary>
    /// The remainder in C# keeps the sign of v, hence the second step: Mod(-30, 540) gives 510, not
    /// -30.
    /// </summary>
    private static float Mod(float v, float m) => ((v % m) + m) % m;
}
