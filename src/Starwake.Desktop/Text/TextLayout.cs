namespace Starwake.Desktop.Text;

/// <summary>
/// Lays text out in a box: hard breaks at '\n', optional word wrap at spaces (a word longer than the box is broken
/// between characters), horizontal and vertical alignment. Output is in pixels relative to the box's top-left, y down.
/// No kerning: advances only.
/// </summary>
public sealed class TextLayout(IFontMetrics font)
{
    private readonly IFontMetrics _font = font ?? throw new ArgumentNullException(nameof(font));

    /// <summary>
    /// Lays out <paramref name="text"/> at <paramref name="size"/> pixels in a box of the given size. With
    /// <paramref name="wrap"/> off, or a box width of 0 or less, lines break only at '\n'. Horizontal alignment is
    /// against the box width (or the widest line when the width is 0 or less); text taller than the box overflows
    /// according to the vertical alignment (it is not clipped).
    /// </summary>
    public TextLayoutResult Layout(string text, float size, float boxWidth, float boxHeight,
        HorizontalAlign horizontal = HorizontalAlign.Left, VerticalAlign vertical = VerticalAlign.Top, bool wrap = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || size <= 0f)
            return TextLayoutResult.Empty;

        float scale = size / _font.PixelSize;
        var spans = BreakLines(text, scale, wrap && boxWidth > 0f ? boxWidth : float.PositiveInfinity);

        float lineHeight = _font.LineHeight * scale;
        float blockHeight = spans.Count * lineHeight;
        float widest = 0f;
        foreach (var s in spans)
            widest = MathF.Max(widest, s.Width);
        float alignWidth = boxWidth > 0f ? boxWidth : widest;
        float top = vertical switch
        {
            VerticalAlign.Middle => (boxHeight - blockHeight) / 2f,
            VerticalAlign.Bottom => boxHeight - blockHeight,
            _ => 0f,
        };

        var quads = new List<GlyphQuad>(text.Length);
        var lines = new List<TextLine>(spans.Count);
        for (int li = 0; li < spans.Count; li++)
        {
            var (start, end, width) = spans[li];
            float x0 = horizontal switch
            {
                HorizontalAlign.Centre => (alignWidth - width) / 2f,
                HorizontalAlign.Right => alignWidth - width,
                _ => 0f,
            };
            float baseline = top + li * lineHeight + _font.Ascent * scale;
            lines.Add(new TextLine(start, end - start, x0, baseline, width));

            float pen = x0;
            for (int i = start; i < end; i++)
            {
                int cp = CodepointAt(text, i, out int units);
                if (cp >= 0)
                {
                    GlyphInfo g = _font.GetGlyph(cp);
                    if (!g.Rect.IsEmpty)
                        quads.Add(new GlyphQuad(g.Codepoint, pen + g.BearingX * scale, baseline - g.BearingY * scale,
                            g.Rect.Width * scale, g.Rect.Height * scale, g.Rect, i));
                    pen += g.Advance * scale;
                }
                i += units - 1;
            }
        }
        return new TextLayoutResult(quads, lines, widest, blockHeight);
    }

    /// <summary>Width in pixels of the widest line of <paramref name="text"/> at <paramref name="size"/>, without wrapping.</summary>
    public float MeasureWidth(string text, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || size <= 0f)
            return 0f;
        float widest = 0f;
        foreach (var s in BreakLines(text, size / _font.PixelSize, float.PositiveInfinity))
            widest = MathF.Max(widest, s.Width);
        return widest;
    }

    /// <summary>
    /// Codepoint of the character at <paramref name="i"/> (surrogate pairs joined), -1 for characters that draw nothing
    /// ('\r'); tabs draw as spaces. <paramref name="units"/> is the number of UTF-16 units consumed.
    /// </summary>
    private static int CodepointAt(string text, int i, out int units)
    {
        units = 1;
        char c = text[i];
        if (c == '\r')
            return -1;
        if (c == '\t')
            return ' ';
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(c, text[i + 1]);
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    private float Advance(string text, int i, float scale, out int units)
    {
        int cp = CodepointAt(text, i, out units);
        return cp < 0 ? 0f : _font.GetGlyph(cp).Advance * scale;
    }

    private static bool IsSpace(string text, int i) => text[i] is ' ' or '\t';

    /// <summary>Splits into lines [start, end) with their widths (trailing spaces not counted).</summary>
    private List<(int Start, int End, float Width)> BreakLines(string text, float scale, float maxWidth)
    {
        var result = new List<(int, int, float)>();
        int paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            int newline = text.IndexOf('\n', paragraphStart);
            int paragraphEnd = newline < 0 ? text.Length : newline;
            BreakParagraph(text, paragraphStart, paragraphEnd, scale, maxWidth, result);
            if (newline < 0)
                break;
            paragraphStart = newline + 1;
        }
        return result;
    }

    private void BreakParagraph(string text, int start, int end, float scale, float maxWidth, List<(int, int, float)> lines)
    {
        int lineStart = start;
        float width = 0f;          // pen position from lineStart to i
        int spaceRunStart = -1;    // first space of the latest space run that follows a word on this line
        int afterSpaceRun = -1;    // first character after that run
        int i = start;
        while (i < end)
        {
            float advance = Advance(text, i, scale, out int units);
            bool space = IsSpace(text, i);
            if (!space && i > lineStart && width + advance > maxWidth)
            {
                if (spaceRunStart > lineStart && afterSpaceRun <= i)
                {
                    // Break at the last space: the spaces vanish, the word moves down.
                    lines.Add((lineStart, spaceRunStart, Measure(text, lineStart, spaceRunStart, scale)));
                    lineStart = afterSpaceRun;
                }
                else
                {
                    // One word wider than the box: break between characters.
                    lines.Add((lineStart, i, Measure(text, lineStart, i, scale)));
                    lineStart = i;
                }
                width = Measure(text, lineStart, i, scale);
                spaceRunStart = afterSpaceRun = -1;
                continue;
            }
            if (space)
            {
                if (i > lineStart && !IsSpace(text, i - 1))
                    spaceRunStart = i;
                afterSpaceRun = i + 1;
            }
            width += advance;
            i += units;
        }
        lines.Add((lineStart, end, Measure(text, lineStart, end, scale)));
    }

    /// <summary>Pen advance over [from, to), ignoring trailing spaces.</summary>
    private float Measure(string text, int from, int to, float scale)
    {
        while (to > from && (IsSpace(text, to - 1) || text[to - 1] == '\r'))
            to--;
        float width = 0f;
        for (int i = from; i < to;)
        {
            width += Advance(text, i, scale, out int units);
            i += units;
        }
        return width;
    }
}
