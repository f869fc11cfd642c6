/*
 * Plays runs of the real game with scripted input, then has ReplayVerifier simulate the stored
 * recording again and expects the same outcome. Nearly every test follows one path: make a
 * RecordingGame, start a run from the menu, steer until the ship dies, load ReplayNames.Last and
 * verify it. The tests differ in what might leak from the live session into the run, such as an
 * earlier run, a held pointer, saved preferences, screen effects or lost window focus. The
 * verifier gets the recording alone, so any such state that isn't recorded shows up as a refusal.
 */
using Starwake.Engine;
using Starwake.Engine.Input;
using Starwake.Game.Flow;
using Starwake.Game.Replays;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Game.Tests.Replays;

/// <summary>Runs of the real game recorded with scripted per-tick input and re-played in fresh worlds.</summary>
public sealed class ReplayTests
{
    // The ship parked low in the middle: the first waves' fire reaches it within a minute or two.
    private static readonly Vec2 Parked = new(540f, 300f);

    [Theory]
    [InlineData(GameMode.Classic, 21)]
    [InlineData(GameMode.Freestyle, 5)]
    public void A_recorded_run_with_a_death_and_a_revival_replays_to_the_same_score_and_hashes(int mode, int seed)
    {
        var g = new RecordingGame(seed);
        if (mode == GameMode.Classic) g.Ui.PressedButtonClassic(); else g.Ui.PressedButtonFreestyle();
        // 60 * 60 * 6 is 21600 ticks, six minutes of play at 60 ticks a second. PlayUntilDeaths
        // revives the ship after the first death and stops at the second.
        Assert.Equal(2, g.PlayUntilDeaths(2, 60 * 60 * 6, Parked));
        var bytes = g.Store.Load(ReplayNames.Last);
        Assert.NotNull(bytes);
        var rec = RecordingCodec.Read(bytes);
        Assert.Equal(g.Ship.coin, rec.Score);
        // One revival for two deaths: the last death isn't revived.
        Assert.Single(rec.Events, e => e.Kind == ReplayEventKind.Revive);
        // Guards against a run so short that matching hashes would prove little.
        Assert.True(rec.Checkpoints.Count >= 10, $"{rec.Checkpoints.Count} checkpoints");

        var verdict = new ReplayVerifier().Verify(bytes, long.MaxValue, CancellationToken.None);
        Assert.True(verdict.Ok, verdict.Detail);
        Assert.Equal(rec.Score, verdict.Score);
        Assert.Equal(rec.Ticks, verdict.Ticks);
        Assert.Equal(mode == GameMode.Classic ? "Classic" : "Freestyle", verdict.Mode);
    }

    /// <summary>
    /// The ways to get from a first run to a second one in the same world.
    /// </summary>
    public enum Again { RestartFromGameOver, HomeThenStart, RestartFromPause }

    [Theory]
    [InlineData(Again.RestartFromGameOver, GameMode.Classic)]
    [InlineData(Again.HomeThenStart, GameMode.Classic)]
    [InlineData(Again.HomeThenStart, GameMode.Freestyle)]
    [InlineData(Again.RestartFromPause, GameMode.Freestyle)]
    public void A_later_run_of_a_session_replays_in_a_fresh_world(Again how, int mode)
    {
        var g = new RecordingGame(33);
        if (mode == GameMode.Classic) g.Ui.PressedButtonClassic(); else g.Ui.PressedButtonFreestyle();
        if (how == Again.RestartFromPause)
        {
            // Half a minute of play with power-ups and shakes running, then pause and restart.
            for (int i = 0; i < 1800 && !g.GameOverShown; i++) { g.Hand(); g.Host.Step(); }
            // On this path the first run is cut off by the restart, normally with no death.
            g.Ui.OnPauseGame();
            g.Host.StepFrames(10);
            g.Ui.RestartBtnPausePanel();
        }
        else
        {
            Assert.Equal(1, g.PlayUntilDeaths(1, 60 * 60 * 6, Parked));
            // Only the seed is needed, to tell the second run's recording from the first.
            var first = RecordingCodec.Read(g.Store.Load(ReplayNames.Last)!);
            if (how == Again.RestartFromGameOver) g.Ui.RestartBtnGameOverPanel();
            else
            {
                g.Ui.GameOver2();
                g.Host.StepFrames(20);
                if (mode == GameMode.Classic) g.Ui.PressedButtonClassic(); else g.Ui.PressedButtonFreestyle();
            }
            // PlayUntilDeaths begins by assuming that no game-over screen is open, so one left
            // from the first run would count as a new death. Waiting for a recording with another
            // seed rules that out.
            Assert.True(g.Host.StepUntil(() => g.Recorder.Current is { } r && r.Seed != first.Seed, 10f), "the second run is not recorded");
        }
        // The hand's Tick carries on from the first run, so there is no new 20-tick pause, and a
        // press may already be in progress when the second run begins.
        Assert.Equal(1, g.PlayUntilDeaths(1, 60 * 60 * 6, new Vec2(700f, 350f)));
        var bytes = g.Store.Load(ReplayNames.Last)!;
        var rec = RecordingCodec.Read(bytes);
        Assert.Equal(g.Ship.coin, rec.Score);

        var verdict = new ReplayVerifier().Verify(bytes, long.MaxValue, CancellationToken.None);
        Assert.True(verdict.Ok, verdict.Detail);
        Assert.Equal(rec.Score, verdict.Score);
    }

    [Fact]
    public void A_run_steered_with_the_pad_and_keys_replays_with_the_same_hashes()
    {
        var g = new RecordingGame(8);
        g.Ui.PressedButtonFreestyle();
        var input = g.World.Input;
        for (int t = 0; t < 60 * 60 * 6 && !g.GameOverShown; t++)
        {
            // The pad and key state is fed before each step. Button A is down for 45 ticks of
            // every 90, and the left key for ticks 101 to 129 of every 200, so the recording gets
            // presses and releases of both.
            input.FeedPadConnected(true);
            input.FeedPadAxis(PadAxis.LeftX, MathF.Sin(t * 0.05f));
            input.FeedPadAxis(PadAxis.LeftY, 0.5f * MathF.Cos(t * 0.03f));
            input.FeedPadButton(PadButton.A, t % 90 < 45);
            input.FeedKey(Key.Left, t % 200 is > 100 and < 130);
            g.Host.Step();
        }
        Assert.True(g.GameOverShown, "the pad-steered ship was never shot down");
        // PlayUntilDeaths, not used here, steps the same three frames after the last death before
        // the recording is read.
        g.Host.StepFrames(3);
        var bytes = g.Store.Load(ReplayNames.Last)!;
        var rec = RecordingCodec.Read(bytes);
        // Without these two checks the test could pass on a recording that had lost the pad or key
        // input. Held has one bit per button, at the button's number.
        Assert.Contains(rec.Frames, f => f.Feed.Pad.Connected && f.Feed.Pad.LeftX != 0f && (f.Feed.Pad.Held & (1u << (int)PadButton.A)) != 0);
        Assert.Contains(rec.Frames, f => (f.Feed.KeysHeld & InputFeed.Bit(Key.Left)) != 0);
        Assert.Equal(bytes, RecordingCodec.Write(rec));
        var verdict = new ReplayVerifier().Verify(bytes, long.MaxValue, CancellationToken.None);
        Assert.True(verdict.Ok, verdict.Detail);
        Assert.Equal(rec.Score, verdict.Score);
    }

    [Fact]
    public void A_finger_held_down_from_the_menu_into_the_run_replays_alike()
    {
        // Pressed on the menu at once and held into the run: the press must not carry anything into the run that a
        // fresh world would not have (a widget held, a drag begun before the ship was placed).
        var g = new RecordingGame(21);
        g.Ui.PressedButtonFreestyle();
        for (int t = 0; t < 60 * 60 * 4 && !g.GameOverShown; t++)
        {
            var at = new Vec2(540f + 400f * MathF.Sin(t * 0.021f), 380f + 220f * MathF.Sin(t * 0.013f));
            // Pressed once and never released, whereas Hand waits 20 ticks and lifts the pointer
            // now and then.
            if (t == 0) g.Host.PointerPress(at); else g.Host.PointerMove(at);
            g.Host.Step();
        }
        Assert.True(g.GameOverShown);
        g.Host.StepFrames(3);
        var rec = RecordingCodec.Read(g.Store.Load(ReplayNames.Last)!);
        // Proves that the case was reached: the recording says the pointer was down before the run
        // began.
        Assert.True(rec.PointerHeldBefore);
        var verdict = new ReplayVerifier().Verify(rec, long.MaxValue, CancellationToken.None);
        Assert.True(verdict.Ok, verdict.Detail);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_practice_or_assisted_run_replays_from_its_level_and_is_not_ranked(bool practice, bool assist)
    {
        var g = new RecordingGame(12);
        var prefs = new GamePrefs(g.World.Prefs);
        // The preferences are set before any menu button is pressed, so the run starts under them.
        prefs.PracticeReached = 12;
        prefs.Assist = assist;
        if (practice)
        {
            g.Ui.PressedButtonPractice();
            g.Ui.PressedPracticeLevelUpTen();
            g.Ui.PressedButtonStartPractice();
        }
        else g.Ui.PressedButtonClassic();
        Assert.Equal(1, g.PlayUntilDeaths(1, 60 * 60 * 6, new Vec2(540f, 300f)));
        var bytes = g.Store.Load(ReplayNames.Last)!;
        var rec = RecordingCodec.Read(bytes);
        // Outside practice the recorded start is 0, so an assisted run is unranked although it
        // starts like a normal one.
        Assert.Equal(practice ? 12 : 0, rec.PracticeStart);
        Assert.False(rec.Ranked);
        if (practice) Assert.True(rec.Level >= 12, $"level {rec.Level}");

        var verdict = new ReplayVerifier().Verify(bytes, long.MaxValue, CancellationToken.None);
        Assert.True(verdict.Ok, verdict.Detail);
        Assert.Equal(rec.Level, verdict.Level);
        Assert.False(verdict.Ranked);
    }

    [Fact]
    public void A_run_held_still_through_its_death_and_the_screen_punch_replays_alike()
    {
        // The death's flash and shake draw from the effects stream, which differs between a fresh world and this one:
        // the enemies' view of the field (when they may open fire) must not move with it.
        var g = new RecordingGame(4);
        g.Ui.PressedButtonFreestyle();
        // A single press without Hand keeps the pointer in one place through the death and the
        // effects after it.
        g.Host.PointerPress(new Vec2(540f, 300f));
        // The store starts empty, so the entry appearing means that this run has been written.
        Assert.True(g.Host.StepUntil(() => g.Store.Exists(ReplayNames.Last), 600f));
        var verdict = new ReplayVerifier().Verify(g.Store.Load(ReplayNames.Last)!, long.MaxValue, CancellationToken.None);
        Assert.True(verdict.Ok, verdict.Detail);
    }

    [Fact]
    public void A_run_started_while_the_window_was_out_of_focus_replays_alike()
    {
        // The focus went away on the menu (another window opened over the game) and came back during the run: the
        // pause on focus loss must see no loss at the start, in a fresh world as here.
        var g = new RecordingGame(9);
        var focus = Starwake.Engine.Input.WindowFocus.Of(g.World);
        focus.Focused = false;
        g.Host.StepFrames(10);
        g.Ui.PressedButtonFreestyle();
        // Focus returns only after recording has begun, so the first frame is captured without
        // focus and the change falls inside the run.
        Assert.True(g.Host.StepUntil(() => g.Recorder.Current != null, 10f));
        g.Host.StepFrames(30);
        focus.Focused = true;
        Assert.Equal(1, g.PlayUntilDeaths(1, 60 * 60 * 6, new Vec2(540f, 300f)));
        var rec = RecordingCodec.Read(g.Store.Load(ReplayNames.Last)!);
        // Shows that the recording did start unfocused; otherwise the replay would prove nothing
        // about focus.
        Assert.False(rec.Frames[0].Focused);
        var verdict = new ReplayVerifier().Verify(rec, long.MaxValue, CancellationToken.None);
        Assert.True(verdict.Ok, verdict.Detail);
    }
}
