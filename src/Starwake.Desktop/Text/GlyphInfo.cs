namespace Starwake.Desktop.Text;

/// <summary>
/// One glyph at the atlas's base pixel size. <see cref="Rect"/> includes the transparent padding;
/// <see cref="BearingX"/> is from the pen position to the rect's left edge, <see cref="BearingY"/> from the baseline
/// up to the rect's top edge, <see cref="Advance"/> the pen step. Whitespace has an empty rect.
/// </summary>
public readonly record struct GlyphInfo(int Codepoint, AtlasRect Rect, float Advance, float BearingX, float BearingY);
