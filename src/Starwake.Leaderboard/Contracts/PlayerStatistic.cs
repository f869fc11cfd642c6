using System.Text.Json.Serialization;

namespace Starwake.Leaderboard.Contracts;

/// <summary>One statistic of a player; the body of <c>POST /v1/players/me/statistics</c> is an array of these.</summary>
public sealed record PlayerStatistic
{
    [JsonRequired]
    public string? Name { get; init; }

    [JsonRequired]
    public int Value { get; init; }
}
