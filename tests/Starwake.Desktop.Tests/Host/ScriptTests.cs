/*
 * Tests the automation script language without a window: ScriptCommand.ParseScript turns text into
 * commands, and ScriptRunner carries them out one Tick at a time. FakeHost stands between the
 * runner and a game, so a test can make buttons or log lines appear between two ticks. Time is
 * only the delta handed to Tick, so timeouts of seconds pass at once. The runner tests read the
 * pointer, key and pad state after a tick, and Finished, Failed and Error for the outcome.
 */
using Starwake.Desktop.Automation;
using Starwake.Engine;
using Starwake.Engine.Input;

namespace Starwake.Desktop.Tests.Host;

public class ScriptTests
{
    /// <summary>
    /// Lines and Buttons are filled by the test to steer the runner.
    /// </summary>
    private sealed class FakeHost : IScriptHost
    {
        public readonly List<string> Lines = new();
        public readonly List<string> Shots = new();
        public Dictionary<string, Vec2> Buttons = new();
        /// <summary>
        /// Null means the button is not there yet, which the runner answers by looking again on
        /// later ticks.
        /// </summary>
        public Vec2? FindClickPoint(string name) => Buttons.TryGetValue(name, out var p) ? p : null;
        public void RequestScreenshot(string path) => Shots.Add(path);
        public IReadOnlyList<string> LogLines => Lines;
    }

    [Fact]
    public void Parses_every_command_with_quotes_and_comments()
    {
        var cmds = ScriptCommand.ParseScript("""
            # start a run
            wait 1.5
            click PressedButtonClassic
            expect-log "=> 02" 4
            drag 100 200 300 400 0.5
            key esc
            screenshot "/tmp/a b.png"
            expect-log HOME!!!
            wait-for BtnClassic 30
            type "Nova 7"
            """);
        // Ten script lines give nine commands, since the comment line yields none.
        Assert.Equal(new[] { ScriptVerb.Wait, ScriptVerb.Click, ScriptVerb.ExpectLog, ScriptVerb.Drag, ScriptVerb.Key, ScriptVerb.Screenshot, ScriptVerb.ExpectLog, ScriptVerb.WaitFor, ScriptVerb.Type }, cmds.Select(c => c.Verb));
        Assert.Equal(1.5f, cmds[0].Seconds);
        Assert.Equal(("=> 02", 4f), (cmds[2].Text, cmds[2].Seconds));
        Assert.Equal((new Vec2(100, 200), new Vec2(300, 400), 0.5f), (cmds[3].From, cmds[3].To, cmds[3].Seconds));
        Assert.Equal(Key.Escape, cmds[4].Key);
        Assert.Equal("/tmp/a b.png", cmds[5].Text);
        // An expect-log without a number falls back to the default timeout, and text without
        // spaces needs no quotes.
        Assert.Equal(ScriptCommand.DefaultExpectTimeout, cmds[6].Seconds);
        Assert.Equal(3, cmds[1].Line);
        Assert.Equal(("BtnClassic", 30f), (cmds[7].Text, cmds[7].Seconds));
        Assert.Equal("Nova 7", cmds[8].Text);
    }

    [Theory]
    [InlineData("jump 3", "unknown command")]
    [InlineData("wait", "usage")]
    [InlineData("wait soon", "number")]
    [InlineData("drag 1 2 3", "usage")]
    [InlineData("key hyperspace", "unknown key")]
    [InlineData("expect-log \"unterminated", "quote")]
    public void Errors_name_the_line(string line, string fragment)
    {
        var ex = Assert.Throws<FormatException>(() => ScriptCommand.ParseScript("wait 1\n" + line));
        Assert.Contains("line 2", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void Click_presses_and_releases_at_the_button_centre_once_it_exists()
    {
        var host = new FakeHost();
        var run = new ScriptRunner(ScriptCommand.ParseScript("click Play"), host);
        run.Tick(0.016f);
        Assert.False(run.OwnsPointer); // not there yet: keeps looking
        host.Buttons["Play"] = new Vec2(540, 700);
        var held = new List<bool>();
        // The position is checked on the released frames too: the pointer must still be on the
        // button when it lets go, or the release would land elsewhere.
        for (int i = 0; i < 6 && !run.Finished; i++) { run.Tick(0.016f); held.Add(run.PointerHeld); Assert.Equal(new Vec2(540, 700), run.PointerPosition); }
        Assert.True(run.Finished);
        // Three pressed frames, then two released ones, the last of which finishes the script.
        Assert.Equal(new[] { true, true, true, false, false }, held);
    }

    [Fact]
    public void Click_on_a_missing_button_fails_after_a_while()
    {
        var run = new ScriptRunner(ScriptCommand.ParseScript("click Nope"), new FakeHost());
        // 700 ticks of 1/60 s are about 11.7 s of script time, so the runner's own limit for
        // finding a button must be shorter.
        for (int i = 0; i < 700 && !run.Finished; i++) run.Tick(1 / 60f);
        Assert.True(run.Failed);
        Assert.Contains("Nope", run.Error);
    }

    [Fact]
    public void Expect_log_waits_for_lines_in_order_and_fails_on_timeout()
    {
        var host = new FakeHost();
        // Both commands look for the same text, which shows that a log line used by one
        // expectation cannot satisfy the next.
        var run = new ScriptRunner(ScriptCommand.ParseScript("expect-log \"=> 04\" 1\nexpect-log \"=> 04\" 1"), host);
        host.Lines.Add("=> 02");
        run.Tick(0.1f);
        host.Lines.Add("=> 04");
        run.Tick(0.1f);
        run.Tick(0.1f);
        Assert.False(run.Finished); // the second expectation needs a second matching line
        // Twelve ticks of 0.1 s make 1.2 s, past the second command's 1 s limit.
        for (int i = 0; i < 12; i++) run.Tick(0.1f);
        Assert.True(run.Failed);
        Assert.Contains("line 2", run.Error);
    }

    [Fact]
    public void Wait_for_holds_until_the_button_is_there_and_fails_after_its_timeout()
    {
        var host = new FakeHost();
        var run = new ScriptRunner(ScriptCommand.ParseScript("wait-for Play 1\nwait-for Gone 0.5"), host);
        // Five ticks are 0.5 s, half of the first command's limit, so it must still be waiting.
        for (int i = 0; i < 5; i++) run.Tick(0.1f);
        Assert.False(run.Finished);
        host.Buttons["Play"] = new Vec2(1, 1);
        run.Tick(0.1f);
        // With Play found, the second command runs; ten ticks give it 1 s against a limit of 0.5
        // s.
        for (int i = 0; i < 10; i++) run.Tick(0.1f);
        Assert.True(run.Failed);
        Assert.Contains("line 2", run.Error);
    }

    [Fact]
    public void Drag_moves_the_pointer_from_start_to_end_while_held()
    {
        var run = new ScriptRunner(ScriptCommand.ParseScript("drag 0 0 100 0 0.1"), new FakeHost());
        var xs = new List<float>();
        // Only held frames are recorded, so the position after release cannot affect the checks
        // below.
        for (int i = 0; i < 20 && !run.Finished; i++) { run.Tick(0.025f); if (run.PointerHeld) xs.Add(run.PointerPosition.X); }
        Assert.True(run.Finished);
        Assert.Equal(0f, xs[0]);
        // Zip pairs each position with the next one, so this rules out any step backwards.
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second >= p.First));
        Assert.True(xs[^1] > 50f);
    }

    [Fact]
    public void Parses_hold_pad_and_the_new_key_names()
    {
        var cmds = ScriptCommand.ParseScript("""
            hold left+up 1.5
            hold shift 0.2
            pad a
            pad rb 0.5
            pad stick 0.5 -2 1
            key p
            key b
            key rshift
            key tab
            """);
        Assert.Equal(new[] { ScriptVerb.Hold, ScriptVerb.Hold, ScriptVerb.Pad, ScriptVerb.Pad, ScriptVerb.PadStick, ScriptVerb.Key, ScriptVerb.Key, ScriptVerb.Key, ScriptVerb.Key },
            cmds.Select(c => c.Verb));
        Assert.Equal(new[] { Key.Left, Key.Up }, cmds[0].Keys);
        Assert.Equal(1.5f, cmds[0].Seconds);
        Assert.Equal(new[] { Key.LeftShift }, cmds[1].Keys);
        // A pad button without a time parses to 0 seconds; the runner turns that into a press of
        // three frames, as a later test shows.
        Assert.Equal((PadButton.A, 0f), (cmds[2].Pad, cmds[2].Seconds));
        Assert.Equal((PadButton.RightShoulder, 0.5f), (cmds[3].Pad, cmds[3].Seconds));
        // The stick's y of -2 becomes -1, while the x of 0.5 is already in range and stays.
        Assert.Equal((new Vec2(0.5f, -1f), 1f), (cmds[4].To, cmds[4].Seconds)); // clamped to the stick's range
        Assert.Equal(new[] { Key.P, Key.B, Key.RightShift, Key.Tab }, cmds.Skip(5).Select(c => c.Key));
    }

    [Theory]
    [InlineData("hold left", "usage")]
    [InlineData("hold warp 1", "unknown key")]
    [InlineData("hold left -1", "negative")]
    [InlineData("pad z", "unknown pad button")]
    [InlineData("pad stick 1 1", "usage")]
    [InlineData("pad a soon", "number")]
    public void Errors_in_the_new_commands_name_the_line(string line, string fragment)
    {
        // As in the earlier error test, the good first line makes the expected number 2.
        var ex = Assert.Throws<FormatException>(() => ScriptCommand.ParseScript("wait 1\n" + line));
        Assert.Contains("line 2", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void Hold_keeps_the_keys_down_for_its_time_then_releases_them()
    {
        // The trailing wait keeps the script running after the hold, so the release can be seen.
        // 0.1 s at 0.025 s a tick is four ticks with two keys down, then none.
        var run = new ScriptRunner(ScriptCommand.ParseScript("hold a+w 0.1\nwait 1"), new FakeHost());
        var held = new List<int>();
        for (int i = 0; i < 8; i++) { run.Tick(0.025f); held.Add(run.HeldKeys.Count); }
        Assert.Equal(new[] { 2, 2, 2, 2, 0, 0, 0, 0 }, held);
    }

    [Fact]
    public void Pad_presses_a_button_for_three_frames_holds_it_for_a_time_and_tilts_the_stick()
    {
        var run = new ScriptRunner(ScriptCommand.ParseScript("pad a\npad lt 0.05\npad stick 1 0 0.05\nwait 1"), new FakeHost());
        var seen = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            run.Tick(0.02f);
            seen.Add(string.Join(",", run.PadButtonsHeld) + (run.PadStick != Vec2.Zero ? "stick" : ""));
            Assert.True(run.UsesPad);
        }
        // Each action is followed by one empty frame, so a release is visible before the next
        // press. The timed ones last 0.05 s at 0.02 s a tick, 2.5 ticks, which rounds up to three
        // frames.
        Assert.Equal(new[] { "A", "A", "A", "", "LeftTrigger", "LeftTrigger", "LeftTrigger", "", "stick", "stick", "stick", "" }, seen);
    }

    [Fact]
    public void A_drag_is_released_by_the_script_at_its_end_point_not_by_the_mouse()
    {
        // The wait after the drag supplies the frames that follow the release, which the last
        // check indexes.
        var run = new ScriptRunner(ScriptCommand.ParseScript("drag 0 0 100 0 0.05\nwait 1"), new FakeHost());
        var frames = new List<(bool Owns, bool Held, float X)>();
        for (int i = 0; i < 8; i++) { run.Tick(0.02f); frames.Add((run.OwnsPointer, run.PointerHeld, run.PointerPosition.X)); }
        // The first frame that is not held; an index above 0 proves that the pointer was pressed
        // before it.
        int release = frames.FindIndex(f => !f.Held);
        Assert.True(release > 0);
        Assert.True(frames[release].Owns, "the release frame must come from the script");
        Assert.Equal(100f, frames[release].X);
        Assert.False(frames[release + 1].Owns); // then the mouse is back
    }
}
