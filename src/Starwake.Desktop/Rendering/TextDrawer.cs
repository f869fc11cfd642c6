/*
 * Turns one text item into Raylib draw calls, laying its lines out inside a box given in virtual
 * pixels. Draw splits the text at newlines, or through WrapLines when wrapping is asked for, then
 * stacks the lines by vertical alignment and places each by its measured width. The font set by
 * UseFont serves both measuring and drawing, so call it before Draw.
 */
using System.Numerics;
using Raylib_cs;
using Starwake.Engine.Rendering;

namespace Starwake.Desktop.Rendering;

/// <summary>Draws text items inside their box with alignment and word wrap.</summary>
public class TextDrawer
{
    private Font _font;
    private bool _custom;

    public TextDrawer() => _font = Raylib.GetFontDefault();

    public void UseFont(Font font) { _font = font; _custom = true; }

    /// <param name="topLeft">Box top-left in virtual pixels (y down).</param>
    /// <param name="size">Box size in virtual pixels.</param>
    public virtual void Draw(in DrawItem it, Vector2 topLeft, Engine.Vec2 size)
    {
        if (it.TextSpan.IsEmpty) return;
        // The stand-in font's calls take strings: buffered characters (a score) become one here.
        string text = it.Text ?? new string(it.TextSpan);
        float fontSize = MathF.Max(4f, it.Width);
        float spacing = _custom ? 0f : fontSize / 10f;
        var lines = it.Wrap ? WrapLines(text, fontSize, spacing, size.X) : text.Split('\n');
        // Size 20 gives 23-pixel lines; two of them total 46, so in a 100-pixel box centred text
        // starts 27 pixels down.
        float lineH = fontSize * 1.15f;
        float total = lines.Length * lineH;
        float y = it.VAlign switch
        {
            TextVAlign.Top => topLeft.Y,
            TextVAlign.Bottom => topLeft.Y + size.Y - total,
            _ => topLeft.Y + (size.Y - total) / 2f,
        };
        var tint = RaylibRenderer.ToColor(it.Tint);
        foreach (var line in lines)
        {
            var w = Raylib.MeasureTextEx(_font, line, fontSize, spacing).X;
            float x = it.Align switch
            {
                TextAlign.Left => topLeft.X,
                TextAlign.Right => topLeft.X + size.X - w,
                _ => topLeft.X + (size.X - w) / 2f,
            };
            // Half the extra line height goes above the glyphs, and rounding lands each line on
            // whole virtual pixels.
            Raylib.DrawTextEx(_font, line, new Vector2(MathF.Round(x), MathF.Round(y + (lineH - fontSize) / 2f)), fontSize, spacing, tint);
            y += lineH;
        }
    }

    private string[] WrapLines(string text, float fontSize, float spacing, float width)
    {
        var result = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var attempt = line.Length == 0 ? word : line + " " + word;
                // The length test lets a word wider than the box stand alone and overflow instead
                // of leaving an empty line before it.
                if (line.Length > 0 && Raylib.MeasureTextEx(_font, attempt, fontSize, spacing).X > width)
                {
                    result.Add(line);
                    line = word;
                }
                else line = attempt;
            }
            result.Add(line);
        }
        return result.ToArray();
    }
}
