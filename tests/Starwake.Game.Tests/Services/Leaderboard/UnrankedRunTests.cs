using Starwake.Engine;
using Starwake.Game.Flow;
using Starwake.Game.Replays;
using Starwake.Game.Tests.Replays;

namespace Starwake.Game.Tests.Services.Leaderboard;

/// <summary>An assisted run is recorded as unranked, and re-playing it keeps it unranked whatever its header says.</summary>
[Collection("GameSingletons")]
public sealed class UnrankedRunTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_is_ranked_only_when_it_was_played_without_the_assist(bool assist)
    {
        var g = new RecordingGame(21);
        g.World.Prefs.SetInt(PrefKeys.Assist, assist ? 1 : 0);
        g.Ui.PressedButtonClassic();
        Assert.Equal(1, g.PlayUntilDeaths(1, 60 * 60 * 10, new Vec2(540f, 300f)));
        var bytes = g.Store.Load(ReplayNames.Last)!;
        var rec = RecordingCodec.Read(bytes);

        var verdict = new ReplayVerifier().Verify(bytes, long.MaxValue, CancellationToken.None);
        // The header edited to say "ranked": the replay, played with the assist it was recorded with, still says no.
        var claimed = new RunRecording
        {
            GameVersion = rec.GameVersion, ContentHash = rec.ContentHash, Mode = rec.Mode, Seed = rec.Seed,
            PointerHeldBefore = rec.PointerHeldBefore, StickHeldBefore = rec.StickHeldBefore, Ranked = true, Prefs = rec.Prefs,
            Ticks = rec.Ticks, Score = rec.Score, Level = rec.Level, FinalHash = rec.FinalHash, End = rec.End,
        };
        claimed.Frames.AddRange(rec.Frames);
        claimed.Events.AddRange(rec.Events);
        claimed.Checkpoints.AddRange(rec.Checkpoints);
        var edited = new ReplayVerifier().Verify(RecordingCodec.Write(claimed), long.MaxValue, CancellationToken.None);

        Assert.Equal(!assist, rec.Ranked);
        Assert.True(verdict.Ok, verdict.Detail);
        Assert.Equal(!assist, verdict.Ranked);
        Assert.True(edited.Ok, edited.Detail);
        Assert.Equal(!assist, edited.Ranked);
    }
}
