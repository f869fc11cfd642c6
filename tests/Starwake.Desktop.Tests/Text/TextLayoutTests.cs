/*
 * Checks TextLayout against exact numbers, which works because FixedFont gives every glyph the
 * same advance: at 20 px, n characters are 12n wide. Layout takes the text, size, box width and
 * box height, and the tests inspect the lines and quads it returns. Lines refer to ranges of the
 * input string, which LineTexts turns back into words.
 */
using Starwake.Desktop.Text;

namespace Starwake.Desktop.Tests.Text;

/// <summary>Layout with <see cref="FixedFont"/> at 20 px: advance 12, line height 24, ascent 18.</summary>
public sealed class TextLayoutTests
{
    private readonly TextLayout _layout = new(new FixedFont());

    /// <summary>
    /// TrimEnd makes the result the same whether or not a line's range includes the space it was
    /// broken at.
    /// </summary>
    private static string[] LineTexts(string text, TextLayoutResult r) =>
        [.. r.Lines.Select(l => text.Substring(l.Start, l.Length).TrimEnd())];

    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top, 0f, 0f)]
    [InlineData(HorizontalAlign.Centre, VerticalAlign.Middle, 38f, 18f)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom, 76f, 36f)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Top, 76f, 0f)]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Bottom, 0f, 36f)]
    [InlineData(HorizontalAlign.Centre, VerticalAlign.Top, 38f, 0f)]
    public void Places_a_line_by_alignment_in_the_box(HorizontalAlign h, VerticalAlign v, float x, float y)
    {
        // The text is 24 by 24, leaving 76 across and 36 down. Centre and middle use half of that,
        // 38 and 18; right and bottom use all of it.
        TextLayoutResult r = _layout.Layout("ab", 20f, 100f, 60f, h, v);

        Assert.Equal(2, r.Quads.Count);
        // The quad is 20 high, the scaled glyph box, not the line height of 24. Its source
        // rectangle stays in unscaled atlas pixels.
        Assert.Equal(new GlyphQuad('a', x, y, 12f, 20f, new AtlasRect('a' * 6, 0, 6, 10), 0), r.Quads[0]);
        Assert.Equal(x + 12f, r.Quads[1].X);
        Assert.Equal(y, r.Quads[1].Y);
        Assert.Equal(24f, r.Width);
        Assert.Equal(24f, r.Height);
        Assert.Equal(y + 18f, r.Lines[0].Baseline);
    }

    [Fact]
    public void Centres_each_line_on_its_own_width()
    {
        TextLayoutResult r = _layout.Layout("abcd\nab", 20f, 100f, 0f, HorizontalAlign.Centre);

        Assert.Equal(26f, r.Lines[0].X); // (100 - 48) / 2
        Assert.Equal(38f, r.Lines[1].X); // (100 - 24) / 2
        // The newline produces no quad, so index 4 is the 'a' that opens the second line.
        Assert.Equal(38f, r.Quads[4].X);
        Assert.Equal(24f, r.Quads[4].Y);
    }

    [Fact]
    public void Wraps_at_spaces_greedily_and_no_line_is_wider_than_the_box()
    {
        const string text = "the quick brown fox jumps over the lazy dog";
        TextLayoutResult r = _layout.Layout(text, 20f, 100f, 500f);

        // Eight characters fit, as 8 × 12 = 96. "the quick" needs 108 and breaks, while "over the"
        // and "lazy dog" are exactly eight.
        Assert.Equal(["the", "quick", "brown", "fox", "jumps", "over the", "lazy dog"], LineTexts(text, r));
        Assert.All(r.Lines, l => Assert.True(l.Width <= 100f));
        Assert.All(r.Quads, q => Assert.True(q.X + q.Width <= 100f));
        Assert.Equal(7 * 24f, r.Height);
        // Spaces take up width but get no quad.
        Assert.Equal(text.Count(c => c != ' '), r.Quads.Count);
        // Each line starts at the left edge: the breaking spaces are dropped, not carried.
        Assert.All(r.Lines, l => Assert.Equal(0f, l.X));
    }

    [Fact]
    public void A_word_longer_than_the_box_is_broken_between_characters()
    {
        const string text = "go abcdefghijkl";
        TextLayoutResult r = _layout.Layout(text, 20f, 50f, 0f);

        // Four characters fit in 50. "go a" would fit as well, but the long word starts on a fresh
        // line before it is cut.
        Assert.Equal(["go", "abcd", "efgh", "ijkl"], LineTexts(text, r));
        Assert.All(r.Lines, l => Assert.True(l.Width <= 50f));
    }

    [Fact]
    public void A_box_narrower_than_one_glyph_still_makes_progress()
    {
        TextLayoutResult r = _layout.Layout("abc", 20f, 5f, 0f);
        // A glyph is 12 wide in a box of 5, yet each line must take at least one, or wrapping
        // would never end.
        Assert.Equal(["a", "b", "c"], LineTexts("abc", r));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hard_breaks_start_new_lines_and_empty_lines_count(bool wrap)
    {
        const string text = "ab\n\ncd";
        TextLayoutResult r = _layout.Layout(text, 20f, 500f, 0f, wrap: wrap);

        Assert.Equal(["ab", "", "cd"], LineTexts(text, r));
        Assert.Equal(4, r.Quads.Count);
        // Quads 0 and 1 are "ab", so index 2 is the 'c'; the empty line adds none.
        Assert.Equal(0f, r.Quads[2].X);
        Assert.Equal(48f, r.Quads[2].Y); // third line
        // Three lines of 24: the empty one takes its full height.
        Assert.Equal(72f, r.Height);
    }

    [Fact]
    public void Without_wrapping_a_long_line_stays_whole()
    {
        TextLayoutResult r = _layout.Layout("one two three", 20f, 50f, 0f, wrap: false);
        Assert.Single(r.Lines);
        Assert.Equal(13 * 12f, r.Width);
    }

    [Fact]
    public void Inner_spaces_keep_their_width_and_trailing_spaces_are_not_measured()
    {
        TextLayoutResult r = _layout.Layout("a  b   ", 20f, 0f, 0f, HorizontalAlign.Right);
        // The 'a' and both spaces advance 12 each.
        Assert.Equal(36f, r.Quads[1].X - r.Quads[0].X);
        // Only "a  b" counts, 4 × 12; with the three trailing spaces it would be 84.
        Assert.Equal(48f, r.Width);
        Assert.Equal(0f, r.Lines[0].X); // right-aligned against its own width when there is no box width
    }

    [Fact]
    public void An_empty_string_gives_nothing()
    {
        // The box is 100 by 100, but the result reports the size of the text, so it stays 0.
        TextLayoutResult r = _layout.Layout("", 20f, 100f, 100f, HorizontalAlign.Centre, VerticalAlign.Middle);
        Assert.Empty(r.Quads);
        Assert.Empty(r.Lines);
        Assert.Equal(0f, r.Width);
        Assert.Equal(0f, r.Height);
        Assert.Equal(0f, _layout.MeasureWidth("", 20f));
    }

    [Fact]
    public void A_character_the_font_lacks_is_drawn_as_a_question_mark()
    {
        TextLayoutResult r = _layout.Layout("a\u2603b", 20f, 0f, 0f);

        Assert.Equal(['a', '?', 'b'], r.Quads.Select(q => (char)q.Codepoint));
        // CharIndex still points at the character in the input, even though another glyph is drawn
        // for it.
        Assert.Equal(1, r.Quads[1].CharIndex);
        Assert.Equal(24f, r.Quads[2].X);
    }

    [Fact]
    public void A_surrogate_pair_is_one_character()
    {
        TextLayoutResult r = _layout.Layout("a\U0001F680b", 20f, 0f, 0f);
        Assert.Equal(3, r.Quads.Count);
        // The pair fills string positions 1 and 2, so 'b' is at index 3, yet it is drawn only two
        // advances in, at 24.
        Assert.Equal(3, r.Quads[2].CharIndex);
        Assert.Equal(24f, r.Quads[2].X);
    }

    [Theory]
    [InlineData("ab", 20f, 24f)]
    [InlineData("ab\nabcd", 20f, 48f)]
    [InlineData("ab  ", 10f, 12f)]
    [InlineData("\n", 20f, 0f)]
    public void Measures_the_widest_line(string text, float size, float width)
    {
        // With a newline the wider line wins: "abcd" gives 48. At 10 px "ab  " gives 2 × 6 = 12
        // because trailing spaces are ignored, and a lone newline has no width.
        Assert.Equal(width, _layout.MeasureWidth(text, size));
    }
}
