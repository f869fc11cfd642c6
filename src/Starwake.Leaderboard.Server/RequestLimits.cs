using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Starwake.Leaderboard.Stores;

namespace Starwake.Leaderboard.Server;

/// <summary>
/// Fixed-window limits per client address and per session ticket. A request over either limit is
/// answered 429 with "Retry-After": the whole seconds until the fuller window reopens.
/// </summary>
internal sealed class RequestLimits(IRequestCounter counter, LeaderboardServerOptions options)
{
    public static IRequestCounter CreateCounter(IServiceProvider services, LeaderboardServerOptions options)
    {
        var local = new LocalRequestCounter(options.RateLimitWindow, options.Time);
        if (services.GetRequiredService<ILeaderboardStore>() is not RedisLeaderboardStore redis)
            return local;
        var logger = services.GetRequiredService<ILoggerFactory>().CreateLogger("Starwake.Leaderboard.Server.RequestLimits");
        return new RedisRequestCounter(redis.Connection, redis.KeyPrefix, options.RateLimitWindow, local, logger);
    }

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<NoRequestLimit>() is not null)
        {
            await next(context).ConfigureAwait(false);
            return;
        }

        var ct = context.RequestAborted;
        var byAddress = counter.CountAsync("addr:" + AddressOf(context), options.PermitsPerAddress, ct);
        // Tickets are credentials: the partition is the ticket's hash, never the ticket itself.
        var ticket = BearerTicket.From(context.Request);
        var byTicket = ticket is null
            ? ValueTask.FromResult(new LimitVerdict(true, TimeSpan.Zero))
            : counter.CountAsync("ticket:" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket))), options.PermitsPerTicket, ct);
        var address = await byAddress.ConfigureAwait(false);
        var session = await byTicket.ConfigureAwait(false);
        if (address.Allowed && session.Allowed)
        {
            await next(context).ConfigureAwait(false);
            return;
        }

        var wait = TimeSpan.Zero;
        if (!address.Allowed)
            wait = address.Reopens;
        if (!session.Allowed && session.Reopens > wait)
            wait = session.Reopens;
        var seconds = RetryAfterSeconds(wait);
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        await Results.Problem(
                statusCode: StatusCodes.Status429TooManyRequests,
                title: "Too many requests",
                detail: $"Retry after {seconds} s.")
            .ExecuteAsync(context).ConfigureAwait(false);
    }

    /// <summary>Whole seconds, rounded up so a client that waits them finds the window open; at least 1.</summary>
    public static int RetryAfterSeconds(TimeSpan wait) => Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds - 1e-9));

    private static string AddressOf(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress;
        if (address is null)
            return "unknown";
        return (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
    }
}

/// <summary>Endpoint metadata: the route is not counted against any limit (the health probe).</summary>
internal sealed class NoRequestLimit;
