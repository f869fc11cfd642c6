namespace Starwake.Leaderboard.Verification;

/// <summary>Every worker is busy and the queue is full: the run was not taken; send it again later (503).</summary>
public sealed class VerificationBusyException(int queueLength)
    : Exception($"Every verifier is busy and {queueLength} runs are waiting; send the run again later.")
{
    /// <summary>What a client is told to wait before sending again.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);
}
