/*
 * Sets up ASP.NET Core's rate limiter with two fixed-window limits counted in this process.
 * Configure chains an address limiter and a ticket limiter, so a request needs a permit from both.
 * A refusal goes to OnRejected, which writes the 429 answer and its Retry-After.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Starwake.Leaderboard.Server;

/// <summary>Fixed-window limits per client address and, chained, per session ticket.</summary>
internal static class RateLimits
{
    public static void Configure(RateLimiterOptions limiter, LeaderboardServerOptions options)
    {
        var byAddress = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => Window(options.PermitsPerAddress, options.RateLimitWindow)));

        // The partition key is the header value: kept in memory for the window, never logged.
        var byTicket = PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            var ticket = BearerTicket.From(context.Request);
            // Requests without a ticket share one unlimited partition, so only their address is
            // counted.
            return ticket is null
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetFixedWindowLimiter(ticket, _ => Window(options.PermitsPerTicket, options.RateLimitWindow));
        });

        // The address is asked first, so a request refused there uses up no ticket permit.
        limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(byAddress, byTicket);
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.OnRejected = async (context, cancellationToken) =>
        {
            // A lease without retry metadata falls back to the whole window as the wait.
            var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : options.RateLimitWindow;
            // Rounded up and at least 1: 12.3 s gives 13, 0 s gives 1.
            var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
            context.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            await Results.Problem(
                    statusCode: StatusCodes.Status429TooManyRequests,
                    title: "Too many requests",
                    detail: $"Retry after {seconds} s.")
                .ExecuteAsync(context.HttpContext).ConfigureAwait(false);
        };
    }

    /// <summary>
    /// QueueLimit 0 refuses an excess request at once instead of holding it until the window
    /// renews.
    /// </summary>
    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new()
    {
        PermitLimit = permits,
        Window = window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
