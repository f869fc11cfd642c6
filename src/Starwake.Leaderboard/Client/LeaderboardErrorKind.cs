namespace Starwake.Leaderboard.Client;

/// <summary>What went wrong with a leaderboard request.</summary>
public enum LeaderboardErrorKind
{
    /// <summary>No login has succeeded; the request was not sent.</summary>
    NotLoggedIn,

    /// <summary>The service could not be reached or did not answer in time.</summary>
    Network,

    /// <summary>A value was refused (400).</summary>
    InvalidRequest,

    /// <summary>The session ticket is missing, forged or expired (401).</summary>
    Unauthorized,

    /// <summary>No such account or leaderboard (404).</summary>
    NotFound,

    /// <summary>Too many requests (429); see <see cref="LeaderboardError.RetryAfter"/>.</summary>
    RateLimited,

    /// <summary>The service or the local store failed.</summary>
    ServiceError,

    /// <summary>The caller cancelled the request.</summary>
    Cancelled,
}
