namespace Starwake.Leaderboard.Contracts;

/// <summary>Answer to <c>POST /v1/players/me/runs</c>: what re-playing the run gave, as stored.</summary>
public sealed record RunResponse
{
    public required string RunId { get; init; }

    /// <summary>"Classic" or "Freestyle".</summary>
    public required string Mode { get; init; }

    /// <summary>The re-played score (the one ranked).</summary>
    public int Score { get; init; }

    public int Level { get; init; }

    public long Ticks { get; init; }

    /// <summary>False for practice or assisted runs: stored, never on a board.</summary>
    public bool Ranked { get; init; }

    /// <summary>The player's best on the mode's board afterwards; null for an unranked run.</summary>
    public int? Best { get; init; }
}
