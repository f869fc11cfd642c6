/*
 * Checks a glyph atlas built at 64 px from whatever font the system offers. Some tests read the
 * shared atlas's pixels and metrics directly; others lay out text with TextLayout, draw it with
 * the fixture's Rasterise and look at where the ink falls. As the font can differ between
 * machines, glyph measurements are compared with ranges or with each other, not with exact values.
 */
using Starwake.Desktop.Text;

namespace Starwake.Desktop.Tests.Text;

public sealed class GlyphAtlasTests(AtlasFixture fixture) : IClassFixture<AtlasFixture>
{
    private GlyphAtlas Atlas => fixture.Atlas;

    [Theory]
    [InlineData("AZaz09!~")]
    [InlineData("ÀÉÖßéñÿ¿")]
    [InlineData("×↑★•…♥▶")]
    public void Holds_ascii_latin1_and_the_ui_symbols(string chars)
    {
        foreach (char c in chars)
        {
            Assert.True(Atlas.TryGetGlyph(c, out GlyphInfo g), $"missing '{c}'");
            Assert.Equal(c, g.Codepoint);
            Assert.False(g.Rect.IsEmpty);
            Assert.True(g.Advance > 0f);
        }
        // A space has nothing to draw but must still move the pen, so its rectangle is empty and
        // its advance is not.
        Assert.True(Atlas.TryGetGlyph(' ', out GlyphInfo space));
        Assert.True(space.Rect.IsEmpty && space.Advance > 0f);
    }

    [Fact]
    public void Texture_is_white_with_coverage_in_alpha_and_every_glyph_has_ink_inside_a_clear_border()
    {
        Assert.Equal(Atlas.Width * Atlas.Height * 4, Atlas.Pixels.Length);
        // Transparent pixels must be white too, so that filtering at a glyph's edge blends only
        // alpha and brings in no dark fringe.
        for (int p = 0; p < Atlas.Pixels.Length; p += 4)
            Assert.True(Atlas.Pixels[p] == 255 && Atlas.Pixels[p + 1] == 255 && Atlas.Pixels[p + 2] == 255);

        byte Alpha(int x, int y) => Atlas.Pixels[(y * Atlas.Width + x) * 4 + 3];
        foreach (GlyphInfo g in Atlas.Glyphs.Values.Where(g => !g.Rect.IsEmpty))
        {
            AtlasRect r = g.Rect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= Atlas.Width && r.Y + r.Height <= Atlas.Height);
            int ink = 0;
            for (int y = r.Y; y < r.Y + r.Height; y++)
                for (int x = r.X; x < r.X + r.Width; x++)
                {
                    // The outermost ring of each rectangle must be fully transparent, which keeps
                    // ink away from the edge where filtering could pick up a neighbour.
                    bool border = x == r.X || y == r.Y || x == r.X + r.Width - 1 || y == r.Y + r.Height - 1;
                    if (border)
                        Assert.True(Alpha(x, y) == 0, $"'{(char)g.Codepoint}' touches its border");
                    ink += Alpha(x, y) > 128 ? 1 : 0;
                }
            Assert.True(ink > 0, $"'{(char)g.Codepoint}' has no ink");
        }
    }

    [Fact]
    public void Glyph_rectangles_do_not_overlap()
    {
        // Empty rectangles are left out because they cover no pixels, wherever they are placed.
        AtlasRect[] rects = [.. Atlas.Glyphs.Values.Select(g => g.Rect).Where(r => !r.IsEmpty)];
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
            {
                AtlasRect a = rects[i], b = rects[j];
                // The strict comparisons let rectangles share an edge: one at X 0 with width 10
                // and one at X 10 do not overlap, since 10 < 10 is false.
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{a} overlaps {b}");
            }
    }

    [Fact]
    public void Metrics_are_consistent_with_the_glyphs()
    {
        Assert.Equal(64f, Atlas.PixelSize);
        Assert.InRange(Atlas.Ascent, 40f, 80f);
        // The small allowance covers float rounding in the sum.
        Assert.True(Atlas.LineHeight >= Atlas.Ascent + Atlas.Descent - 0.01f);
        GlyphInfo cap = Atlas.GetGlyph('H'), g = Atlas.GetGlyph('g');
        // Cap height sits below the ascent; 'g' reaches below the baseline.
        Assert.InRange(cap.BearingY - Atlas.Padding, 30f, Atlas.Ascent);
        // BearingY runs from the baseline up to the rectangle's top, so the height minus it is the
        // part below the baseline. That part includes the padding, so more than 5 pixels must
        // remain for the tail of the 'g'.
        Assert.True(g.Rect.Height - g.BearingY > Atlas.Padding + 5);
        Assert.True(Atlas.GetGlyph('W').Advance > Atlas.GetGlyph('i').Advance);
    }

    [Fact]
    public void A_missing_character_falls_back_to_the_question_mark()
    {
        Assert.False(Atlas.TryGetGlyph('\u2603', out _));
        Assert.Equal(Atlas.GetGlyph('?'), Atlas.GetGlyph('\u2603'));
        // This code point does not fit in one char, so it also checks that lookup takes full code
        // points.
        Assert.Equal(Atlas.GetGlyph('?'), Atlas.GetGlyph(0x1F680));
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused()
    {
        // GetTempFileName creates the file as well as naming it, so it has to be deleted even if a
        // later line fails.
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "not a font");
            Assert.Throws<InvalidDataException>(() => GlyphAtlas.Build(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(HorizontalAlign.Left, 0)]
    [InlineData(HorizontalAlign.Centre, 1)]
    [InlineData(HorizontalAlign.Right, 2)]
    public void Real_glyph_ink_lands_where_the_layout_says(HorizontalAlign align, int side)
    {
        var layout = new TextLayout(Atlas);
        TextLayoutResult r = layout.Layout("HIGH SCORE", 48f, 600f, 100f, align, VerticalAlign.Middle);

        var box = AtlasFixture.InkBounds(fixture.Rasterise(r, 600, 100));
        Assert.NotNull(box);
        var (left, top, right, bottom) = box.Value;
        // Side 0, 1 or 2 takes none, half or all of the free width: for text 300 wide that is 0,
        // 150 or 300.
        float expectedLeft = side * (600f - r.Width) / 2f;
        Assert.InRange(left, expectedLeft - 1, expectedLeft + 8); // 'H' has a small left side bearing
        // The ink may stop short of the advance width because the last letter has empty space on
        // its right.
        Assert.InRange(right, expectedLeft + r.Width - 8, expectedLeft + r.Width + 1);
        // Capitals are centred vertically around the middle of the line box, within a few pixels.
        Assert.InRange((top + bottom) / 2f, 50f - 8f, 50f + 4f);
    }

    [Fact]
    public void Wrapped_real_text_keeps_its_ink_inside_the_box_and_loses_no_word()
    {
        const string text = "Collect coins to buy ships and power-ups. Hold the screen to fly; release to pause the game.";
        var layout = new TextLayout(Atlas);
        TextLayoutResult r = layout.Layout(text, 36f, 420f, 0f, HorizontalAlign.Centre);

        Assert.True(r.Lines.Count >= 3);
        Assert.All(r.Lines, l => Assert.True(l.Width <= 420f, $"line {l} too wide"));
        var box = AtlasFixture.InkBounds(fixture.Rasterise(r, 420, (int)r.Height + 20));
        Assert.NotNull(box);
        Assert.True(box.Value.Left >= 0 && box.Value.Right <= 420);
        // Trimming drops the spaces at a break and the join puts one back. The result equals the
        // text only if no word was lost, repeated or split.
        string rejoined = string.Join(" ", r.Lines.Select(l => text.Substring(l.Start, l.Length).Trim()));
        Assert.Equal(text, rejoined);
        // Width is the plain sum of advances, scaled from the atlas's 64 px to 36 px, so an
        // advance of 40 counts as 22.5. Kerning between letters would break this.
        Assert.Equal(layout.MeasureWidth("Collect coins", 36f),
            (Atlas.GetGlyph('C').Advance + "ollect coins".Sum(c => Atlas.GetGlyph(c).Advance)) * 36f / 64f, 3);
    }
}
