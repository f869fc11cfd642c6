namespace Starwake.Leaderboard.Stores;

/// <summary>Settings shared by every store.</summary>
public sealed record LeaderboardStoreOptions
{
    public TimeSpan TicketLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>Clock for ticket expiry and for who reached a score first.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
