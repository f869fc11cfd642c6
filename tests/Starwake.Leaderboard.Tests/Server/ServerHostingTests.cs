/*
 * Covers the choices made when the server is hosted: which store it uses, where its data lies, how
 * SQLite syncs, what health reports and what the logs may contain. Tests of refused or folder
 * options call LeaderboardServer.Build directly, since those show before the server listens. The
 * others start a TestServer and talk to it over HTTP or resolve its services. The Redis test works
 * under a random key prefix and removes its keys afterwards.
 */
using System.Net;
using System.Security.Cryptography;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Server;
using Starwake.Leaderboard.Stores;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Server;

public sealed class ServerHostingTests
{
    [Fact]
    public async Task Health_is_503_when_redis_cannot_be_reached()
    {
        // The start itself must succeed with nothing listening on the Redis port. The process is
        // up and answers, and only the health check tells that its store is out of reach.
        await using var server = await TestServer.StartAsync(o =>
        {
            o.Store = StoreKind.Redis;
            o.Redis = $"127.0.0.1:{ClosedPort.Find()},connectTimeout=500";
        });

        using var response = await server.Http.GetAsync("health");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
    }

    [RedisFact]
    public async Task TheServerRunsOnRedis()
    {
        // A fresh prefix keeps the keys of this run apart from other data in the same Redis and
        // gives the cleanup a pattern that matches nothing else.
        var prefix = $"starwake-test:{Guid.NewGuid():N}:";
        await using var server = await TestServer.StartAsync(o =>
        {
            o.Store = StoreKind.Redis;
            o.Redis = RedisGate.RequireAddress();
            o.RedisKeyPrefix = prefix;
        });
        try
        {
            using var client = server.NewClient();
            Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("health")).StatusCode);
            Assert.True((await client.LoginWithCustomId(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), true, true)).IsSuccess);
            await client.UpdateStatistics([new PlayerStatistic { Name = "Score", Value = 12 }]);

            var entry = Assert.Single((await client.GetLeaderboard("Score", 0, 16)).Value!);
            Assert.Equal((client.PlayerId, 12), (entry.PlayerId, entry.Value));
        }
        finally
        {
            // Runs even when an assertion failed, so no test keys stay behind. It opens a
            // connection of its own, because listing keys is asked of a Redis server and not of
            // the leaderboard.
            using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(RedisGate.RequireAddress());
            foreach (var key in redis.GetServers().Single().Keys(pattern: prefix + "*"))
                await redis.GetDatabase().KeyDeleteAsync(key);
        }
    }

    [Fact]
    public void Redis_without_an_address_is_refused()
    {
        // The message has to name the missing option, so that an operator can see what to add.
        var error = Assert.Throws<ArgumentException>(() => LeaderboardServer.Build(["--urls", "http://127.0.0.1:0", "--store", "redis"]));

        Assert.Contains("--redis", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_store_is_refused()
    {
        Assert.Throws<ArgumentException>(() => LeaderboardServer.Build(["--urls", "http://127.0.0.1:0", "--store", "paper"]));
    }

    [Fact]
    public async Task The_command_line_chooses_the_data_folder()
    {
        using var folder = new TempFolder();
        // Build alone creates the database file; the app is never started, only disposed.
        var app = LeaderboardServer.Build(["--urls", "http://127.0.0.1:0", "--data-dir", folder.Path, "--store", "sqlite"]);
        await using (app)
        {
            Assert.True(File.Exists(Path.Combine(folder.Path, LeaderboardServerOptions.DatabaseFileName)));
        }
    }

    /// <summary>
    /// SQLite reports the level as a number: 1 is NORMAL and 2 is FULL. The null row passes no
    /// option and so checks the default.
    /// </summary>
    [Theory]
    [InlineData(null, 1L)]
    [InlineData("normal", 1L)]
    [InlineData("full", 2L)]
    public async Task The_command_line_sets_sqlites_synchronous_level(string? level, long expected)
    {
        await using var server = await TestServer.StartAsync(args: level is null ? [] : ["--sqlite-synchronous", level]);

        var store = Assert.IsType<SqliteLeaderboardStore>(server.Services.GetRequiredService<ILeaderboardStore>());

        Assert.Equal(expected, await store.PragmaAsync("synchronous"));
        Assert.Equal(1L, await store.PragmaAsync("foreign_keys"));
    }

    [Fact]
    public async Task Logs_never_hold_device_ids_tickets_or_the_authorization_header()
    {
        var logs = new CapturingLoggerProvider();
        await using var server = await TestServer.StartAsync(configureBuilder: b => b.Logging.AddProvider(logs));
        // The id is random, so finding it in a log line cannot be a coincidence.
        var device = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        using var client = server.NewClient();

        await client.LoginWithCustomId(device, true, true);
        await client.UpdateDisplayName("Logged Pilot");
        await client.UpdateStatistics([new PlayerStatistic { Name = "Score", Value = 3 }]);
        await client.GetLeaderboard("Score", 0, 16);
        await client.GetLeaderboardAroundPlayer("Score", 16);
        // A rejected ticket is a likely thing to log. Building the device id into it means that a
        // logged header or token would be caught by the checks on the id too.
        using var bad = new HttpRequestMessage(HttpMethod.Get, "v1/leaderboards/Score") { Headers = { { "Authorization", "Bearer forged-" + device } } };
        await server.Http.SendAsync(bad);

        // Proves that lines were captured at all; on an empty log the three checks below would
        // pass without showing anything.
        Assert.Contains(logs.Lines, line => line.Contains("Now listening on", StringComparison.Ordinal));
        Assert.DoesNotContain(logs.Lines, line => line.Contains(device, StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(logs.Lines, line => line.Contains("Bearer", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(logs.Lines, line => line.Contains("Authorization", StringComparison.OrdinalIgnoreCase));
    }
}
