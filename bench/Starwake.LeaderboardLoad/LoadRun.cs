/*
 * Measures request latency and throughput against a running server. A fixed number of workers take
 * player numbers from one shared counter, and each player logs in, submits a score and reads the
 * board twice, one request after another. Timed wraps each request and sorts it into latencies,
 * errors or cancelled, which the workers share through a concurrent bag and interlocked counters.
 * When the players run out or the time cap passes, the workers end and the sorted latencies become
 * the report.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;

namespace Starwake.LeaderboardLoad;

/// <summary>Drives one server on loopback with many game clients at once.</summary>
internal static class LoadRun
{
    public static async Task<LoadReport> RunAsync(string store, int board, Uri address, LoadOptions options)
    {
        // The host must be a literal IP address; a name such as localhost makes IPAddress.Parse
        // throw.
        if (!IPAddress.IsLoopback(IPAddress.Parse(address.Host)))
            throw new InvalidOperationException("The load run only targets loopback.");

        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = options.Concurrency, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        using var http = new HttpClient(handler) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
        using var deadline = new CancellationTokenSource(options.TimeCap);
        var latencies = new ConcurrentBag<double>();
        var errors = 0;
        var cancelled = 0;
        // Starting at -1 makes the first increment yield 0, so with 4000 players the numbers 0 to
        // 3999 are played and 4000 ends a worker.
        var next = -1;
        var clock = Stopwatch.StartNew();

        async Task Timed<T>(Func<Task<LeaderboardResult<T>>> request)
        {
            var started = Stopwatch.GetTimestamp();
            var result = await request();
            if (result.Error?.Kind == LeaderboardErrorKind.Cancelled && deadline.IsCancellationRequested)
            {
                // Cut off by the run's own time cap: neither an answer nor a failure of the server.
                Interlocked.Increment(ref cancelled);
                return;
            }

            // A failed request keeps its latency, so errors are a subset of the reported requests,
            // while cancelled ones are in neither.
            latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (!result.IsSuccess)
                Interlocked.Increment(ref errors);
        }

        async Task Worker()
        {
            while (!deadline.IsCancellationRequested && Interlocked.Increment(ref next) < options.Players)
            {
                using var client = new HttpLeaderboardClient(http);
                var token = deadline.Token;
                await Timed(() => client.LoginWithCustomId(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), true, true, token));
                // Without a login the other three requests are skipped, so such a player adds at
                // most one request and one error.
                if (!client.IsLoggedIn)
                    continue;
                await Timed(() => client.UpdateStatistics([new PlayerStatistic { Name = "Score", Value = Random.Shared.Next(0, 1_000_000) }], token));
                await Timed(() => client.GetLeaderboard("Score", 0, 16, token));
                await Timed(() => client.GetLeaderboardAroundPlayer("Score", 16, token));
            }
        }

        await Task.WhenAll(Enumerable.Range(0, options.Concurrency).Select(_ => Task.Run(Worker)));
        clock.Stop();

        var sorted = latencies.Order().ToArray();
        return new LoadReport(
            store,
            board,
            sorted.Length,
            errors,
            cancelled,
            clock.Elapsed,
            Percentile(sorted, 0.50),
            Percentile(sorted, 0.99),
            sorted.Length == 0 ? 0 : sorted[^1],
            deadline.IsCancellationRequested);
    }

    /// <summary>
    /// Nearest-rank percentile on an ascending array: with 10 samples, 0.50 gives index 4 and 0.99
    /// gives ceil(9.9) - 1 = 9, the largest. An empty array gives 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
