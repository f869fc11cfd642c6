/*
 * Checks that a text set from a number or from characters behaves like one set from a string,
 * without making a string on each change. SetNumber and SetChars fill a buffer that Chars exposes
 * and the draw item reads as a span, while Value turns it into a string on demand and keeps that
 * string until the characters change. DrawBoth draws the two kinds side by side for comparison.
 */
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;

namespace Starwake.Engine.Tests.UI;

public class TextBufferTests
{
    // The draw items of a text set as a string and of one set from a number or characters, as a renderer reads them.
    private static (DrawItem FromString, DrawItem FromBuffer) DrawBoth(string shown, Action<Text> set)
    {
        var rig = new UiRig();
        // Both texts take the same box and font size, so their items can be compared field by
        // field. With no effect each text gives one item, which the count of 2 relies on.
        var a = rig.Box("a", 100, 1700, 400, 120).AddComponent(new Text { Value = shown, FontSize = 64, Effect = TextEffect.None });
        var b = rig.Box("b", 100, 1700, 400, 120).AddComponent(new Text { FontSize = 64, Effect = TextEffect.None });
        set(b);
        var list = rig.Draw();
        Assert.Equal(2, list.Count);
        return (list[0], list[1]);
    }

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(7L, "7")]
    [InlineData(1234567L, "1234567")]
    [InlineData(-42L, "-42")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    public void A_number_shows_and_draws_the_characters_of_its_string_form(long value, string expected)
    {
        var (fromString, fromBuffer) = DrawBoth(expected, t => t.SetNumber(value));

        Assert.Null(fromBuffer.Text); // handed over as a view of the buffer, no string made
        Assert.Equal(expected, fromBuffer.TextSpan.ToString());
        Assert.True(fromString.TextSpan.SequenceEqual(fromBuffer.TextSpan));
        Assert.Equal(fromString.Position, fromBuffer.Position);
        Assert.Equal(fromString.Size, fromBuffer.Size);
        Assert.Equal(fromString.Width, fromBuffer.Width);
        var metrics = EstimatedUiMetrics.Instance;
        Assert.Equal(metrics.MeasureText(fromString.TextSpan, 64f), metrics.MeasureText(fromBuffer.TextSpan, 64f));
    }

    [Fact]
    public void Changing_a_number_or_characters_allocates_nothing_once_the_buffer_has_grown()
    {
        var text = new Text();
        text.SetNumber(long.MinValue); // the longest a number gets
        // These 51 characters exceed anything the loop writes, so the buffer has already grown
        // before measuring starts.
        text.SetChars("LEVEL 12 CLEAR  ·  40 DOWN  ·  +1200 COINS  ·  37 S");
        Span<char> line = stackalloc char[64];

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            text.SetNumber(i * 7919L);
            // Formats straight into the stack span, so the test's own formatting adds nothing to
            // the count of allocated bytes.
            line.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"LEVEL {i} CLEAR  ·  {i % 40} DOWN", out int n);
            text.SetChars(line[..n]);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The last pass has i = 999, and 999 % 40 = 39; this shows that the loop really changed
        // the text.
        Assert.Equal("LEVEL 999 CLEAR  ·  39 DOWN", text.Chars.ToString());
    }

    [Fact]
    public void Value_reads_the_buffered_characters_as_one_string_per_change()
    {
        var text = new Text();
        text.SetNumber(250);
        string first = text.Value;
        Assert.Equal("250", first);
        Assert.Same(first, text.Value); // made once, then kept
        text.SetNumber(250); // the same characters: nothing changes
        Assert.Same(first, text.Value);
        text.SetChars("+30");
        Assert.Equal("+30", text.Value);
        // Assigning a string must replace the buffered characters as well, or Chars would still
        // read +30.
        text.Value = "HOME";
        Assert.Equal("HOME", text.Chars.ToString());
        text.SetChars(ReadOnlySpan<char>.Empty);
        Assert.Equal("", text.Value);
    }

    [Fact]
    public void A_buffered_text_with_no_characters_draws_nothing()
    {
        var rig = new UiRig();
        var t = rig.Box("t", 0, 0, 100, 20).AddComponent(new Text());
        t.SetNumber(5);
        Assert.Equal(1, rig.Draw().Count);
        // Emptying the buffer after it held a digit shows that drawing goes by the current length
        // and not by leftover characters.
        t.SetChars("");
        Assert.Equal(0, rig.Draw().Count);
    }
}
