/*
 * Records runs in RecordingGame, reads them back with RecordingCodec and replays them with
 * ReplayVerifier, to check that assisted and practice runs stay unranked. The recording's own
 * Ranked flag and the verifier's verdict are checked separately. A verdict can be Ok, meaning the
 * run replays as recorded, and still not be ranked. The last test depends on that difference: it
 * copies a genuine assisted run and changes only the flag.
 */
using Starwake.Engine;
using Starwake.Game.Flow;
using Starwake.Game.Replays;
using Starwake.Game.Tests.Replays;

namespace Starwake.Game.Tests.Feel;

// A recording of an assisted run says it is unranked, and the verifier never ranks one, whatever it claims.
public sealed class UnrankedReplayTests
{
    private static readonly Vec2 Parked = new(540f, 300f);

    /// <summary>
    /// Plays one Freestyle life from a fixed seed and returns the stored bytes of the last
    /// recording. The assist must be set before the run starts, because a run keeps the setting it
    /// began with.
    /// </summary>
    private static byte[] RecordOneLife(bool assist)
    {
        var g = new RecordingGame(21);
        g.World.Prefs.SetInt(PrefKeys.Assist, assist ? 1 : 0);
        g.Ui.PressedButtonFreestyle();
        // The product, 21,600, bounds the play. Getting 1 back shows that the ship really died
        // within it, so there is a finished recording to load.
        Assert.Equal(1, g.PlayUntilDeaths(1, 60 * 60 * 6, Parked));
        return g.Store.Load(ReplayNames.Last)!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_assisted_run_is_recorded_and_verified_as_unranked(bool assist)
    {
        var bytes = RecordOneLife(assist);
        var rec = RecordingCodec.Read(bytes);
        Assert.Equal(!assist, rec.Ranked);
        var verdict = new ReplayVerifier().Verify(bytes, long.MaxValue, CancellationToken.None);
        Assert.True(verdict.Ok, verdict.Detail);
        Assert.Equal(!assist, verdict.Ranked);
    }

    [Fact]
    public void A_practice_run_replays_from_its_level_and_is_never_ranked()
    {
        var g = new RecordingGame(21);
        g.World.Prefs.SetInt(PrefKeys.PracticeReached, 21);
        g.Ui.PressedButtonPractice();
        // No level button is pressed first, so the run starts at the choice the panel opens with,
        // the highest level reached.
        g.Ui.PressedButtonStartPractice(); // level 21
        Assert.Equal(1, g.PlayUntilDeaths(1, 60 * 60 * 10, Parked));
        var bytes = g.Store.Load(ReplayNames.Last)!;
        var rec = RecordingCodec.Read(bytes);
        Assert.False(rec.Ranked);
        // The recorded level is the one the run ended in, which may lie beyond the start, hence a
        // lower bound. The verdict below must then match it exactly.
        Assert.True(rec.Level >= 21, $"ended in level {rec.Level}");
        var verdict = new ReplayVerifier().Verify(bytes, long.MaxValue, CancellationToken.None);
        Assert.True(verdict.Ok, verdict.Detail);
        Assert.Equal(rec.Level, verdict.Level);
        Assert.False(verdict.Ranked);
    }

    [Fact]
    public void An_assisted_recording_that_claims_a_rank_is_not_ranked()
    {
        var rec = RecordingCodec.Read(RecordOneLife(assist: true));
        // The same run, every input and checkpoint kept, with the flag turned on.
        var claim = new RunRecording
        {
            GameVersion = rec.GameVersion, ContentHash = rec.ContentHash, Mode = rec.Mode, Seed = rec.Seed,
            PointerHeldBefore = rec.PointerHeldBefore, StickHeldBefore = rec.StickHeldBefore, Prefs = rec.Prefs,
            Ranked = true,
            Ticks = rec.Ticks, Score = rec.Score, Level = rec.Level, FinalHash = rec.FinalHash, End = rec.End,
        };
        // Inputs, events and checkpoints are copied whole, since a missing entry could make the
        // replay differ and fail the Ok check for a reason that has nothing to do with the rank.
        claim.Frames.AddRange(rec.Frames);
        claim.Events.AddRange(rec.Events);
        claim.Checkpoints.AddRange(rec.Checkpoints);
        var forged = RecordingCodec.Write(claim);
        // Makes sure the flag survived writing and reading. Without this, an unranked verdict
        // could simply mean that the claim was lost in the codec.
        Assert.True(RecordingCodec.Read(forged).Ranked);
        var verdict = new ReplayVerifier().Verify(forged, long.MaxValue, CancellationToken.None);
        Assert.True(verdict.Ok, verdict.Detail); // it replays as recorded
        Assert.False(verdict.Ranked);            // but is not ranked
    }
}
