using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Verification;

namespace Starwake.Leaderboard.Stores;

/// <summary>The embedded client's error results for what the shared service throws.</summary>
internal static class StoreErrors
{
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
        OperationCanceledException => ClientErrors.Cancelled,
        _ => new LeaderboardError
        {
            Kind = LeaderboardErrorKind.ServiceError,
            Message = $"The leaderboard store failed: {exception.GetType().Name}: {exception.Message}",
        },
    };
}
