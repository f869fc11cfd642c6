using System.Net.Sockets;
using System.Text;

namespace Starwake.LeaderboardLoad;

/// <summary>A redis-server of the tool's own, on loopback, with the persistence it is given; restarted on the same folder after a kill.</summary>
internal sealed class RedisServerProcess(string executable, int port, string folder, RedisPersistenceMode mode) : IAsyncDisposable
{
    private ChildProcess? process;

    public string Address => $"127.0.0.1:{port}";

    public static string[] PersistenceArgs(RedisPersistenceMode mode) => mode switch
    {
        RedisPersistenceMode.Aof => ["--appendonly", "yes", "--appendfsync", "everysec", "--save", ""],
        RedisPersistenceMode.AofAlways => ["--appendonly", "yes", "--appendfsync", "always", "--save", ""],
        // Redis's own default snapshot rules, no append-only file.
        RedisPersistenceMode.Snapshot => ["--appendonly", "no", "--save", "3600 1 300 100 60 10000"],
        _ => ["--appendonly", "no", "--save", ""],
    };

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        process?.Dispose();
        process = ChildProcess.Start(executable, ["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", folder, "--daemonize", "no", .. PersistenceArgs(mode)]);
        for (var i = 0; i < 150; i++)
        {
            cancellationToken.ThrowIfCancellationRequested();
            if (process.HasExited)
                throw new InvalidOperationException("redis-server exited at start:" + Environment.NewLine + process.Tail);
            // Loading the append-only file answers LOADING; only PONG means ready.
            if (await PingAsync().ConfigureAwait(false))
                return;
            await Task.Delay(100, cancellationToken).ConfigureAwait(false);
        }

        throw new TimeoutException("redis-server did not answer PING within 15 s:" + Environment.NewLine + process.Tail);
    }

    public Task KillHardAsync() => process?.KillHardAsync() ?? Task.CompletedTask;

    public ValueTask DisposeAsync()
    {
        process?.Dispose();
        return ValueTask.CompletedTask;
    }

    private async Task<bool> PingAsync()
    {
        try
        {
            using var client = new TcpClient();
            using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await client.ConnectAsync("127.0.0.1", port, cap.Token).ConfigureAwait(false);
            var stream = client.GetStream();
            await stream.WriteAsync("PING\r\n"u8.ToArray(), cap.Token).ConfigureAwait(false);
            var buffer = new byte[64];
            var read = await stream.ReadAsync(buffer, cap.Token).ConfigureAwait(false);
            return Encoding.ASCII.GetString(buffer, 0, read).StartsWith("+PONG", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException)
        {
            return false;
        }
    }
}

/// <summary>How the tool's redis-server keeps its data (--redis-persistence).</summary>
internal enum RedisPersistenceMode
{
    /// <summary>appendonly yes, appendfsync everysec (the README's setting).</summary>
    Aof,

    /// <summary>appendonly yes, appendfsync always.</summary>
    AofAlways,

    /// <summary>Snapshots only (Redis's defaults without an append-only file).</summary>
    Snapshot,

    /// <summary>Nothing on disk.</summary>
    None,
}
