/*
 * Fills a leaderboard store with accounts under random ids, one score each, using 32 concurrent
 * workers that share a counter and a deadline.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Starwake.Leaderboard.Stores;

namespace Starwake.LeaderboardLoad;

/// <summary>Puts players with scores on a board through the store itself, before the server starts, to measure large boards.</summary>
internal static class BoardSeeder
{
    public static async Task SeedAsync(ILeaderboardStore store, int players, TimeSpan cap)
    {
        if (players <= 0)
            return;
        var clock = Stopwatch.StartNew();
        using var deadline = new CancellationTokenSource(cap);
        var next = -1;
        async Task Worker()
        {
            var random = new Random();
            // The counter starts at -1, so with 3 players the workers draw 0, 1 and 2, and each
            // stops at its first number of 3 or more. The atomic increment gives no number twice.
            while (Interlocked.Increment(ref next) < players)
            {
                var account = await store.GetOrCreateAccountAsync(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), true, deadline.Token);
                await store.SubmitStatisticAsync("Score", account!.PlayerId, random.Next(0, 1_000_000), deadline.Token);
            }
        }

        await Task.WhenAll(Enumerable.Range(0, 32).Select(_ => Task.Run(Worker)));
        Console.WriteLine($"  seeded {players} players in {clock.Elapsed.TotalSeconds:0.0} s");
    }
}
