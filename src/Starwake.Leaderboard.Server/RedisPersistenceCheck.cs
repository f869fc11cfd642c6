using StackExchange.Redis;
using Starwake.Leaderboard.Stores;

namespace Starwake.Leaderboard.Server;

/// <summary>
/// Reads Redis's persistence settings when the server starts and whenever the connection comes
/// back (Redis may have been restarted with other settings), and logs what they promise: a warning
/// when acknowledged writes could be lost. Never delays the start: Redis may still be down.
/// </summary>
internal sealed class RedisPersistenceCheck(ILeaderboardStore store, LeaderboardServerOptions options, ILogger<RedisPersistenceCheck> logger) : IHostedService
{
    private readonly CancellationTokenSource stopping = new();
    private int running;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (store is not RedisLeaderboardStore redis)
            return Task.CompletedTask;
        redis.Connection.ConnectionRestored += (_, _) => Schedule();
        Schedule();
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken) => await stopping.CancelAsync().ConfigureAwait(false);

    private void Schedule()
    {
        if (Interlocked.Exchange(ref running, 1) == 1 || stopping.IsCancellationRequested)
            return;
        _ = Task.Run(async () =>
        {
            try
            {
                await CheckAsync().ConfigureAwait(false);
            }
            finally
            {
                Volatile.Write(ref running, 0);
            }
        });
    }

    private async Task CheckAsync()
    {
        try
        {
            // CONFIG is an admin command: a short-lived connection of its own asks for it, so the
            // store's connection never carries admin rights.
            var config = ConfigurationOptions.Parse(options.Redis!);
            config.AllowAdmin = true;
            config.AbortOnConnectFail = true;
            config.ConnectTimeout = Math.Min(config.ConnectTimeout, 3000);
            await using var admin = await ConnectionMultiplexer.ConnectAsync(config).ConfigureAwait(false);
            var server = admin.GetServers().First(s => s.IsConnected);
            var appendOnly = await ValueAsync(server, "appendonly").ConfigureAwait(false);
            var appendFsync = await ValueAsync(server, "appendfsync").ConfigureAwait(false);
            var save = await ValueAsync(server, "save").ConfigureAwait(false);
            var (mayLose, message) = RedisPersistence.Assess(appendOnly, appendFsync, save);
            if (mayLose)
                logger.LogWarning("{Message}", message);
            else
                logger.LogInformation("{Message}", message);
        }
        catch (Exception e) when (e is RedisException or TimeoutException or InvalidOperationException or ArgumentException)
        {
            if (!stopping.IsCancellationRequested)
                logger.LogWarning("Could not read Redis's persistence settings ({Reason}); acknowledged writes may be lost if it runs without an append-only file. {Advice}", e.GetType().Name, RedisPersistence.Advice);
        }
    }

    private static async Task<string?> ValueAsync(IServer server, string name)
    {
        var pairs = await server.ConfigGetAsync(name).ConfigureAwait(false);
        return pairs.FirstOrDefault(p => string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
    }
}
