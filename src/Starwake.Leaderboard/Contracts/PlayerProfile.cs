namespace Starwake.Leaderboard.Contracts;

/// <summary>The public part of a player's account.</summary>
public sealed record PlayerProfile
{
    /// <summary>Null until the player has chosen a name.</summary>
    public string? DisplayName { get; init; }
}
