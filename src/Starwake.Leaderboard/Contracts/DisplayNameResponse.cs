namespace Starwake.Leaderboard.Contracts;

/// <summary>The display name as stored (normalised and trimmed).</summary>
public sealed record DisplayNameResponse
{
    public required string DisplayName { get; init; }
}
