using System.Text.Json.Serialization;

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

    /// <summary>The verified run behind the entry (<c>GET /v1/runs/{id}</c>); null on boards of plain statistics.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? RunId { get; init; }

    /// <summary>When the run behind the entry was verified; null on boards of plain statistics.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public DateTimeOffset? AchievedAt { get; init; }
}
