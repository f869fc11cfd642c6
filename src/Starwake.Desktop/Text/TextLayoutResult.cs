namespace Starwake.Desktop.Text;

/// <summary>The output of <see cref="TextLayout.Layout"/>: glyph quads, lines and the measured size of the text block.</summary>
public sealed class TextLayoutResult(IReadOnlyList<GlyphQuad> quads, IReadOnlyList<TextLine> lines, float width, float height)
{
    public static TextLayoutResult Empty { get; } = new([], [], 0f, 0f);

    /// <summary>Visible glyphs in reading order (whitespace has no quad).</summary>
    public IReadOnlyList<GlyphQuad> Quads { get; } = quads;

    public IReadOnlyList<TextLine> Lines { get; } = lines;

    /// <summary>Width of the widest line (trailing spaces excluded), in pixels.</summary>
    public float Width { get; } = width;

    /// <summary>Line count times line height, in pixels.</summary>
    public float Height { get; } = height;
}
