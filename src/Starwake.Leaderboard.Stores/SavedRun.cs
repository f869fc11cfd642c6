namespace Starwake.Leaderboard.Stores;

/// <summary>What storing a run gave.</summary>
/// <param name="Best">The player's best on the mode's board afterwards; null for an unranked run.</param>
public sealed record SavedRun(string RunId, int? Best);
