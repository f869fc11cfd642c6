/*
 * Measures how many recorded runs per second the leaderboard server can verify with a given number
 * of workers. RunAsync builds a server on a temporary data folder, logs in one player per run, and
 * only then starts the clock and posts the recording for all of them together. The answers are
 * tallied in shared counters, from which the summary line is worked out once the last request has
 * ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Server;

namespace Starwake.LeaderboardLoad;

/// <summary>
/// Verification throughput: the server in-process with a pool of N verifiers, as many players as runs each sending
/// the same real recording at once, timed from the first request to the last answer. The queue holds every run, so
/// none is refused for being busy: the figure is what the workers re-play.
/// </summary>
internal static class VerifyRun
{
    public static async Task<string> RunAsync(IRunVerifier verifier, byte[] recording, int workers, int runs, TimeSpan cap)
    {
        var dataDir = Directory.CreateTempSubdirectory("starwake-verify-").FullName;
        try
        {
            // Port 0 lets the system choose a free port, so the real address is known only after
            // StartAsync and is read from app.Urls.
            var app = LeaderboardServer.Build(
                ["--urls", "http://127.0.0.1:0", "--data-dir", dataDir],
                o =>
                {
                    o.Verifier = verifier;
                    o.VerifyWorkers = workers;
                    o.VerifyQueueLength = runs;
                    // All requests come from one address, so the request limits are raised far
                    // above what the run sends; otherwise the limiter would be measured and not
                    // the verifiers.
                    o.PermitsPerAddress = 10_000_000;
                    o.PermitsPerTicket = 10_000_000;
                },
                builder => builder.Logging.SetMinimumLevel(LogLevel.Warning));
            await using (app)
            {
                await app.StartAsync();
                var server = new Uri(app.Urls.Single().TrimEnd('/') + "/");
                // The client's own timeout is 30 seconds longer than the cap, so the shared
                // deadline token is what ends a slow run.
                using var http = new HttpClient { Timeout = cap + TimeSpan.FromSeconds(30) };
                var tickets = new List<string>(runs);
                for (var i = 0; i < runs; i++)
                {
                    // The index and a fresh GUID make each login name unique, giving every run its
                    // own player and ticket. Logging in here keeps that cost out of the timing.
                    var (_, login) = await RawApi.LoginAsync(http, server, $"verify-bench-{i:D6}-{Guid.NewGuid():N}", true, CancellationToken.None);
                    tickets.Add(login!.SessionTicket);
                }

                using var deadline = new CancellationTokenSource(cap);
                long ticks = 0;
                int ok = 0, refused = 0, failed = 0;
                var clock = Stopwatch.StartNew();
                // WhenAll enumerates the lazy Select, which starts every request before any is
                // awaited. The continuations can finish on several threads at once, hence the
                // Interlocked updates.
                await Task.WhenAll(tickets.Select(async ticket =>
                {
                    using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "v1/players/me/runs")) { Content = new ByteArrayContent(recording) };
                    request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
                    try
                    {
                        using var answer = await http.SendAsync(request, deadline.Token);
                        if (answer.StatusCode == HttpStatusCode.OK)
                        {
                            var run = await System.Net.Http.Json.HttpContentJsonExtensions.ReadFromJsonAsync(answer.Content, LeaderboardJsonContext.Default.RunResponse);
                            Interlocked.Add(ref ticks, run!.Ticks);
                            Interlocked.Increment(ref ok);
                        }
                        else
                        {
                            Interlocked.Increment(ref refused);
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                    {
                        // Requests cut off by the deadline count as failed, as do connection
                        // errors. Any other exception leaves through WhenAll and ends the
                        // measurement.
                        Interlocked.Increment(ref failed);
                    }
                }));
                // Read before StopAsync so that shutting the server down is not part of the time.
                var seconds = clock.Elapsed.TotalSeconds;
                await app.StopAsync();
                // Real time played: 60 ticks a second.
                var realTime = ticks / 60.0;
                // For example, 64 runs of 3600 ticks are 3840 s of play; verified in 8 s by 8
                // workers, that is 8 runs/s, 480x real time and 60x per worker.
                return string.Create(CultureInfo.InvariantCulture,
                    $"verify workers {workers} runs {ok} refused {refused} failed {failed} seconds {seconds:0.00} runs/s {ok / seconds:0.00} played {realTime:0} s ({realTime / seconds:0}x real time, {realTime / seconds / workers:0}x per worker)");
            }
        }
        finally
        {
            // Runs after the await using block has disposed the server, so the server is done with
            // the folder when it is deleted.
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
