/*
 * Checks how the server limits requests by address and by ticket, what wait it reports, and where
 * the counts are kept: in the instance itself or in a Redis shared by several instances. Tests
 * that need a server start their own with limits small enough to reach in a few calls. LoginAsync
 * sends requests that count against the caller's address, TicketAsync logs in and returns the
 * ticket, and ListAsync reads the board with it to use up that ticket's budget. Exact waits are
 * checked on a manual clock; the other tests use long windows or ranges.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Starwake.Leaderboard.Client;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Server;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Server;

public sealed class RateLimitTests
{
    [Fact]
    public async Task Too_many_requests_from_one_address_are_429_with_retry_after()
    {
        // A window of ten minutes on the real clock cannot run out between the first request and
        // the refused one.
        await using var server = await TestServer.StartAsync(o =>
        {
            o.PermitsPerAddress = 3;
            o.RateLimitWindow = TimeSpan.FromMinutes(10);
        });

        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await LoginAsync(server)).StatusCode);
        // The fourth request against a limit of three.
        using var refused = await LoginAsync(server);

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // Delta is filled only when the header gives seconds; a date would leave it null and fail
        // the next check.
        var retryAfter = refused.Headers.RetryAfter?.Delta;
        Assert.NotNull(retryAfter);
        Assert.InRange(retryAfter.Value, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(10));
        Assert.Equal("application/problem+json", refused.Content.Headers.ContentType?.MediaType);
        // The health probe is not counted.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("health")).StatusCode);
    }

    [Fact]
    public async Task Each_ticket_has_its_own_budget()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            // Far above the six requests made here, all from one address, so a refusal can come
            // only from the ticket limit.
            o.PermitsPerAddress = 1000;
            o.PermitsPerTicket = 2;
            o.RateLimitWindow = TimeSpan.FromMinutes(10);
        });
        var first = await TicketAsync(server);
        var second = await TicketAsync(server);

        Assert.Equal(HttpStatusCode.OK, (await ListAsync(server, first)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await ListAsync(server, first)).StatusCode);
        using var refused = await ListAsync(server, first);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter?.Delta);
        // The second ticket still gets through after the first was refused, although both come
        // from the same address.
        Assert.Equal(HttpStatusCode.OK, (await ListAsync(server, second)).StatusCode);
    }

    [Fact]
    public async Task The_client_reports_rate_limiting_with_the_wait()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.PermitsPerAddress = 1000;
            // One permit is enough for one read: the login carries no ticket yet and so does not
            // use it up.
            o.PermitsPerTicket = 1;
            o.RateLimitWindow = TimeSpan.FromMinutes(10);
        });
        using var client = server.NewClient();
        await client.LoginWithCustomId(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), true, true);

        Assert.True((await client.GetLeaderboard("Score", 0, 16)).IsSuccess);
        var refused = await client.GetLeaderboard("Score", 0, 16);

        Assert.Equal(LeaderboardErrorKind.RateLimited, refused.Error!.Kind);
        Assert.Equal(429, refused.Error.HttpStatus);
        // The client passes the server's header on as a value for code to use and as text in the
        // report.
        Assert.NotNull(refused.Error.RetryAfter);
        Assert.Contains("Retry after", refused.Error.Report, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Retry_after_is_the_time_left_in_the_window()
    {
        var clock = new ManualTimeProvider();
        await using var server = await TestServer.StartAsync(o =>
        {
            o.Time = clock;
            o.PermitsPerAddress = 2;
            o.RateLimitWindow = TimeSpan.FromSeconds(60);
        });

        // The first login opens the window at 0 s and the second, at 5 s, does not move it. The
        // third comes at 20 s and is refused with 60 - 20 = 40 s to wait.
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync(server)).StatusCode);
        clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync(server)).StatusCode);
        clock.Advance(TimeSpan.FromSeconds(15));
        Assert.Equal(TimeSpan.FromSeconds(40), (await LoginAsync(server)).Headers.RetryAfter?.Delta);
        // Now at 59.5 s. Half a second is left, which is reported as 1 s, since 0 would invite a
        // retry that is still refused. The refusal at 20 s has not prolonged the window.
        clock.Advance(TimeSpan.FromSeconds(39.5));
        using var almost = await LoginAsync(server);
        Assert.Equal(HttpStatusCode.TooManyRequests, almost.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(1), almost.Headers.RetryAfter?.Delta);
        Assert.Contains("Retry after 1 s.", await almost.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        // Waiting what the header said opens a fresh window.
        clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync(server)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync(server)).StatusCode);
        // The clock has stood still since the new window opened at 60 s, so the whole 60 s remain.
        Assert.Equal(TimeSpan.FromSeconds(60), (await LoginAsync(server)).Headers.RetryAfter?.Delta);
    }

    /// <summary>
    /// Any started second counts as a whole one: 0.001 gives 1 and 1.001 gives 2, while exactly 1.0
    /// stays 1.
    /// </summary>
    [Theory]
    [InlineData(0.001, 1)]
    [InlineData(0.999, 1)]
    [InlineData(1.0, 1)]
    [InlineData(1.001, 2)]
    [InlineData(59.2, 60)]
    public void Retry_after_rounds_up_to_whole_seconds(double seconds, int expected)
    {
        Assert.Equal(expected, RequestLimits.RetryAfterSeconds(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public async Task The_limits_and_window_come_from_the_command_line()
    {
        var clock = new ManualTimeProvider();
        await using var server = await TestServer.StartAsync(
            o => o.Time = clock,
            args: ["--address-limit", "5", "--ticket-limit", "2", "--limit-window", "30"]);
        // Read from the server's own container, so these are the values it runs with after the
        // arguments are parsed.
        var options = server.Services.GetRequiredService<LeaderboardServerOptions>();
        Assert.Equal((5, 2, TimeSpan.FromSeconds(30)), (options.PermitsPerAddress, options.PermitsPerTicket, options.RateLimitWindow));

        // The login at 0 s opens the address's window. The first read at 10 s opens the ticket's,
        // which ends at 40 s, so the refusal at 20 s leaves 20 s to wait.
        var ticket = await TicketAsync(server);
        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.OK, (await ListAsync(server, ticket)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await ListAsync(server, ticket)).StatusCode);
        clock.Advance(TimeSpan.FromSeconds(10));
        using var byTicket = await ListAsync(server, ticket);
        Assert.Equal(HttpStatusCode.TooManyRequests, byTicket.StatusCode);
        // The ticket's window opened 10 s after the address's: the wait is the ticket's, not the address's 10 s.
        Assert.Equal(TimeSpan.FromSeconds(20), byTicket.Headers.RetryAfter?.Delta);

        // At 41 s both windows have ended. Five logins fill a new one for the address, and the
        // sixth, at the same instant, is told to wait the full 30 s.
        clock.Advance(TimeSpan.FromSeconds(21));
        for (var i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.OK, (await LoginAsync(server)).StatusCode);
        using var byAddress = await LoginAsync(server);
        Assert.Equal(HttpStatusCode.TooManyRequests, byAddress.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(30), byAddress.Headers.RetryAfter?.Delta);
    }

    /// <summary>
    /// Limits must be whole numbers above zero, a window of 86401 s (a day and one second) is too
    /// long, and a proxy has to be given as an address, not a host name.
    /// </summary>
    [Theory]
    [InlineData("--address-limit", "0")]
    [InlineData("--address-limit", "-5")]
    [InlineData("--address-limit", "many")]
    [InlineData("--ticket-limit", "1.5")]
    [InlineData("--limit-window", "0")]
    [InlineData("--limit-window", "86401")]
    [InlineData("--trusted-proxy", "proxy.example")]
    public void Bad_limit_options_are_refused(string option, string value)
    {
        // Build itself must throw, before any server runs, and Assert.Throws accepts exactly
        // ArgumentException, not a derived type. The message has to name the option so the
        // operator knows which argument to correct.
        var error = Assert.Throws<ArgumentException>(() => LeaderboardServer.Build(["--urls", "http://127.0.0.1:0", option, value]));

        Assert.Contains(option, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_forwarded_address_counts_only_from_a_trusted_proxy(bool trusted)
    {
        await using var server = await TestServer.StartAsync(
            o => o.PermitsPerAddress = 1,
            args: trusted ? ["--trusted-proxy", "127.0.0.1"] : []);

        using var first = await LoginAsync(server, forwardedFor: "203.0.113.7");
        using var second = await LoginAsync(server, forwardedFor: "203.0.113.8");
        using var again = await LoginAsync(server, forwardedFor: "203.0.113.7");

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        // Untrusted, the header is the client's own claim: both requests are the loopback client's.
        Assert.Equal(trusted ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, second.StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, again.StatusCode);
    }

    [Fact]
    public async Task An_untrusted_hop_before_the_proxy_is_not_believed()
    {
        await using var server = await TestServer.StartAsync(o => o.PermitsPerAddress = 1, args: ["--trusted-proxy", "127.0.0.1"]);

        // Only the address the trusted proxy saw counts; what the client wrote before it is ignored.
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync(server, forwardedFor: "198.51.100.1, 203.0.113.9")).StatusCode);
        // The first address in the header differs from the previous request but the last one is
        // the same, so both share one budget of a single permit. Were the first one used, each
        // invented address would bring a new budget.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await LoginAsync(server, forwardedFor: "198.51.100.2, 203.0.113.9")).StatusCode);
    }

    /// <summary>
    /// Uses the counter directly, without a server, to see how many keys it holds in memory.
    /// </summary>
    [Fact]
    public void Ended_windows_are_forgotten()
    {
        var clock = new ManualTimeProvider();
        var counter = new LocalRequestCounter(TimeSpan.FromSeconds(60), clock);
        // The keys are plain strings to the counter, so it does not matter that the last number
        // runs past 255. Each gets a window of its own.
        for (var i = 0; i < 500; i++)
            counter.Count("addr:10.0.0." + i, 5);
        Assert.Equal(500, counter.PartitionsHeld);

        // One second past the end of all 500 windows. Counting a single known key then opens a new
        // window for it, and the other 499 must be gone; otherwise memory would grow with each
        // address ever seen.
        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.True(counter.Count("addr:10.0.0.1", 5).Allowed);

        Assert.Equal(1, counter.PartitionsHeld);
    }

    [Fact]
    public async Task While_redis_is_down_each_instance_still_counts_and_says_so()
    {
        var logs = new CapturingLoggerProvider();
        await using var server = await TestServer.StartAsync(
            o =>
            {
                o.Store = StoreKind.Redis;
                // The port comes from ClosedPort, so no Redis answers there, and the 300 ms
                // connect timeout keeps the failed attempt short.
                o.Redis = $"127.0.0.1:{ClosedPort.Find()},connectTimeout=300";
                o.PermitsPerAddress = 2;
            },
            b => b.Logging.AddProvider(logs));

        // Routes that never reach the store, so only the limiter answers.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("v1/nothing")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("v1/nothing")).StatusCode);
        // The two 404 answers used up both permits, so unknown routes count as well, and the limit
        // holds without Redis.
        using var refused = await server.Http.GetAsync("v1/nothing");

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // Counted at once, without sending a command to wait out its timeout.
        Assert.Contains(logs.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("counted by this instance alone while Redis cannot be reached (not connected)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Needs a live Redis, whose address comes from RedisGate.
    /// </summary>
    [RedisFact]
    public async Task InstancesOnOneRedisShareEachAddressesLimit()
    {
        // A new prefix for each run keeps its counts apart from other data in the same Redis and
        // lets the cleanup find just its own keys.
        var prefix = $"starwake-test:{Guid.NewGuid():N}:";
        // Both servers take the same settings; with different prefixes they would count
        // separately.
        void OnRedis(LeaderboardServerOptions o)
        {
            o.Store = StoreKind.Redis;
            o.Redis = RedisGate.RequireAddress();
            o.RedisKeyPrefix = prefix;
            o.PermitsPerAddress = 3;
            o.RateLimitWindow = TimeSpan.FromSeconds(60);
        }

        await using var first = await TestServer.StartAsync(OnRedis);
        await using var second = await TestServer.StartAsync(OnRedis);
        try
        {
            // Three requests spread over two instances use up the shared limit of three. Counted
            // alone, the first instance would stand at 3 and the second at 2 even after the last
            // two requests, and neither would refuse.
            Assert.Equal(HttpStatusCode.OK, (await LoginAsync(first)).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await LoginAsync(second)).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await LoginAsync(first)).StatusCode);
            using var refused = await LoginAsync(second);
            using var alsoRefused = await LoginAsync(first);

            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            Assert.Equal(HttpStatusCode.TooManyRequests, alsoRefused.StatusCode);
            // The real clock runs here, so up to five seconds may pass between the first request
            // and the refusal.
            Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value, TimeSpan.FromSeconds(55), TimeSpan.FromSeconds(60));
            // The counts live in Redis, under the board's prefix, with the window as their lifetime.
            using var redis = await ConnectionMultiplexer.ConnectAsync(RedisGate.RequireAddress());
            // Both instances must have written to one and the same key. Single also expects that
            // the connection knows just one Redis server.
            var keys = redis.GetServers().Single().Keys(pattern: prefix + "limit:*").ToList();
            var key = Assert.Single(keys);
            Assert.Equal(prefix + "limit:addr:127.0.0.1", (string)key!);
            // A key without an expiry gives null, which becomes zero and falls outside the range,
            // so a count that would never expire fails here.
            Assert.InRange(await redis.GetDatabase().KeyTimeToLiveAsync(key) ?? TimeSpan.Zero, TimeSpan.FromSeconds(50), TimeSpan.FromSeconds(60));
        }
        finally
        {
            // Runs after a failed assertion too, so no keys stay behind. It opens its own
            // connection because the one above is local to the try block.
            using var redis = await ConnectionMultiplexer.ConnectAsync(RedisGate.RequireAddress());
            foreach (var key in redis.GetServers().Single().Keys(pattern: prefix + "*"))
                await redis.GetDatabase().KeyDeleteAsync(key);
        }
    }

    /// <summary>
    /// The same sharing for tickets, and a check that the ticket itself does not show up in a key
    /// name.
    /// </summary>
    [RedisFact]
    public async Task TicketsAreCountedInRedisByTheirHashOnly()
    {
        var prefix = $"starwake-test:{Guid.NewGuid():N}:";
        void OnRedis(LeaderboardServerOptions o)
        {
            o.Store = StoreKind.Redis;
            o.Redis = RedisGate.RequireAddress();
            o.RedisKeyPrefix = prefix;
            o.PermitsPerTicket = 2;
        }

        await using var first = await TestServer.StartAsync(OnRedis);
        await using var second = await TestServer.StartAsync(OnRedis);
        try
        {
            // Issued by the first instance and used on both, which works because sessions are kept
            // in the common store too.
            var ticket = await TicketAsync(first);
            Assert.Equal(HttpStatusCode.OK, (await ListAsync(first, ticket)).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await ListAsync(second, ticket)).StatusCode);
            // Only the second read on this instance, so its own count would still allow it; the
            // refusal shows that the read on the other one was added.
            Assert.Equal(HttpStatusCode.TooManyRequests, (await ListAsync(first, ticket)).StatusCode);

            using var redis = await ConnectionMultiplexer.ConnectAsync(RedisGate.RequireAddress());
            var keys = redis.GetServers().Single().Keys(pattern: prefix + "limit:*").Select(k => (string)k!).ToList();
            // The key must hold the SHA-256 of the ticket's UTF-8 text in upper-case hex. A ticket
            // gives access to its session, so anyone listing the keys would otherwise be able to
            // use it.
            Assert.Contains(prefix + "limit:ticket:" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket))), keys);
            Assert.DoesNotContain(keys, k => k.Contains(ticket, StringComparison.Ordinal));
        }
        finally
        {
            using var redis = await ConnectionMultiplexer.ConnectAsync(RedisGate.RequireAddress());
            foreach (var key in redis.GetServers().Single().Keys(pattern: prefix + "*"))
                await redis.GetDatabase().KeyDeleteAsync(key);
        }
    }

    /// <summary>
    /// The connection itself still comes from loopback; only the header claims another address. The
    /// response is returned unchecked, as callers also expect 429.
    /// </summary>
    private static Task<HttpResponseMessage> LoginAsync(TestServer server, string forwardedFor)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "v1/login/custom-id")
        {
            Content = new StringContent($$"""{"customId":"{{Convert.ToHexString(RandomNumberGenerator.GetBytes(16))}}","createAccount":true}""", Encoding.UTF8, "application/json"),
        };
        request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        return server.Http.SendAsync(request);
    }

    /// <summary>
    /// A new random device each time, so repeated logins have only the address in common.
    /// </summary>
    private static Task<HttpResponseMessage> LoginAsync(TestServer server) =>
        server.Http.PostAsync(
            "v1/login/custom-id",
            new StringContent($$"""{"customId":"{{Convert.ToHexString(RandomNumberGenerator.GetBytes(16))}}","createAccount":true}""", Encoding.UTF8, "application/json"));

    /// <summary>
    /// Uses one of the address's permits, which tests with a low address limit have to allow for. A
    /// refused login throws here.
    /// </summary>
    private static async Task<string> TicketAsync(TestServer server)
    {
        using var response = await LoginAsync(server);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LoginResponse))!.SessionTicket;
    }

    /// <summary>
    /// Builds a new request on each call because HttpClient refuses to send the same message twice.
    /// </summary>
    private static Task<HttpResponseMessage> ListAsync(TestServer server, string ticket)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "v1/leaderboards/Score?start=0&max=16");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return server.Http.SendAsync(request);
    }
}
