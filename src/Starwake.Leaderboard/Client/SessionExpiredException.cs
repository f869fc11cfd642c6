namespace Starwake.Leaderboard.Client;

/// <summary>The embedded client's ticket no longer validates.</summary>
internal sealed class SessionExpiredException() : Exception("The session has expired; log in again.");
