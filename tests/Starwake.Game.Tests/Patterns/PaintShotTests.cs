/*
 * Checks how a text picture becomes rows of bullets. Most tests register or load a picture as a
 * named asset, fire a PaintShot that finds it through _PaintDataText, and compare the rig's fired
 * bullets and log; two call the static helpers StartOffset and ParsePaintData directly.
 */
using Starwake.Engine;
using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Patterns;

public sealed class PaintShotTests
{
    [Fact]
    public void The_bottom_row_fires_first_at_the_start_angle_and_its_columns()
    {
        var rig = new PatternRig();
        // Mixed line breaks, a comment and a blank line leave three rows: ".*.", "***" and "*.*",
        // the last being the bottom one.
        rig.World.Assets.Register("test-pic", "# top comment\n.*.\r\n\r\n***\r*.*\n");
        var shot = rig.Pattern<PaintShot>(s => { s._PaintDataText = "test-pic"; s._PaintCenterAngle = 180f; s._BetweenAngle = 10f; s._NextLineDelay = 0.2f; });
        shot.Shot();
        var first = rig.Lines()[0];
        // Width 3 (odd): start 180 − 10; "*.*" → start and start + 2 × 10.
        Assert.Equal(new[] { 170f, 190f }, first.Select(f => f.Angle));
        rig.StepSeconds(1f);
        var lines = rig.Lines();
        Assert.Equal(new[] { 2, 3, 1 }, lines.Select(l => l.Count));
        Assert.Equal(new[] { 180f }, lines[2].Select(f => f.Angle));
        // Lines start on frames, so the gap may exceed the 0.2 s delay by up to one frame.
        Assert.InRange(lines[1][0].Time - lines[0][0].Time, 0.2f - 1e-4f, 0.2f + PatternRig.Dt + 1e-4f);
    }

    /// <summary>
    /// Odd widths give half the width, rounded down, times the step: 5 and 2 give 4. Even widths
    /// add half a step: 4 and 10 give 20 + 5 = 25.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, 0f)]
    [InlineData(3, 10f, 10f)]
    [InlineData(5, 2f, 4f)]
    [InlineData(2, 10f, 15f)]
    [InlineData(4, 10f, 25f)]
    public void The_start_offset_depends_on_the_first_row_width(int width, float between, float offset)
        => Assert.Equal(offset, PaintShot.StartOffset(width, between), 4);

    [Fact]
    public void Parsing_splits_on_every_line_break_drops_empty_and_comment_lines_and_reverses()
    {
        // Only a star becomes 1; the x counts as 0 like a dot. Rows may differ in width.
        var rows = PaintShot.ParsePaintData("#c\r\n*.\n\n.*x\r**\r\n", null);
        Assert.Equal(3, rows.Count);
        Assert.Equal(new[] { 1, 1 }, rows[0]);
        Assert.Equal(new[] { 0, 1, 0 }, rows[1]);
        Assert.Equal(new[] { 1, 0 }, rows[2]);
    }

    [Fact]
    public void An_empty_picture_warns_and_fires_nothing()
    {
        var rig = new PatternRig();
        rig.World.Assets.Register("empty", "");
        var shot = rig.Pattern<PaintShot>(s => s._PaintDataText = "empty");
        shot.Shot();
        rig.Step();
        Assert.Equal(new[] { "Cannot load paint data because PaintDataText file is empty." }, rig.Log.Lines);
        Assert.Empty(rig.Fired);
        Assert.False(shot._Shooting);
    }

    [Fact]
    public void A_picture_of_comments_only_fires_nothing_and_finishes()
    {
        var rig = new PatternRig();
        rig.World.Assets.Register("comments", "# nothing\n# here\n");
        var shot = rig.Pattern<PaintShot>(s => s._PaintDataText = "comments");
        // No step follows: the pattern finishes inside the call, and without the warning that
        // empty text gets.
        shot.Shot();
        Assert.Empty(rig.Fired);
        Assert.False(shot._Shooting);
        Assert.Empty(rig.Log.Lines);
    }

    [Theory]
    [InlineData("star")]
    [InlineData("heart")]
    [InlineData("skull")]
    [InlineData("wing")]
    [InlineData("vee")]
    public void Each_shipped_picture_loads_by_name_and_fires_one_bullet_per_star(string name)
    {
        var rig = new PatternRig();
        string? text = rig.World.Assets.LoadText(name);
        Assert.NotNull(text);
        // The expected counts come from the raw text, not from ParsePaintData, so a parsing error
        // cannot hide itself.
        int stars = text!.Split('\n').Where(l => !l.StartsWith('#')).Sum(l => l.Count(c => c == '*'));
        int rows = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(l => !l.StartsWith('#') && l.Trim().Length > 0);
        var shot = rig.Pattern<PaintShot>(s => { s._PaintDataText = name; s._NextLineDelay = 0.05f; });
        shot.Shot();
        rig.StepSeconds(2f);
        Assert.True(stars >= 10);
        Assert.Equal(stars, rig.Fired.Count);
        Assert.Equal(rows, rig.Lines().Count);
        Assert.Empty(rig.Log.Lines);
    }

    [Fact]
    public void Switching_the_picture_name_fires_the_new_picture()
    {
        var rig = new PatternRig();
        rig.World.Assets.Register("one", "*");
        rig.World.Assets.Register("three", "***");
        var shot = rig.Pattern<PaintShot>(s => s._PaintDataText = "one");
        shot.Shot();
        shot._PaintDataText = "three";
        shot.Shot();
        // 1 + 3 bullets: the name is looked up again for the second shot. A picture kept from the
        // first would give 2.
        Assert.Equal(4, rig.Fired.Count);
    }
}
