using SkiaSharp;

namespace Starwake.Desktop.Art;

/// <summary>Four tones of one hue: shadowed hull, main hull, lit edge, and the neon glow around it.</summary>
internal readonly record struct Palette(SKColor Deep, SKColor Main, SKColor Bright, SKColor Glow)
{
    /// <summary>Builds a palette from a saturated key colour.</summary>
    public static Palette From(SKColor key) => new(
        ArtKit.Mix(key, new SKColor(10, 6, 30), 0.68f),
        ArtKit.Mix(key, new SKColor(16, 10, 40), 0.28f),
        ArtKit.Mix(key, SKColors.White, 0.45f),
        key);
}
