namespace Starwake.Game.Services.Leaderboard;

/// <summary>Waits on a system timer: the game's own clock stands still while it is paused, a reconnection should not.</summary>
public sealed class RealTimeRetryDelay : IRetryDelay
{
    public Task WaitAsync(TimeSpan delay, CancellationToken cancellationToken) => Task.Delay(delay, cancellationToken);
}
