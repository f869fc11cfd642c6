namespace Starwake.Leaderboard.Stores;

/// <summary>The account or leaderboard asked for does not exist; answered with 404.</summary>
public sealed class LeaderboardNotFoundException(string message) : Exception(message);
