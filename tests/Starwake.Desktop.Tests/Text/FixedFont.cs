using Starwake.Desktop.Text;

namespace Starwake.Desktop.Tests.Text;

/// <summary>
/// A monospace test font at 10 px: every glyph advances 6, its box is 6 × 10 with the top 9 above the baseline.
/// Holds ASCII letters, digits, punctuation and '?', but no other characters.
/// </summary>
internal sealed class FixedFont : IFontMetrics
{
    public const float Advance = 6f;

    public float PixelSize => 10f;
    public float LineHeight => 12f;
    public float Ascent => 9f;

    public GlyphInfo GetGlyph(int codepoint)
    {
        if (codepoint == ' ')
            return new GlyphInfo(' ', default, Advance, 0f, 0f);
        if (codepoint is < 0x21 or > 0x7E)
            codepoint = '?';
        return new GlyphInfo(codepoint, new AtlasRect(codepoint * 6, 0, 6, 10), Advance, 0f, 9f);
    }
}
