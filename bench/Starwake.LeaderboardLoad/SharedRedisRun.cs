/*
 * Checks that two leaderboard servers over one Redis give matching answers. RunAsync starts Redis
 * first, then both servers, lets the players submit for a fixed time, and compares only after
 * every player task has ended, so no submission changes the board between two reads. It returns a
 * printable summary and a flag that is true when all the comparisons held.
 */
using System.Diagnostics;
using System.Net;
using Starwake.Leaderboard.Contracts;

namespace Starwake.LeaderboardLoad;

/// <summary>
/// Two server processes on one Redis, the players spread over both and submitting at once; then
/// every player's around-me and the whole board are read from both instances and compared.
/// </summary>
internal static class SharedRedisRun
{
    public static async Task<(string Summary, bool Agreed)> RunAsync(FaultOptions options, string folder, CancellationToken cap)
    {
        var clock = Stopwatch.StartNew();
        // Port 0 in the options means any free port. The await using variables are disposed in
        // reverse order, so both servers stop before the Redis they depend on.
        await using var redis = new RedisServerProcess(options.RedisServer, options.RedisPort == 0 ? FreePort() : options.RedisPort, Directory.CreateDirectory(Path.Combine(folder, "redis-shared")).FullName, options.RedisPersistence);
        await redis.StartAsync(cap).ConfigureAwait(false);
        string[] storeArgs = ["--store", "redis", "--redis", redis.Address];
        await using var first = new ServerProcess(FreePort(), storeArgs);
        await using var second = new ServerProcess(FreePort(), storeArgs);
        using var http = FaultRun.NewHttp(options.Clients);
        await Task.WhenAll(first.StartAsync(http, cap), second.StartAsync(http, cap)).ConfigureAwait(false);
        Uri[] instances = [first.Address, second.Address];

        // Even indexes play against the first instance and odd ones against the second, so both
        // write to the same store.
        var players = Enumerable.Range(0, options.Clients).Select(i => new FaultPlayer(i, instances[i % 2])).ToList();
        using (var stopLoad = CancellationTokenSource.CreateLinkedTokenSource(cap))
        {
            // Task.Run gets CancellationToken.None so that each player task starts even if the
            // load is already stopping; PlayAsync sees the stop through its own token and has to
            // return normally, because WhenAll rethrows.
            var load = players.Select(p => Task.Run(() => p.PlayAsync(http, stopLoad.Token), CancellationToken.None)).ToArray();
            await Task.Delay(options.Interval * 2, cap).ConfigureAwait(false);
            await stopLoad.CancelAsync().ConfigureAwait(false);
            await Task.WhenAll(load).ConfigureAwait(false);
        }

        var ticket = players.First(p => p.Ticket is not null).Ticket!;
        var boards = await Task.WhenAll(instances.Select(i => RawApi.WholeBoardAsync(http, i, ticket, cap))).ConfigureAwait(false);
        if (boards[0] is null || boards[1] is null)
            throw new InvalidOperationException("An instance did not list the board.");
        var boardsEqual = boards[0]!.SequenceEqual(boards[1]!);
        var positions = boards[0]!.ToDictionary(e => e.PlayerId, e => e.Position);
        // Pairs each row with the next one: scores 90, 70, 70 give (90, 70) and (70, 70), so ties
        // pass. A board with fewer than two rows counts as ordered.
        var ordered = boards[0]!.Zip(boards[0]!.Skip(1)).All(pair => pair.First.Value >= pair.Second.Value);

        var aroundEqual = 0;
        var ownRowRight = 0;
        var asked = 0;
        foreach (var player in players.Where(p => p.Ticket is not null && p.PlayerId is not null))
        {
            asked++;
            var arounds = new List<IReadOnlyList<LeaderboardEntry>?>();
            foreach (var instance in instances)
            {
                var (status, entries) = await RawApi.AroundAsync(http, instance, player.Ticket!, 16, cap).ConfigureAwait(false);
                // A failed request is kept as null, which matches neither check below, while the
                // player still counts in asked and so makes the run disagree.
                arounds.Add(status == HttpStatusCode.OK ? entries : null);
            }

            if (arounds[0] is { } a && arounds[1] is { } b && a.SequenceEqual(b))
                aroundEqual++;
            // The own row is taken from the first instance and held against the first board's
            // rank. Its value may exceed AcknowledgedBest, so a score that was stored without its
            // answer reaching the player is no mismatch.
            if (arounds[0]?.FirstOrDefault(e => e.PlayerId == player.PlayerId) is { } own
                && positions.TryGetValue(player.PlayerId!, out var position) && own.Position == position && own.Value >= player.AcknowledgedBest)
                ownRowRight++;
        }

        var (missing, ticketsLost, _) = await FaultRun.CountLossesAsync(http, first.Address, players, cap).ConfigureAwait(false);
        var agreed = boardsEqual && ordered && aroundEqual == asked && ownRowRight == asked && missing == 0 && ticketsLost == 0;
        return ($"shared redis: instances 2  players {players.Count}  acknowledged submissions {players.Sum(p => p.AcknowledgedSubmissions)}  " +
               $"whole board equal on both {(boardsEqual ? "yes" : "NO")} ({boards[0]!.Count} rows, {(ordered ? "in score order" : "OUT OF ORDER")})  " +
               $"around-me equal on both {aroundEqual}/{asked}  own row at its board rank {ownRowRight}/{asked}  " +
               $"missing best scores {missing}  tickets lost {ticketsLost}  in {clock.Elapsed.TotalSeconds:0.0} s", agreed);
    }

    private static int FreePort() => FaultRun.FreePort();
}
