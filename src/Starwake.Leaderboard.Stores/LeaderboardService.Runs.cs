using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Verification;

namespace Starwake.Leaderboard.Stores;

/// <summary>Recorded runs: re-played before anything is stored, ranked with the replay's score.</summary>
public sealed partial class LeaderboardService
{
    /// <summary>The largest recording taken, in bytes (256 KB: hours of play).</summary>
    public const int DefaultMaxRunBytes = 256 * 1024;

    /// <summary>The pool that re-plays runs; null when this service takes none.</summary>
    public RunVerificationPool? Runs => runs;

    /// <summary>
    /// Re-plays the recording, then stores it and (for a ranked run) offers the replay's score to its mode's board.
    /// Throws <see cref="RunRefusedException"/> when the replay refuses it, <see cref="VerificationBusyException"/>
    /// when the queue is full and <see cref="RunsNotVerifiedException"/> when there is no verifier.
    /// </summary>
    public async Task<RunResponse> SubmitRunAsync(string playerId, ReadOnlyMemory<byte> recording, CancellationToken cancellationToken = default)
    {
        if (runs is null)
            throw new RunsNotVerifiedException();
        if (recording.IsEmpty)
            throw new RunRefusedException(RunRefusal.Malformed, "The recording is empty.");

        // A copy the caller cannot change while it is played and stored.
        var bytes = recording.ToArray();
        var verdict = await runs.VerifyAsync(bytes, cancellationToken).ConfigureAwait(false);
        if (!verdict.Ok)
            throw new RunRefusedException(verdict.Refusal, Describe(verdict));
        if (!RunModes.IsMode(verdict.Mode))
            throw new RunRefusedException(RunRefusal.Malformed, "The recording is not of a mode with a board.");
        if (verdict.Score < 0 || verdict.Score > int.MaxValue || verdict.Level < 0 || verdict.Ticks < 0)
            throw new RunRefusedException(RunRefusal.Malformed, "The replay ended with a score or level out of range.");

        var score = (int)verdict.Score;
        var saved = await store.SaveRunAsync(
            new NewRun(playerId, verdict.Mode, score, verdict.Level, verdict.Ticks, verdict.Ranked, bytes),
            cancellationToken).ConfigureAwait(false);
        return new RunResponse
        {
            RunId = saved.RunId,
            Mode = verdict.Mode,
            Score = score,
            Level = verdict.Level,
            Ticks = verdict.Ticks,
            Ranked = verdict.Ranked,
            Best = saved.Best,
        };
    }

    /// <summary>A ranked run's recording; unranked, dropped and unknown runs are not found.</summary>
    public async Task<StoredRun> GetRunAsync(string? runId, CancellationToken cancellationToken = default)
    {
        var run = Secrets.LooksLikeRunId(runId) ? await store.GetRunAsync(runId!, cancellationToken).ConfigureAwait(false) : null;
        if (run is null || !run.Ranked)
            throw new LeaderboardNotFoundException("No ranked run has this id.");
        return run;
    }

    private static string Describe(RunVerdict verdict) => verdict.Refusal switch
    {
        RunRefusal.Malformed => "The body is not a recording of this game.",
        RunRefusal.OtherVersion => "The recording is of another game or content version.",
        RunRefusal.Diverged => "Re-played, the run did not end the way it was recorded.",
        RunRefusal.TooLong => "The run is longer than this leaderboard re-plays.",
        _ => "The run was refused.",
    } + (string.IsNullOrWhiteSpace(verdict.Detail) ? "" : $" ({verdict.Detail})");
}
