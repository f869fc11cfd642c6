/*
 * Measures whether acknowledged writes survive hard kills. RunAsync starts the store and the
 * server, lets the FaultPlayer tasks write without pause between kills, and restarts everything on
 * the same ports and folders. The players keep their own record of what was acknowledged to them,
 * and that record is the yardstick. Once the load has ended and the server is up again,
 * CountLossesAsync compares the record with what the server still returns. The load must be
 * finished before counting, because the players' records are read without any locking here.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Starwake.LeaderboardLoad;

/// <summary>
/// Runs the server as a child process under a load of score submissions, kills it with SIGKILL
/// (with Redis, the redis-server too) several times, restarts it on the same data, and then counts
/// what was acknowledged but is gone: best scores, tickets and accounts.
/// </summary>
internal static class FaultRun
{
    public static async Task<FaultReport> RunAsync(string store, FaultOptions options, string folder, Action<string> note, CancellationToken cap)
    {
        var clock = Stopwatch.StartNew();
        // Null means the SQLite run, and the later null checks rely on that. The port is picked
        // once, so each restart comes back at the address the server was given. Being declared
        // before the server, Redis is disposed after it.
        await using var redis = store == "redis"
            ? new RedisServerProcess(options.RedisServer, options.RedisPort == 0 ? FreePort() : options.RedisPort, Directory.CreateDirectory(Path.Combine(folder, "redis")).FullName, options.RedisPersistence)
            : null;
        string[] storeArgs = redis is null
            ? ["--store", "sqlite", "--data-dir", Path.Combine(folder, "sqlite")]
            : ["--store", "redis", "--redis", redis.Address];
        if (redis is not null)
            await redis.StartAsync(cap).ConfigureAwait(false);

        // The port stays the same for the whole run, since the players hold this address across
        // restarts.
        await using var server = new ServerProcess(FreePort(), storeArgs);
        using var http = NewHttp(options.Clients);
        await server.StartAsync(http, cap).ConfigureAwait(false);
        // The server checks Redis's persistence beside its start; give its line a moment.
        for (var i = 0; redis is not null && server.PersistenceLines.Count == 0 && i < 30; i++)
            await Task.Delay(100, cap).ConfigureAwait(false);
        foreach (var line in server.PersistenceLines.Take(1))
            note($"  server says: {line.Trim()}");

        var players = Enumerable.Range(0, options.Clients).Select(i => new FaultPlayer(i, server.Address)).ToList();
        using var stopLoad = CancellationTokenSource.CreateLinkedTokenSource(cap);
        // Task.Run gets no token so that each task really starts and PlayAsync itself handles the
        // stop. With the load token here, a task cancelled before it began would make Task.WhenAll
        // throw.
        var load = players.Select(p => Task.Run(() => p.PlayAsync(http, stopLoad.Token), CancellationToken.None)).ToArray();
        var kills = 0;
        try
        {
            for (var kill = 1; kill <= options.Kills; kill++)
            {
                // The wait starts only after the previous restart is healthy, so the interval is
                // time under load and excludes start-up.
                await Task.Delay(options.Interval, cap).ConfigureAwait(false);
                await server.KillHardAsync().ConfigureAwait(false);
                if (redis is not null)
                    await redis.KillHardAsync().ConfigureAwait(false);
                kills++;
                // After the last kill the load stops, so every acknowledged write has been through a kill.
                if (kill == options.Kills)
                {
                    // The players are awaited while the server is still down. If they were stopped
                    // after the restart, they could collect acknowledgements that no kill had
                    // tested.
                    await stopLoad.CancelAsync().ConfigureAwait(false);
                    await Task.WhenAll(load).ConfigureAwait(false);
                }

                // Redis comes first because its StartAsync returns only after a PONG, so the
                // server finds its store ready when it starts.
                if (redis is not null)
                    await redis.StartAsync(cap).ConfigureAwait(false);
                await server.StartAsync(http, cap).ConfigureAwait(false);
            }
        }
        finally
        {
            // This matters when a delay or restart throws: the tasks must end before the
            // HttpClient they share is disposed. After a normal loop it changes nothing, as the
            // source is already cancelled and the tasks are done.
            await stopLoad.CancelAsync().ConfigureAwait(false);
            await Task.WhenAll(load).ConfigureAwait(false);
        }

        var (missing, ticketsLost, accountsLost) = await CountLossesAsync(http, server.Address, players, cap).ConfigureAwait(false);
        return new FaultReport(
            redis is null ? "sqlite" : $"redis ({options.RedisPersistence.ToString().ToLowerInvariant()})",
            kills,
            players.Count,
            players.Sum(p => p.AcknowledgedSubmissions),
            players.Sum(p => p.AcknowledgedTickets.Count),
            missing,
            ticketsLost,
            accountsLost,
            clock.Elapsed);
    }

    /// <summary>Compares what the server holds now with what it acknowledged to each player.</summary>
    public static async Task<(int MissingBests, int TicketsLost, int AccountsLost)> CountLossesAsync(HttpClient http, Uri server, IReadOnlyList<FaultPlayer> players, CancellationToken cap)
    {
        // The board is read through a new account with a random 32-digit hex id, so the check does
        // not depend on any player's ticket having survived.
        var (status, reader) = await RawApi.LoginAsync(http, server, Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), create: true, cap).ConfigureAwait(false);
        if (status != HttpStatusCode.OK || reader is null)
            throw new InvalidOperationException($"The restarted server refused a login ({status}).");
        // An unreadable board aborts the run; treating it as empty would report each acknowledged
        // best as missing.
        var board = await RawApi.WholeBoardAsync(http, server, reader.SessionTicket, cap).ConfigureAwait(false)
            ?? throw new InvalidOperationException("The restarted server did not list its board.");
        var stored = board.ToDictionary(e => e.PlayerId, e => e.Value);

        var missing = 0;
        var ticketsLost = 0;
        var accountsLost = 0;
        foreach (var player in players)
        {
            // Losses the players noticed during the run are added to those found now.
            missing += player.BestsSeenLost;
            ticketsLost += player.LostTickets.Count;
            accountsLost += player.AccountsSeenLost;
            // Without a player id there is nothing to look up on the board and no account to
            // compare.
            if (player.PlayerId is null)
                continue;
            // A higher stored value is fine, since a write can be kept although the kill cut off
            // its answer. With 700 acknowledged, no entry or 650 counts as missing, while 700 or
            // 820 does not.
            if (player.AcknowledgedBest > 0 && (!stored.TryGetValue(player.PlayerId, out var value) || value < player.AcknowledgedBest))
                missing++;
            // Account creation is off so that a vanished account shows up as NotFound instead of
            // being made anew. A login that succeeds under another player id counts as a loss too.
            var (found, login) = await RawApi.LoginAsync(http, server, player.DeviceId, create: false, cap).ConfigureAwait(false);
            if (found == HttpStatusCode.NotFound || (login is not null && login.PlayerId != player.PlayerId))
                accountsLost++;
        }

        // Tickets already recorded as lost are left out, because they were counted in the loop
        // above.
        var probes = players.SelectMany(p => p.AcknowledgedTickets.Where(t => !p.LostTickets.Contains(t))).ToList();
        // At most 32 ticket probes are in flight at once, however many tickets were handed out.
        using var gate = new SemaphoreSlim(32);
        var refused = await Task.WhenAll(probes.Select(async ticket =>
        {
            await gate.WaitAsync(cap).ConfigureAwait(false);
            try
            {
                var (answer, _) = await RawApi.TopAsync(http, server, ticket, 0, 1, cap).ConfigureAwait(false);
                // The one-row request is only a way to present the ticket; an Unauthorized answer
                // marks it as lost.
                return answer == HttpStatusCode.Unauthorized;
            }
            finally
            {
                gate.Release();
            }
        })).ConfigureAwait(false);
        ticketsLost += refused.Count(r => r);
        return (missing, ticketsLost, accountsLost);
    }

    /// <summary>
    /// Each client can have a connection of its own, with a floor of 4. The short timeouts keep a
    /// player from hanging on a killed server; RawApi turns them into a null status.
    /// </summary>
    public static HttpClient NewHttp(int clients) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = Math.Max(4, clients), PooledConnectionLifetime = TimeSpan.FromMinutes(5), ConnectTimeout = TimeSpan.FromSeconds(2) })
        {
            Timeout = TimeSpan.FromSeconds(10),
        };

    /// <summary>
    /// Binding to port 0 makes the system choose a port. The listener has to stop before the number
    /// is returned, as the child process must bind it.
    /// </summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
