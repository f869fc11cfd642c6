namespace Starwake.Leaderboard.Contracts;

/// <summary>A problem-details error body (<c>application/problem+json</c>).</summary>
public sealed record LeaderboardProblem
{
    public string? Type { get; init; }

    public string? Title { get; init; }

    public int? Status { get; init; }

    public string? Detail { get; init; }

    /// <summary>Why a recorded run was refused (a <see cref="RunRefusal"/> name); null for other problems.</summary>
    public string? Reason { get; init; }

    /// <summary>Validation messages by field, for 400 answers.</summary>
    public Dictionary<string, string[]>? Errors { get; init; }
}
