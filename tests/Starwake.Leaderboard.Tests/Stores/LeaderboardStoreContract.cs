/*
 * Runs one set of behaviour tests against any ILeaderboardStore: accounts, tickets, display names
 * and score boards. A subclass supplies Open and DumpStoredTextAsync, and the tests work only
 * through the store interface. CreateStore opens a store on the test's data and Clock and hands it
 * to Track, so that Dispose can close it; calling it again gives a second view, which shows
 * whether data outlives one instance. Boards rank by value descending, then by the time the value
 * was reached, then by player id in ordinal order.
 */
using System.Security.Cryptography;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Stores;

/// <summary>What every store must do; each store runs it through a subclass.</summary>
public abstract partial class LeaderboardStoreContract : IDisposable
{
    private const string Board = "Score";
    /// <summary>
    /// Filled by Track and emptied of open stores in Dispose. xUnit builds a new instance of the
    /// class for each test, so neither this list nor Clock carries over between tests.
    /// </summary>
    private readonly List<ILeaderboardStore> opened = [];

    /// <summary>
    /// Handed to the stores through their options. Ticket expiry and the order of ties depend on
    /// it, so a test that needs two different moments must advance it itself.
    /// </summary>
    protected ManualTimeProvider Clock { get; } = new();

    /// <summary>
    /// An override has to call this one, or the stores opened during the test stay open.
    /// </summary>
    public virtual void Dispose()
    {
        foreach (var store in opened)
            store.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A store on this test's own data; opening twice gives two views of the same data.</summary>
    protected abstract ILeaderboardStore Open(LeaderboardStoreOptions options);

    /// <summary>Everything the store has written, as text, to look for secrets in.</summary>
    protected abstract Task<string> DumpStoredTextAsync();

    [StoreFact]
    public async Task AnAccountIsCreatedOnceAndFoundAgain()
    {
        var store = CreateStore();
        var device = NewDeviceId();

        // NewlyCreated belongs to the call, not to the account: it is true for the call that made
        // the account and false for the lookups that follow, whatever createAccount says.
        var first = await store.GetOrCreateAccountAsync(device, createAccount: true);
        var second = await store.GetOrCreateAccountAsync(device, createAccount: true);
        var third = await store.GetOrCreateAccountAsync(device, createAccount: false);
        var reopened = await CreateStore().GetOrCreateAccountAsync(device, createAccount: false);
        var other = await store.GetOrCreateAccountAsync(NewDeviceId(), createAccount: true);

        Assert.NotNull(first);
        Assert.True(first.NewlyCreated);
        Assert.Null(first.DisplayName);
        // Comparing the whole account checks three things at once: the same player id, not newly
        // created, and still no display name.
        Assert.Equal(new PlayerAccount(first.PlayerId, false, null), second);
        Assert.Equal(second, third);
        Assert.Equal(second, reopened);
        Assert.NotNull(other);
        Assert.True(other.NewlyCreated);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
    }

    [StoreFact]
    public async Task AnUnknownDeviceWithoutCreateFindsNothingAndCreatesNothing()
    {
        var store = CreateStore();
        var device = NewDeviceId();

        Assert.Null(await store.GetOrCreateAccountAsync(device, createAccount: false));
        var created = await store.GetOrCreateAccountAsync(device, createAccount: true);

        // NewlyCreated is the proof that the refused lookup left nothing behind; a half-made
        // account would be found here and reported as old.
        Assert.True(created!.NewlyCreated);
    }

    [StoreFact]
    public async Task ConcurrentFirstLoginsOfOneDeviceMakeOneAccount()
    {
        var store = CreateStore();
        var device = NewDeviceId();

        // Task.Run puts the calls on pool threads, so they can overlap even if a store finishes
        // its work synchronously. All 16 must return one player id, and exactly one of them may
        // claim to have created it.
        var accounts = await Task.WhenAll(Enumerable.Range(0, 16)
            .Select(_ => Task.Run(() => store.GetOrCreateAccountAsync(device, createAccount: true))));

        Assert.Single(accounts.Select(a => a!.PlayerId).Distinct());
        Assert.Single(accounts, a => a!.NewlyCreated);
    }

    [StoreFact]
    public async Task DeviceIdsAndTicketsAreNotStoredInClear()
    {
        var store = CreateStore();
        var device = NewDeviceId();
        var player = (await store.GetOrCreateAccountAsync(device, createAccount: true))!.PlayerId;
        var ticket = await store.IssueTicketAsync(player);
        await store.SetDisplayNameAsync(player, "Visible Name");

        var stored = await DumpStoredTextAsync();

        // These two checks show that the dump really holds what was written. Without them an empty
        // dump would satisfy the two DoesNotContain checks below.
        Assert.Contains("Visible Name", stored, StringComparison.Ordinal);
        Assert.Contains(player, stored, StringComparison.Ordinal);
        Assert.DoesNotContain(device, stored, StringComparison.Ordinal);
        Assert.DoesNotContain(ticket.Ticket, stored, StringComparison.Ordinal);
    }

    [StoreFact]
    public async Task ATicketValidatesToItsPlayerAndForgedOnesDoNot()
    {
        var store = CreateStore();
        var alice = await NewPlayerAsync(store);
        var bob = await NewPlayerAsync(store);
        var aliceTicket = await store.IssueTicketAsync(alice);
        var bobTicket = await store.IssueTicketAsync(bob);
        // Has the same shape as a real ticket: 32 random bytes give 44 base64 characters, and
        // dropping the one "=" leaves 43. It must be refused because it was not issued, not
        // because it looks wrong.
        var forged = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

        Assert.Equal(43, aliceTicket.Ticket.Length);
        Assert.NotEqual(aliceTicket.Ticket, bobTicket.Ticket);
        Assert.Equal(alice, await store.ValidateTicketAsync(aliceTicket.Ticket));
        Assert.Equal(bob, await store.ValidateTicketAsync(bobTicket.Ticket));
        // A ticket issued by one store is honoured by another on the same data, so tickets must be
        // kept with the data and not in the instance.
        Assert.Equal(alice, await CreateStore().ValidateTicketAsync(aliceTicket.Ticket));
        Assert.Null(await store.ValidateTicketAsync(forged));
        Assert.Null(await store.ValidateTicketAsync("not a ticket"));
        // Changes only the last character, and the condition makes sure it really changes. In 43
        // base64 characters the last one carries two spare bits, so "A" and "B" there can decode
        // to the same bytes; the ticket has to match as text.
        Assert.Null(await store.ValidateTicketAsync(aliceTicket.Ticket[..^1] + (aliceTicket.Ticket[^1] == 'A' ? 'B' : 'A')));
    }

    /// <summary>
    /// A ticket is valid strictly before its expiry. With a lifetime of 60 minutes it works after
    /// 59 and is refused at 60 exactly.
    /// </summary>
    [StoreTheory]
    [InlineData(60, 59, true)]
    [InlineData(60, 60, false)]
    [InlineData(60, 61, false)]
    [InlineData(1, 2, false)]
    public async Task TicketsExpireAfterTheirLifetime(int lifetimeMinutes, int elapsedMinutes, bool valid)
    {
        var store = CreateStore(TimeSpan.FromMinutes(lifetimeMinutes));
        var player = await NewPlayerAsync(store);
        var ticket = await store.IssueTicketAsync(player);

        Clock.Advance(TimeSpan.FromMinutes(elapsedMinutes));

        Assert.Equal(valid ? player : null, await store.ValidateTicketAsync(ticket.Ticket));
    }

    [StoreFact]
    public async Task TicketsLastADayByDefault()
    {
        // Opened without CreateStore, which fills in TicketLifetime itself and would hide the
        // default of the options.
        var store = Track(Open(new LeaderboardStoreOptions { Time = Clock }));
        var player = await NewPlayerAsync(store);
        var ticket = await store.IssueTicketAsync(player);

        Assert.Equal(Clock.GetUtcNow().AddHours(24), ticket.ExpiresAt);
        Clock.Advance(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1));
        Assert.Equal(player, await store.ValidateTicketAsync(ticket.Ticket));
        // The two steps land one second before and one second after the 24 hours.
        Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Null(await store.ValidateTicketAsync(ticket.Ticket));
    }

    /// <summary>
    /// In the second case "e" and a combining diaeresis become one letter, so five code units are
    /// stored as four. The first loses its outer spaces; the last two must come back unchanged.
    /// </summary>
    [StoreTheory]
    [InlineData("  Ace  ", "Ace")]
    [InlineData("Zoe\u0308y", "Zo\u00EBy")]
    [InlineData("\U0001F680\U0001F680\U0001F680", "\U0001F680\U0001F680\U0001F680")]
    [InlineData("\u540D\u524D\u3067\u3059", "\u540D\u524D\u3067\u3059")]
    public async Task DisplayNamesAreStoredNormalised(string input, string stored)
    {
        var store = CreateStore();
        var device = NewDeviceId();
        var player = (await store.GetOrCreateAccountAsync(device, createAccount: true))!.PlayerId;

        var answer = await store.SetDisplayNameAsync(player, input);

        Assert.Equal(stored, answer);
        Assert.Equal(stored, await store.GetDisplayNameAsync(player));
        // The name is also read through the account lookup of a second store, so both ways of
        // reading it must agree on the normalised form.
        Assert.Equal(stored, (await CreateStore().GetOrCreateAccountAsync(device, createAccount: false))!.DisplayName);
    }

    /// <summary>
    /// "  ab  " has six characters but is TooShort, because the length is judged after trimming.
    /// </summary>
    [StoreTheory]
    [InlineData("ab", DisplayNameProblem.TooShort)]
    [InlineData("  ab  ", DisplayNameProblem.TooShort)]
    [InlineData("abcdefghijklmnopqrstuvwxy", DisplayNameProblem.TooLong)]
    [InlineData("bad\u0007name", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("Bo\u200Bb", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("evil\u202Eeman", DisplayNameProblem.ForbiddenCharacter)]
    public async Task BadDisplayNamesAreRefusedAndTheOldNameStays(string input, DisplayNameProblem problem)
    {
        var store = CreateStore();
        var player = await NewPlayerAsync(store, "Keeper");

        var error = await Assert.ThrowsAsync<DisplayNameValidationException>(() => store.SetDisplayNameAsync(player, input));

        Assert.Equal(problem, error.Problem);
        Assert.Equal("displayName", error.Field);
        // A refused name must not be partly written: validation has to finish before the stored
        // name is touched.
        Assert.Equal("Keeper", await store.GetDisplayNameAsync(player));
    }

    [StoreFact]
    public async Task EachPlayerKeepsTheirBestScore()
    {
        var store = CreateStore();
        var player = await NewPlayerAsync(store);

        // The returned number is the player's best after the submission, not the value sent: 50
        // returns 100, and 0 is accepted but returns 150.
        Assert.Equal(100, await store.SubmitStatisticAsync(Board, player, 100));
        Assert.Equal(100, await store.SubmitStatisticAsync(Board, player, 50));
        Assert.Equal(150, await store.SubmitStatisticAsync(Board, player, 150));
        Assert.Equal(150, await store.SubmitStatisticAsync(Board, player, 0));

        var entry = Assert.Single(await store.GetTopAsync(Board, 0, 16));
        // DisplayName, RunId and AchievedAt are not set in the expected entry, so the store must
        // leave them null for an unnamed player's plain statistic.
        Assert.Equal(new LeaderboardEntry { Position = 0, PlayerId = player, Value = 150 }, entry);
    }

    [StoreFact]
    public async Task TiesGoToWhoReachedTheScoreFirstThenToTheLowerPlayerId()
    {
        var store = CreateStore();
        var early = await NewPlayerAsync(store);
        var second = await NewPlayerAsync(store);
        var twinA = await NewPlayerAsync(store);
        var twinB = await NewPlayerAsync(store);
        var climber = await NewPlayerAsync(store);
        var leader = await NewPlayerAsync(store);

        // The climber is the first to score at all, but with 90. If that early time were kept when
        // the score rises to 100, the climber would wrongly rank above the other ties.
        await store.SubmitStatisticAsync(Board, climber, 90);
        Clock.Advance(TimeSpan.FromSeconds(1));
        await store.SubmitStatisticAsync(Board, early, 100);
        Clock.Advance(TimeSpan.FromSeconds(1));
        await store.SubmitStatisticAsync(Board, second, 100);
        Clock.Advance(TimeSpan.FromSeconds(1));
        // The clock stands still between the twins, so their order must come from the player ids
        // and not from who submitted first.
        await store.SubmitStatisticAsync(Board, twinB, 100);
        await store.SubmitStatisticAsync(Board, twinA, 100);
        Clock.Advance(TimeSpan.FromSeconds(1));
        // Equalling one's own best later does not move one back; improving to a tie ranks after earlier holders.
        await store.SubmitStatisticAsync(Board, early, 100);
        await store.SubmitStatisticAsync(Board, climber, 100);
        await store.SubmitStatisticAsync(Board, leader, 101);

        // The store hands out the ids, so the test can't know which twin has the lower one. It
        // sorts them ordinally, the comparison the store has to use as well.
        var twins = new[] { twinA, twinB }.Order(StringComparer.Ordinal).ToArray();
        string[] expected = [leader, early, second, twins[0], twins[1], climber];
        var top = await store.GetTopAsync(Board, 0, 16);
        Assert.Equal(expected, top.Select(e => e.PlayerId));
        Assert.Equal([101, 100, 100, 100, 100, 100], top.Select(e => e.Value));
        Assert.Equal(Enumerable.Range(0, 6), top.Select(e => e.Position));
    }

    [StoreFact]
    public async Task TheTopSixteenComeInOrderAndLaterPagesContinue()
    {
        var store = CreateStore();
        var players = await FillBoardAsync(store, 20);

        var top = await store.GetTopAsync(Board, 0, 16);
        var rest = await store.GetTopAsync(Board, 16, 16);

        Assert.Equal(players.Take(16), top.Select(e => e.PlayerId));
        Assert.Equal(Enumerable.Range(0, 16), top.Select(e => e.Position));
        Assert.Equal(Enumerable.Range(0, 16).Select(ValueAt(20)), top.Select(e => e.Value));
        Assert.Equal(players.Skip(16), rest.Select(e => e.PlayerId));
        // Positions count from the top of the whole board, not from the start of the page, so the
        // second page begins at 16.
        Assert.Equal([16, 17, 18, 19], rest.Select(e => e.Position));
        // A start equal to the number of entries is just past the end and gives an empty list, not
        // an error.
        Assert.Empty(await store.GetTopAsync(Board, 20, 16));
    }

    /// <summary>
    /// The window holds (max - 1) / 2 entries above the player, here 7 of 16, and slides to stay
    /// inside the board. Rank 20 of 40 starts at 13; rank 33 would start at 26 but is held at 40 -
    /// 16 = 24; rank 3 is held at 0. When the board has fewer entries than max, the whole board is
    /// returned.
    /// </summary>
    [StoreTheory]
    [InlineData(40, 0, 16, 0)]
    [InlineData(40, 3, 16, 0)]
    [InlineData(40, 7, 16, 0)]
    [InlineData(40, 8, 16, 1)]
    [InlineData(40, 20, 16, 13)]
    [InlineData(40, 30, 16, 23)]
    [InlineData(40, 33, 16, 24)]
    [InlineData(40, 39, 16, 24)]
    [InlineData(40, 20, 5, 18)]
    [InlineData(40, 20, 1, 20)]
    [InlineData(5, 2, 16, 0)]
    [InlineData(5, 4, 16, 0)]
    [InlineData(1, 0, 16, 0)]
    [InlineData(16, 15, 16, 0)]
    public async Task AroundThePlayerIsClampedAtTheTopAndBottom(int total, int rank, int max, int firstPosition)
    {
        var store = CreateStore();
        var players = await FillBoardAsync(store, total);
        var expectedCount = Math.Min(max, total);

        var around = await store.GetAroundPlayerAsync(Board, players[rank], max);

        Assert.Equal(expectedCount, around.Count);
        Assert.Equal(Enumerable.Range(firstPosition, expectedCount), around.Select(e => e.Position));
        Assert.Equal(players.Skip(firstPosition).Take(expectedCount), around.Select(e => e.PlayerId));
        Assert.Equal(Enumerable.Range(firstPosition, expectedCount).Select(ValueAt(total)), around.Select(e => e.Value));
        // Sliding the window must not push out the player it was asked for.
        Assert.Contains(around, e => e.PlayerId == players[rank] && e.Position == rank);
    }

    [StoreFact]
    public async Task EveryPlayersPlaceMatchesTheFullOrderAcrossBucketEdgesAndTies()
    {
        var store = CreateStore();
        // Values on and beside the edges of 2^8 and 2^16 ranges, many shared, some improved later.
        int[] values = [0, 0, 1, 255, 255, 256, 257, 511, 512, 65_535, 65_535, 65_536, 65_536, 65_537, 131_071, 131_072, 1_000_000, int.MaxValue, int.MaxValue - 1, 300];
        // The fixed seed repeats the same sequence of values and clock steps, so a failure can be
        // reproduced.
        var random = new Random(7);
        // The test's own model of the board: each player's best value and the moment it was
        // reached, kept by the same rules the store must follow.
        var bests = new Dictionary<string, (int Value, long At)>();
        for (var i = 0; i < 60; i++)
        {
            var player = await NewPlayerAsync(store);
            var value = values[random.Next(values.Length)];
            // Half the players share a moment, so the order falls to the player id.
            if (random.Next(2) == 0)
                Clock.Advance(TimeSpan.FromMilliseconds(1));
            await store.SubmitStatisticAsync(Board, player, value);
            bests[player] = (value, Clock.GetUtcNow().ToUnixTimeMilliseconds());
        }

        // ToList copies the keys first, because the loop writes to the dictionary they come from.
        foreach (var player in bests.Keys.Take(20).ToList())
        {
            Clock.Advance(TimeSpan.FromMilliseconds(1));
            var better = values[random.Next(values.Length)];
            var best = await store.SubmitStatisticAsync(Board, player, better);
            // Strictly greater: equalling the old best keeps the earlier time, and with it the
            // better place among ties.
            if (better > bests[player].Value)
                bests[player] = (better, Clock.GetUtcNow().ToUnixTimeMilliseconds());
            Assert.Equal(bests[player].Value, best);
        }

        // The ranking rule written out in full. It is the reference for each board and window read
        // below.
        var order = bests.OrderByDescending(p => p.Value.Value).ThenBy(p => p.Value.At).ThenBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key).ToList();
        // The limit of 100 exceeds the 60 players, so this returns the complete board.
        Assert.Equal(order, (await store.GetTopAsync(Board, 0, 100)).Select(e => e.PlayerId));
        foreach (var max in new[] { 1, 16, 7 })
        {
            foreach (var player in order)
            {
                var around = await store.GetAroundPlayerAsync(Board, player, max);
                var rank = order.IndexOf(player);
                // With max 16 there are 7 entries above the player and the start lies between 0
                // and 44, so the last rank, 59, gives 52 and is held at 44. Math.Clamp throws when
                // its upper bound is below zero, so max must not exceed the number of players.
                var start = Math.Clamp(rank - ((max - 1) / 2), 0, order.Count - max);
                Assert.Equal(order.Skip(start).Take(max), around.Select(e => e.PlayerId));
                Assert.Equal(Enumerable.Range(start, max), around.Select(e => e.Position));
                Assert.Equal(order.Skip(start).Take(max).Select(p => bests[p].Value), around.Select(e => e.Value));
            }
        }
    }

    [StoreFact]
    public async Task AroundAPlayerWithoutAScoreShowsTheTop()
    {
        var store = CreateStore();
        var players = await FillBoardAsync(store, 20);
        var newcomer = await NewPlayerAsync(store);

        var around = await store.GetAroundPlayerAsync(Board, newcomer, 16);

        // Without a place to centre on, the answer falls back to the first page. The newcomer does
        // not appear in it and gets no entry.
        Assert.Equal(players.Take(16), around.Select(e => e.PlayerId));
    }

    [StoreFact]
    public async Task AnEmptyBoardListsNothing()
    {
        var store = CreateStore();
        var player = await NewPlayerAsync(store);

        Assert.Empty(await store.GetTopAsync(Board, 0, 16));
        Assert.Empty(await store.GetTopAsync(Board, 5, 16));
        // The fallback to the top has nothing to show either, so the result is an empty list
        // rather than null or an exception.
        Assert.Empty(await store.GetAroundPlayerAsync(Board, player, 16));
    }

    [StoreFact]
    public async Task BoardsAreSeparateAndEntriesCarryTheirNames()
    {
        var store = CreateStore();
        var named = await NewPlayerAsync(store, "Named One");
        var anonymous = await NewPlayerAsync(store);
        await store.SubmitStatisticAsync(Board, named, 10);
        await store.SubmitStatisticAsync(Board, anonymous, 20);
        // "Kills" needs no setup: a board comes into being with the first value submitted to it.
        await store.SubmitStatisticAsync("Kills", named, 5);

        var score = await store.GetTopAsync(Board, 0, 16);
        var kills = await store.GetTopAsync("Kills", 0, 16);

        // The player without a name is still listed, with a null DisplayName, and ranks by value
        // like the others.
        Assert.Equal(
            [
                new LeaderboardEntry { Position = 0, PlayerId = anonymous, DisplayName = null, Value = 20 },
                new LeaderboardEntry { Position = 1, PlayerId = named, DisplayName = "Named One", Value = 10 },
            ],
            score);
        Assert.Equal([new LeaderboardEntry { Position = 0, PlayerId = named, DisplayName = "Named One", Value = 5 }], kills);
    }

    [StoreFact]
    public async Task ConcurrentSubmissionsKeepTheHighest()
    {
        var store = CreateStore();
        var player = await NewPlayerAsync(store);

        // 7 and 50 share no factor, so the 50 calls submit each value from 0 to 49 once, in mixed
        // order. The highest, 49, comes from v = 7, and many lower values follow it; a store that
        // reads and then writes without guarding the step could lose it.
        await Task.WhenAll(Enumerable.Range(1, 50).Select(v => Task.Run(() => store.SubmitStatisticAsync(Board, player, v * 7 % 50))));

        Assert.Equal(49, Assert.Single(await store.GetTopAsync(Board, 0, 16)).Value);
    }

    [StoreFact]
    public async Task TheStoreReportsHealthy()
    {
        Assert.True(await CreateStore().IsHealthyAsync());
    }

    /// <summary>
    /// Sixteen random bytes as 32 lowercase hex digits, so each call stands for a new device and
    /// players don't collide.
    /// </summary>
    protected static string NewDeviceId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    /// <summary>
    /// With a total of 20, rank 0 scores 200 and rank 19 scores 10. The values are distinct and
    /// above zero, so a filled board has no ties and its order doesn't depend on the clock.
    /// </summary>
    private static Func<int, int> ValueAt(int total) => rank => (total - rank) * 10;

    /// <summary>
    /// Each call opens another store on the same data and clock. A null lifetime means 24 hours,
    /// set explicitly.
    /// </summary>
    private ILeaderboardStore CreateStore(TimeSpan? ticketLifetime = null) =>
        Track(Open(new LeaderboardStoreOptions { Time = Clock, TicketLifetime = ticketLifetime ?? TimeSpan.FromHours(24) }));

    /// <summary>
    /// Returns the store it was given, so opening and registering fit in one expression. A store
    /// opened without it would not be closed by Dispose.
    /// </summary>
    private ILeaderboardStore Track(ILeaderboardStore store)
    {
        opened.Add(store);
        return store;
    }

    /// <summary>
    /// Uses a fresh device id, so the account is new. Without a name the step is skipped and
    /// DisplayName stays null.
    /// </summary>
    private static async Task<string> NewPlayerAsync(ILeaderboardStore store, string? name = null)
    {
        var player = (await store.GetOrCreateAccountAsync(NewDeviceId(), createAccount: true))!.PlayerId;
        if (name is not null)
            await store.SetDisplayNameAsync(player, name);
        return player;
    }

    /// <summary>Players in rank order; rank r scores (total - r) * 10, submitted in a shuffled order.</summary>
    private async Task<string[]> FillBoardAsync(ILeaderboardStore store, int total)
    {
        var players = new string[total];
        for (var i = 0; i < total; i++)
            players[i] = await NewPlayerAsync(store);
        // The sort key gives each rank a different remainder as long as total is not a multiple of
        // the prime 7919. With 20 players, rank 0 goes first, then 19, 18 and so on down to 1, so
        // a store that merely kept the order of arrival would fail.
        foreach (var rank in Enumerable.Range(0, total).OrderBy(r => (r * 7919) % total))
            await store.SubmitStatisticAsync(Board, players[rank], ValueAt(total)(rank));
        return players;
    }
}
