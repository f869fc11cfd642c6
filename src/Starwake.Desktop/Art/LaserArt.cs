/*
 * Paints the beam, glow, muzzle and hit sprites of the lasers. Each painter takes a colour, so
 * ship and enemy pieces share their shapes, and the two hit sprites also differ by random seed.
 * Beam and GlowStrip work in raw pixels and repeat the sizes given in Recipes, so a size has to
 * change in both places. Muzzle and Hit work in unit coordinates around the centre.
 */
using SkiaSharp;
using Starwake.Game.Content;
using static Starwake.Desktop.Art.ArtKit;

namespace Starwake.Desktop.Art;

/// <summary>
/// Laser pieces for the ship (cyan) and for enemies (red-magenta). Beam and glow strips have identical rows,
/// so they stretch or tile along y without seams.
/// </summary>
internal static class LaserArt
{
    private static readonly SKColor EnemyRed = new(0xFF, 0x2A, 0x6A);

    public static IEnumerable<ArtRecipe> Recipes()
    {
        yield return new ArtRecipe(SpriteIds.LaserBeamShip, 32, 64, c => Beam(c, Cyan));
        yield return new ArtRecipe(SpriteIds.LaserGlowShip, 96, 128, c => GlowStrip(c, Cyan));
        yield return new ArtRecipe(SpriteIds.LaserMuzzleShip, 96, 96, c => Muzzle(c, Cyan));
        yield return new ArtRecipe(SpriteIds.LaserHitShip, 96, 96, c => Hit(c, Cyan, 5));
        yield return new ArtRecipe(SpriteIds.LaserBeamEnemy, 32, 64, c => Beam(c, EnemyRed));
        yield return new ArtRecipe(SpriteIds.LaserGlowEnemy, 96, 128, c => GlowStrip(c, EnemyRed));
        yield return new ArtRecipe(SpriteIds.LaserMuzzleEnemy, 96, 96, c => Muzzle(c, EnemyRed));
        yield return new ArtRecipe(SpriteIds.LaserHitEnemy, 96, 96, c => Hit(c, EnemyRed, 9));
    }

    private static void Beam(SKCanvas c, SKColor color)
    {
        var hot = Mix(color, SKColors.White, 0.6f);
        // The gradient runs along x alone, which is what makes the rows identical. Its stops
        // mirror around 0.5, with white at x = 16 and zero alpha at both edges, and each colour
        // needs its matching position.
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(0, 0), new SKPoint(32, 0),
            [A(color, 0f), A(color, 0.35f), color, hot, SKColors.White, hot, color, A(color, 0.35f), A(color, 0f)],
            [0f, 0.12f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.88f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        c.DrawRect(0, 0, 32, 64, paint);
    }

    private static void GlowStrip(SKCanvas c, SKColor color)
    {
        // Softer than Beam: alpha peaks at 0.6 in the middle, x = 48, and falls to zero at both
        // sides so the strip has no visible edge.
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(0, 0), new SKPoint(96, 0),
            [A(color, 0f), A(color, 0.08f), A(color, 0.3f), A(Mix(color, SKColors.White, 0.3f), 0.6f), A(color, 0.3f), A(color, 0.08f), A(color, 0f)],
            [0f, 0.15f, 0.33f, 0.5f, 0.67f, 0.85f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        c.DrawRect(0, 0, 96, 128, paint);
    }

    private static void Muzzle(SKCanvas c, SKColor color)
    {
        Unit(c, 96, 96);
        Light(c, 0, 0, 0.98f, A(color, 0.6f));
        using var ring = Circle(0, 0, 0.5f);
        Glow(c, ring, A(color, 0.9f), 0.06f, 0.08f);
        Stroke(c, ring, A(Mix(color, SKColors.White, 0.5f), 0.9f), 0.04f);
        Flare(c, 0, 0, 0.9f, color, 0.09f);
        Light(c, 0, 0, 0.38f, SKColors.White, 0.45f);
    }

    private static void Hit(SKCanvas c, SKColor color, int seed)
    {
        Unit(c, 96, 96);
        // A fixed seed gives the same burst on each run. Each ray draws angle, length and width in
        // that order, so an extra call would change the rays after it.
        var rng = new Random(seed);
        Light(c, 0, 0, 0.95f, A(color, 0.55f));
        for (var i = 0; i < 11; i++)
        {
            // Rays sit 1/11 turn apart, about 33 degrees, and the jitter adds at most 18, so
            // neighbours keep their order and never coincide.
            var a = (i / 11f + rng.NextSingle() * 0.05f) * MathF.Tau;
            var len = 0.55f + rng.NextSingle() * 0.38f;
            var w = 0.05f + rng.NextSingle() * 0.04f;
            var (s, co) = MathF.SinCos(a);
            // A kite along the ray's direction. At angle 0 its corners are (len, 0), (0, w),
            // (-0.1, 0) and (0, -w), so the short tails overlap at the centre, under the white
            // light drawn last.
            using var ray = Poly(co * len, s * len, -s * w, co * w, -co * 0.1f, -s * 0.1f, s * w, -co * w);
            Glow(c, ray, A(color, 0.8f), 0.04f);
            Fill(c, ray, Mix(color, SKColors.White, 0.55f));
        }

        Light(c, 0, 0, 0.45f, SKColors.White, 0.4f);
    }
}
