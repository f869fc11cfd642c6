using Starwake.Engine;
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
        Assert.Equal(2, g.PlayUntilDeaths(2, 60 * 60 * 6, Parked));
        var bytes = g.Store.Load(ReplayNames.Last);
        Assert.NotNull(bytes);
        var rec = RecordingCodec.Read(bytes);
        Assert.Equal(g.Ship.coin, rec.Score);
        Assert.Single(rec.Events, e => e.Kind == ReplayEventKind.Revive);
        Assert.True(rec.Checkpoints.Count >= 10, $"{rec.Checkpoints.Count} checkpoints");

        var verdict = new ReplayVerifier().Verify(bytes, long.MaxValue, CancellationToken.None);
        Assert.True(verdict.Ok, verdict.Detail);
        Assert.Equal(rec.Score, verdict.Score);
        Assert.Equal(rec.Ticks, verdict.Ticks);
        Assert.Equal(mode == GameMode.Classic ? "Classic" : "Freestyle", verdict.Mode);
    }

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
            g.Ui.OnPauseGame();
            g.Host.StepFrames(10);
            g.Ui.RestartBtnPausePanel();
        }
        else
        {
            Assert.Equal(1, g.PlayUntilDeaths(1, 60 * 60 * 6, Parked));
            var first = RecordingCodec.Read(g.Store.Load(ReplayNames.Last)!);
            if (how == Again.RestartFromGameOver) g.Ui.RestartBtnGameOverPanel();
            else
            {
                g.Ui.GameOver2();
                g.Host.StepFrames(20);
                if (mode == GameMode.Classic) g.Ui.PressedButtonClassic(); else g.Ui.PressedButtonFreestyle();
            }
            Assert.True(g.Host.StepUntil(() => g.Recorder.Current is { } r && r.Seed != first.Seed, 10f), "the second run is not recorded");
        }
        Assert.Equal(1, g.PlayUntilDeaths(1, 60 * 60 * 6, new Vec2(700f, 350f)));
        var bytes = g.Store.Load(ReplayNames.Last)!;
        var rec = RecordingCodec.Read(bytes);
        Assert.Equal(g.Ship.coin, rec.Score);

        var verdict = new ReplayVerifier().Verify(bytes, long.MaxValue, CancellationToken.None);
        Assert.True(verdict.Ok, verdict.Detail);
        Assert.Equal(rec.Score, verdict.Score);
    }
}
