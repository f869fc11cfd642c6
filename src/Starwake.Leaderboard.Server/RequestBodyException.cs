namespace Starwake.Leaderboard.Server;

/// <summary>A body that is too large, empty or not the expected JSON (400), or not JSON at all (415).</summary>
public sealed class RequestBodyException(string message, int statusCode = StatusCodes.Status400BadRequest) : Exception(message)
{
    public int StatusCode { get; } = statusCode;
}
