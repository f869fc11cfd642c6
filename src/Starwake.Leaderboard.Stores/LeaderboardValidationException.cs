namespace Starwake.Leaderboard.Stores;

/// <summary>A request value broke a rule; answered with 400 and the field's message.</summary>
public class LeaderboardValidationException(string field, string message) : Exception(message)
{
    public string Field { get; } = field;
}
