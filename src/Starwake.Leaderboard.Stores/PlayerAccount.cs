namespace Starwake.Leaderboard.Stores;

/// <summary>An account found or created by its custom identifier.</summary>
public sealed record PlayerAccount(string PlayerId, bool NewlyCreated, string? DisplayName);
