namespace Starwake.Leaderboard.Stores;

/// <summary>A display name that breaks <see cref="DisplayNameRules"/>.</summary>
public sealed class DisplayNameValidationException(DisplayNameProblem problem, string message)
    : LeaderboardValidationException("displayName", message)
{
    public DisplayNameProblem Problem { get; } = problem;
}
