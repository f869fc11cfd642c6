using Starwake.Leaderboard.Stores;
using Starwake.Leaderboard.Verification;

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

    public static LeaderboardResult<T> Fail<T>(LeaderboardError error) => LeaderboardResult<T>.Failure(error);

    /// <summary>Maps the shared service's exceptions the way the server maps them to statuses.</summary>
    public static LeaderboardError FromException(Exception exception) => exception switch
    {
        LeaderboardValidationException validation => new LeaderboardError
        {
            Kind = LeaderboardErrorKind.InvalidRequest,
            Message = "One or more validation errors occurred.",
            Details = new Dictionary<string, string[]> { [validation.Field] = [validation.Message] },
        },
        LeaderboardNotFoundException notFound => new LeaderboardError
        {
            Kind = LeaderboardErrorKind.NotFound,
            Message = notFound.Message,
        },
        RunRefusedException refused => new LeaderboardError
        {
            Kind = LeaderboardErrorKind.InvalidRequest,
            Message = refused.Message,
            Reason = refused.Reason.ToString(),
        },
        VerificationBusyException busy => new LeaderboardError
        {
            Kind = LeaderboardErrorKind.ServiceError,
            Message = busy.Message,
            RetryAfter = VerificationBusyException.RetryAfter,
        },
        RunsNotVerifiedException notVerified => new LeaderboardError
        {
            Kind = LeaderboardErrorKind.ServiceError,
            Message = notVerified.Message,
        },
        OperationCanceledException => Cancelled,
        _ => new LeaderboardError
        {
            Kind = LeaderboardErrorKind.ServiceError,
            Message = $"The leaderboard store failed: {exception.GetType().Name}: {exception.Message}",
        },
    };
}
