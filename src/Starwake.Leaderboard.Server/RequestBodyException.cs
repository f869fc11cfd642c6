namespace Starwake.Leaderboard.Server;

/// <summary>A body that is too large, empty or not the expected JSON; answered with 400.</summary>
public sealed class RequestBodyException(string message) : Exception(message);
