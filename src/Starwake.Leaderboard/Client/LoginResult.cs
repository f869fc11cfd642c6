using Starwake.Leaderboard.Contracts;

namespace Starwake.Leaderboard.Client;

/// <summary>What the game learns from a login; the session ticket stays inside the client.</summary>
public sealed record LoginResult(string PlayerId, bool NewlyCreated, PlayerProfile? Profile);
