/*
 * Checks that a saved run can be read back by its id and that a ranked one competes on the board
 * named after its mode. Each test opens a store with CreateStore, makes players with
 * NewPlayerAsync, saves through SaveRunAsync, then reads the run with GetRunAsync or the board
 * with GetTopAsync and GetAroundPlayerAsync. Times come from the shared Clock, which stands still
 * until a test advances it.
 */
using System.Security.Cryptography;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Stores;

/// <summary>Verified runs: what every store keeps of them and how they reach the boards of their mode.</summary>
public abstract partial class LeaderboardStoreContract
{
    [StoreFact]
    public async Task ARankedRunIsKeptWholeAndItsScoreIsTheBestOnItsModesBoard()
    {
        var store = CreateStore();
        var ace = await NewPlayerAsync(store, "Ace");
        var recording = RandomNumberGenerator.GetBytes(3000);

        var saved = await store.SaveRunAsync(new NewRun(ace, RunModes.Classic, 4200, 7, 36_000, true, recording));
        // The run is read through a second store on the same data, so one held only in the first
        // instance's memory would not be found.
        var kept = await CreateStore().GetRunAsync(saved.RunId);

        Assert.Equal(4200, saved.Best);
        Assert.NotNull(kept);
        // Times are compared in whole Unix milliseconds, so a store may drop anything finer.
        Assert.Equal((ace, RunModes.Classic, 4200, 7, 36_000L, true, Clock.GetUtcNow().ToUnixTimeMilliseconds()),
            (kept.PlayerId, kept.Mode, kept.Score, kept.Level, kept.Ticks, kept.Ranked, kept.RecordedAt.ToUnixTimeMilliseconds()));
        Assert.Equal(recording, kept.Recording);
        var entry = Assert.Single(await store.GetTopAsync(RunModes.Classic, 0, 10));
        Assert.Equal(new LeaderboardEntry
        {
            Position = 0, PlayerId = ace, DisplayName = "Ace", Value = 4200, RunId = saved.RunId,
            AchievedAt = DateTimeOffset.FromUnixTimeMilliseconds(Clock.GetUtcNow().ToUnixTimeMilliseconds()),
        }, entry);
        // A run counts for its own mode only; the plain "Score" statistic stays empty as well.
        Assert.Empty(await store.GetTopAsync(RunModes.Freestyle, 0, 10));
        Assert.Empty(await store.GetTopAsync("Score", 0, 10));
    }

    [StoreFact]
    public async Task OnlyABetterRunMovesTheEntryToItsRun()
    {
        var store = CreateStore();
        var ace = await NewPlayerAsync(store);
        var first = await store.SaveRunAsync(new NewRun(ace, RunModes.Freestyle, 500, 2, 100, true, [1]));
        Clock.Advance(TimeSpan.FromMinutes(1));
        // An equal score one minute later must not take the entry over, so the board keeps
        // pointing at the first run and its recording.
        var equal = await store.SaveRunAsync(new NewRun(ace, RunModes.Freestyle, 500, 2, 100, true, [2]));
        var lower = await store.SaveRunAsync(new NewRun(ace, RunModes.Freestyle, 400, 2, 100, true, [3]));

        Assert.Equal((500, 500), (equal.Best, lower.Best));
        var kept = Assert.Single(await store.GetAroundPlayerAsync(RunModes.Freestyle, ace, 5));
        Assert.Equal(first.RunId, kept.RunId);

        Clock.Advance(TimeSpan.FromMinutes(1));
        var better = await store.SaveRunAsync(new NewRun(ace, RunModes.Freestyle, 900, 3, 100, true, [4]));
        var entry = Assert.Single(await store.GetTopAsync(RunModes.Freestyle, 0, 5));
        // Value, run id and time move together; a new value with the old run id would lead to the
        // wrong recording.
        Assert.Equal((900, better.RunId, Clock.GetUtcNow().ToUnixTimeMilliseconds()), (entry.Value, entry.RunId, entry.AchievedAt!.Value.ToUnixTimeMilliseconds()));
        // The runs that are not on the board are kept too (until the player has many).
        Assert.Equal([3], (await store.GetRunAsync(lower.RunId))!.Recording);
    }

    [StoreFact]
    public async Task AnUnrankedRunIsKeptButNeverOnABoard()
    {
        var store = CreateStore();
        var learner = await NewPlayerAsync(store);

        var saved = await store.SaveRunAsync(new NewRun(learner, RunModes.Classic, 99_999, 40, 100, false, [7, 7]));

        // Best is null here, not the score and not zero, because the player has no ranked result
        // in this mode.
        Assert.Null(saved.Best);
        Assert.False((await store.GetRunAsync(saved.RunId))!.Ranked);
        Assert.Empty(await store.GetTopAsync(RunModes.Classic, 0, 10));
    }

    [StoreFact]
    public async Task APlayersOldRunsAreDroppedButNotTheOnesABoardShows()
    {
        var store = CreateStore();
        var pilot = await NewPlayerAsync(store);
        // These three are the oldest runs, so they are the first candidates for dropping. The
        // first two each hold a board entry; the practice run holds none.
        var best = await store.SaveRunAsync(new NewRun(pilot, RunModes.Classic, 1000, 1, 10, true, [0]));
        var freestyle = await store.SaveRunAsync(new NewRun(pilot, RunModes.Freestyle, 10, 1, 10, true, [0]));
        var practice = await store.SaveRunAsync(new NewRun(pilot, RunModes.Classic, 5, 1, 10, false, [0]));
        var later = new List<SavedRun>();
        for (var i = 0; i < ILeaderboardStore.KeptRunsPerPlayer; i++)
        {
            // A second between runs gives each its own time, so which run is oldest is never in
            // doubt. The scores i must not exceed 1000, or a later run would take the Classic
            // entry from best.
            Clock.Advance(TimeSpan.FromSeconds(1));
            later.Add(await store.SaveRunAsync(new NewRun(pilot, RunModes.Classic, i, 1, 10, true, [(byte)i])));
        }

        Assert.NotNull(await store.GetRunAsync(best.RunId));
        Assert.NotNull(await store.GetRunAsync(freestyle.RunId));
        Assert.Null(await store.GetRunAsync(practice.RunId));
        // All the later runs survive beside the two board runs, so runs shown on a board do not
        // use up the KeptRunsPerPlayer allowance.
        foreach (var run in later)
            Assert.NotNull(await store.GetRunAsync(run.RunId));
        Assert.Equal(best.RunId, Assert.Single(await store.GetTopAsync(RunModes.Classic, 0, 10)).RunId);
    }

    /// <summary>
    /// The second id has a plausible form but was not issued here; the others cannot be ids. Each
    /// must give null rather than an exception.
    /// </summary>
    [StoreTheory]
    [InlineData("")]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("../../etc/passwd")]
    [InlineData("0123456789abcdef0123456789abcde'")]
    public async Task AnUnknownOrImpossibleRunIdFindsNothing(string runId)
    {
        var store = CreateStore();
        Assert.Null(await store.GetRunAsync(runId));
    }

    [StoreFact]
    public async Task APlainStatisticOnTheScoreBoardCarriesNoRun()
    {
        var store = CreateStore();
        var pilot = await NewPlayerAsync(store);
        await store.SaveRunAsync(new NewRun(pilot, RunModes.Classic, 70, 1, 10, true, [0]));
        // The same player and the same value as the Classic run, so an entry that matched runs by
        // score would wrongly pick up its id.
        await store.SubmitStatisticAsync("Score", pilot, 70);

        var entry = Assert.Single(await store.GetTopAsync("Score", 0, 10));
        Assert.Null(entry.RunId);
        // The time stays null too, although the store needs to know when a score was reached to
        // order ties.
        Assert.Null(entry.AchievedAt);
    }
}
