namespace Starwake.Leaderboard.Contracts;

/// <summary>The player's best value of each statistic sent, after the update.</summary>
public sealed record StatisticsResponse
{
    public required IReadOnlyList<PlayerStatistic> Statistics { get; init; }
}
