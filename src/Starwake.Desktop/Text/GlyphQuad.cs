namespace Starwake.Desktop.Text;

/// <summary>
/// A glyph placed by layout: destination rectangle in pixels relative to the box origin (y down), the atlas source
/// rectangle, and the index of the character in the laid-out string.
/// </summary>
public readonly record struct GlyphQuad(int Codepoint, float X, float Y, float Width, float Height, AtlasRect Source, int CharIndex);
