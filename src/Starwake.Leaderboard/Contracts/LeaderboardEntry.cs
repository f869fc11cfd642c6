namespace Starwake.Leaderboard.Contracts;

/// <summary>One row of a leaderboard.</summary>
public sealed record LeaderboardEntry
{
    /// <summary>Zero-based place on the board.</summary>
    public int Position { get; init; }

    public required string PlayerId { get; init; }

    /// <summary>Null when the player has not chosen a name.</summary>
    public string? DisplayName { get; init; }

    public int Value { get; init; }
}
