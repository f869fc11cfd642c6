namespace Starwake.Leaderboard.Client;

/// <summary>An answer longer than the client reads; the rest of it is never read.</summary>
internal sealed class ResponseTooLargeException(int limit)
    : Exception($"The service's answer is larger than {limit} bytes; it was not read.");
