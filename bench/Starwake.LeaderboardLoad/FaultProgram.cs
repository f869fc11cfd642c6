/*
 * Runs the kill tests for the chosen stores and turns their outcome into an exit status. RunAsync
 * parses the options, makes one temp folder, and takes the stores in turn, giving each its own
 * subfolder and a fresh time cap. FaultRun does the killing and counting; for Redis,
 * SharedRedisRun follows under a second cap. A loss in one store does not stop the next, since it
 * only sets a flag read at the end. The status is 0 when nothing was lost, 1 when something was,
 * and 2 when a cap ran out.
 */
namespace Starwake.LeaderboardLoad;

/// <summary>--fault-run: the kill -9 runs for each store, then two instances sharing one Redis.</summary>
internal static class FaultProgram
{
    public static async Task<int> RunAsync(string[] args)
    {
        var options = FaultOptions.Parse(args);
        Console.WriteLine($"fault run: {options.Clients} clients submitting scores, kill -9 every {options.Interval.TotalSeconds:0.0} s, {options.Kills} kills per store, cap {options.TimeCap.TotalSeconds:0} s per store");
        var folder = Directory.CreateTempSubdirectory("starwake-fault-").FullName;
        var lost = false;
        try
        {
            var stores = options.Stores == "both" ? new[] { "sqlite", "redis" } : [options.Stores];
            foreach (var store in stores)
            {
                // A missing redis-server skips the store without marking a loss, so a machine
                // without Redis can still finish with status 0.
                if (store == "redis" && !OnPath(options.RedisServer))
                {
                    Console.WriteLine($"redis: skipped ({options.RedisServer} not found; --redis-server PATH)");
                    continue;
                }

                using var cap = new CancellationTokenSource(options.TimeCap);
                var report = await FaultRun.RunAsync(store, options, Path.Combine(folder, store), Console.WriteLine, cap.Token);
                Console.WriteLine(report);
                // The sum is compared with 0 before the result is or-ed in, so a later clean store
                // cannot clear an earlier loss.
                lost |= report.MissingBests + report.TicketsLost + report.AccountsLost > 0;
                if (store == "redis")
                {
                    using var sharedCap = new CancellationTokenSource(options.TimeCap);
                    var (summary, agreed) = await SharedRedisRun.RunAsync(options, Path.Combine(folder, "shared"), sharedCap.Token);
                    Console.WriteLine(summary);
                    lost |= !agreed;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Running out of time ends the whole run: stores not yet reached are not tried, and
            // status 2 is returned even if a loss was already seen.
            Console.Error.WriteLine("fault run: the time cap was reached before the run finished.");
            return 2;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A child still closing its files; the temp folder is cleaned later.
            }
        }

        return lost ? 1 : 0;
    }

    /// <summary>
    /// A rooted path is tested as it stands; otherwise the name is joined to each PATH entry and
    /// must match a file name exactly, as no extension is added.
    /// </summary>
    private static bool OnPath(string executable) =>
        Path.IsPathRooted(executable)
            ? File.Exists(executable)
            : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, executable)));
}
