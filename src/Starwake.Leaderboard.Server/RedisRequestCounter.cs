using StackExchange.Redis;

namespace Starwake.Leaderboard.Server;

/// <summary>
/// Counts in Redis, so every server instance on one board shares each client's budget (N instances
/// do not give N times the limit). One key per partition, INCR'd, expiring when its window ends;
/// its remaining time is the Retry-After. While Redis cannot be reached the count falls back to
/// this instance alone and a warning is logged (at most once a minute).
/// </summary>
internal sealed class RedisRequestCounter(
    IConnectionMultiplexer connection,
    string keyPrefix,
    TimeSpan window,
    LocalRequestCounter fallback,
    ILogger logger) : IRequestCounter
{
    private const string CountScript = """
        local count = redis.call('INCR', KEYS[1])
        local ttl = redis.call('PTTL', KEYS[1])
        if count == 1 or ttl < 0 then
          redis.call('PEXPIRE', KEYS[1], ARGV[1])
          ttl = tonumber(ARGV[1])
        end
        return {count, ttl}
        """;

    // Far enough in the past that the first fallback warns.
    private long lastWarningTicks = -120_000;

    public async ValueTask<LimitVerdict> CountAsync(string partition, int permits, CancellationToken cancellationToken)
    {
        // Disconnected, a command would wait out its timeout first: count here at once instead.
        if (!connection.IsConnected)
            return Fallback(partition, permits, "not connected");
        try
        {
            var result = (RedisResult[])(await connection.GetDatabase().ScriptEvaluateAsync(
                CountScript,
                [(RedisKey)(keyPrefix + "limit:" + partition)],
                [(long)window.TotalMilliseconds]).ConfigureAwait(false))!;
            var count = (long)result[0];
            var remainingMs = Math.Max(0, (long)result[1]);
            return new LimitVerdict(count <= permits, TimeSpan.FromMilliseconds(remainingMs));
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return Fallback(partition, permits, e.GetType().Name);
        }
    }

    private LimitVerdict Fallback(string partition, int permits, string reason)
    {
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref lastWarningTicks);
        if (now - last > 60_000 && Interlocked.CompareExchange(ref lastWarningTicks, now, last) == last)
            logger.LogWarning("Rate limits are counted by this instance alone while Redis cannot be reached ({Reason}).", reason);
        return fallback.Count(partition, permits);
    }
}
