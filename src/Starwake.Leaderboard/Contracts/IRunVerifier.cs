namespace Starwake.Leaderboard.Contracts;

/// <summary>Why a recorded run was refused.</summary>
public enum RunRefusal
{
    /// <summary>Accepted.</summary>
    None,
    /// <summary>Not a recording of this game: bad magic, truncated, garbage, an impossible field.</summary>
    Malformed,
    /// <summary>A recording of another format, game or content version (wave table, templates).</summary>
    OtherVersion,
    /// <summary>Re-played, the run did not end the way the recording says (a state hash or the final score differs).</summary>
    Diverged,
    /// <summary>The run is longer than the verifier plays (its tick limit).</summary>
    TooLong,
}

/// <summary>What re-playing a recorded run gave.</summary>
/// <param name="Mode">"Classic" or "Freestyle".</param>
/// <param name="Score">The score the re-played run ended with: the one to rank, never a number the client claims.</param>
/// <param name="Level">The level (from 1) the run ended in.</param>
/// <param name="Ticks">Simulation ticks played.</param>
/// <param name="Ranked">False for practice or assisted runs, which never reach a board.</param>
/// <param name="Refusal">Why it was refused, or <see cref="RunRefusal.None"/>.</param>
/// <param name="Detail">A short reason for the log (never a secret), e.g. the first tick that diverged.</param>
public sealed record RunVerdict(string Mode, long Score, int Level, long Ticks, bool Ranked, RunRefusal Refusal, string Detail)
{
    public bool Ok => Refusal == RunRefusal.None;
}

/// <summary>
/// Re-plays a recorded run headless and says how it ended. Implementations are thread-safe (each call plays in a
/// world of its own) and stop at <paramref name="maxTicks"/> or when <paramref name="cancel"/> fires.
/// </summary>
public interface IRunVerifier
{
    RunVerdict Verify(ReadOnlyMemory<byte> recording, long maxTicks, CancellationToken cancel);
}
