namespace Starwake.Leaderboard.Contracts;

/// <summary>A leaderboard listing, entries in display order.</summary>
public sealed record LeaderboardResponse
{
    public required IReadOnlyList<LeaderboardEntry> Entries { get; init; }
}
