namespace Starwake.Desktop.Text;

/// <summary>What text layout needs from a font: metrics at a base pixel size and per-glyph data.</summary>
public interface IFontMetrics
{
    /// <summary>The pixel size the metrics are given at; layout scales by size / PixelSize.</summary>
    float PixelSize { get; }

    /// <summary>Baseline-to-baseline distance, in pixels at <see cref="PixelSize"/>.</summary>
    float LineHeight { get; }

    /// <summary>Distance from a line's top to its baseline, in pixels at <see cref="PixelSize"/>.</summary>
    float Ascent { get; }

    /// <summary>The glyph for <paramref name="codepoint"/>, or the '?' glyph when the font lacks it.</summary>
    GlyphInfo GetGlyph(int codepoint);
}
