/*
 * Builds failed results for the clients, with two fixed errors that are created once and shared by
 * the requests that fail that way.
 */
namespace Starwake.Leaderboard.Client;

/// <summary>Error results both clients share.</summary>
internal static class ClientErrors
{
    public static LeaderboardError NotLoggedIn { get; } = new()
    {
        Kind = LeaderboardErrorKind.NotLoggedIn,
        Message = "No login has succeeded; the request was not sent.",
    };

    public static LeaderboardError Cancelled { get; } = new()
    {
        Kind = LeaderboardErrorKind.Cancelled,
        Message = "The request was cancelled.",
    };

    /// <summary>
    /// T cannot be inferred from the error, so callers name it.
    /// </summary>
    public static LeaderboardResult<T> Fail<T>(LeaderboardError error) => LeaderboardResult<T>.Failure(error);
}
