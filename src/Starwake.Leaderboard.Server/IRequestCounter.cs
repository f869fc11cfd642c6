namespace Starwake.Leaderboard.Server;

/// <summary>
/// Fixed-window request counts. A partition's window opens at its first request and lasts the
/// configured window; within it at most the partition's permits pass.
/// </summary>
internal interface IRequestCounter
{
    /// <summary>Counts one request in the partition; says whether it is within the permits and when the window reopens.</summary>
    ValueTask<LimitVerdict> CountAsync(string partition, int permits, CancellationToken cancellationToken);
}

/// <param name="Allowed">The request is within the partition's permits.</param>
/// <param name="Reopens">Time until the partition's window ends (and its count starts again).</param>
internal readonly record struct LimitVerdict(bool Allowed, TimeSpan Reopens);
