namespace Starwake.Leaderboard.Server;

/// <summary>The server cannot start (data folder, listening address, store); the message is the one line the operator sees.</summary>
public sealed class ServerStartException(string message, Exception? inner = null) : Exception(message, inner);
