namespace Starwake.Game.Services.Leaderboard;

/// <summary>
/// The wait between two attempts to reach the leaderboard service. The game waits in real time (this is
/// network code, not simulation); tests put in a delay they complete themselves, so nothing sleeps.
/// </summary>
public interface IRetryDelay
{
    /// <summary>Completes after <paramref name="delay"/>, or cancelled with <paramref name="cancellationToken"/>. Never blocks the caller.</summary>
    Task WaitAsync(TimeSpan delay, CancellationToken cancellationToken);
}
