/*
 * Checks how the server judges whether a Redis configuration can lose acknowledged writes, and how
 * it reports that judgement at start. The table test calls RedisPersistence.Assess directly, while
 * the two host tests start a server with a CapturingLoggerProvider and poll the captured lines
 * through WaitForLineAsync. The live test works out its expected text with the same Assess, so it
 * holds however that Redis is configured. The closed-port test needs no Redis at all.
 */
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Starwake.Leaderboard.Server;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Server;

public sealed class RedisPersistenceTests
{
    /// <summary>
    /// A snapshot schedule never clears the flag here: with appendonly "no" it only changes the
    /// wording, and with "yes" the fsync policy decides. Null settings are judged like a Redis that
    /// keeps nothing on disk.
    /// </summary>
    [Theory]
    [InlineData("no", "everysec", "", true, "keeps nothing on disk")]
    [InlineData("no", "everysec", "3600 1 300 100 60 10000", true, "writes only snapshots")]
    [InlineData("yes", "no", "", true, "when the operating system decides")]
    [InlineData("yes", "everysec", "", false, "fsync every second")]
    [InlineData("yes", "everysec", "3600 1", false, "fsync every second")]
    [InlineData("yes", "always", "", false, "fsync on every write")]
    [InlineData(null, null, null, true, "keeps nothing on disk")]
    public void Settings_that_can_lose_acknowledged_writes_are_flagged(string? appendOnly, string? appendFsync, string? save, bool mayLose, string says)
    {
        var (flagged, message) = RedisPersistence.Assess(appendOnly, appendFsync, save);

        Assert.Equal(mayLose, flagged);
        Assert.Contains(says, message, StringComparison.Ordinal);
        if (mayLose)
            Assert.Contains("--appendonly yes --appendfsync everysec", message, StringComparison.Ordinal);
    }

    [RedisFact]
    public async Task TheServerLogsWhatItsRedisPromises()
    {
        // CONFIG GET counts as an admin command in StackExchange.Redis, which refuses it on a
        // connection without allowAdmin.
        using var redis = await ConnectionMultiplexer.ConnectAsync(RedisGate.RequireAddress() + ",allowAdmin=true");
        var server = redis.GetServers().Single();
        string Get(string name) => server.ConfigGet(name).Single().Value;
        var (mayLose, expected) = RedisPersistence.Assess(Get("appendonly"), Get("appendfsync"), Get("save"));
        var logs = new CapturingLoggerProvider();

        await using var host = await TestServer.StartAsync(
            o =>
            {
                o.Store = StoreKind.Redis;
                o.Redis = RedisGate.RequireAddress();
                o.RedisKeyPrefix = $"starwake-test:{Guid.NewGuid():N}:";
            },
            b => b.Logging.AddProvider(logs));

        var line = await WaitForLineAsync(logs, expected);
        // A captured line begins with its log level, so the prefix tells a warning from plain
        // information.
        Assert.StartsWith(mayLose ? "Warning" : "Information", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_unreachable_redis_is_a_warning_not_a_failed_start()
    {
        var logs = new CapturingLoggerProvider();

        await using var host = await TestServer.StartAsync(
            o =>
            {
                o.Store = StoreKind.Redis;
                // The short connect timeout, in milliseconds, lets the failed attempt end well
                // within the polling limit of WaitForLineAsync.
                o.Redis = $"127.0.0.1:{ClosedPort.Find()},connectTimeout=300";
            },
            b => b.Logging.AddProvider(logs));

        var line = await WaitForLineAsync(logs, "Could not read Redis's persistence settings");
        Assert.StartsWith("Warning", line, StringComparison.Ordinal);
    }

    // The check runs beside the start, so its line comes a moment later; bounded at 15 s.
    private static async Task<string> WaitForLineAsync(CapturingLoggerProvider logs, string text)
    {
        for (var i = 0; i < 300; i++)
        {
            if (logs.Lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal)) is { } line)
                return line;
            await Task.Delay(50);
        }

        throw new Xunit.Sdk.XunitException($"No log line contains \"{text}\"; lines: {string.Join(" | ", logs.Lines)}");
    }
}
