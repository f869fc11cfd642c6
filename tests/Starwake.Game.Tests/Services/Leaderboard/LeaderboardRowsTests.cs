/*
 * Checks which rows the leaderboard panel shows after a listing, how they are coloured and what is
 * logged. A test puts answers on a fake client, calls a listing method of the manager through a
 * rig, and lets the rig settle before it reads rows, cells or log lines. A mark taken on the log
 * limits the later comparison to lines written after it. Entries and log lines count positions
 * from zero, while the place cell shows the position plus one. Tests that need the time before the
 * login answer, or answers in a chosen order, hold the client's answers and release them by hand.
 */
using System.Globalization;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Services.Leaderboard;
using Starwake.Leaderboard.Client;

namespace Starwake.Game.Tests.Services.Leaderboard;

public sealed class LeaderboardRowsTests
{
    private static LeaderboardRig Started(FakeLeaderboardClient client) => new LeaderboardRig(client).Start();

    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    [InlineData(0)]
    public void A_listing_replaces_the_rows_with_exactly_its_entries(int count)
    {
        // Five rows come first so that the second listing has something to replace: 3 makes the
        // list shrink, 16 makes it grow and 0 empties it.
        var client = new FakeLeaderboardClient { Top = FakeLeaderboardClient.Entries(5) };
        using var rig = Started(client);
        rig.Manager.GetLeadboard();
        rig.Settle();
        Assert.Equal(5, rig.Rows.Count);

        client.Top = FakeLeaderboardClient.Entries(count);
        // Taken after the first listing has settled, so the five lines that listing wrote stay out
        // of the comparison below.
        int mark = rig.Mark();
        rig.Manager.GetLeadboard();
        rig.Settle();

        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal(count, rig.Rows.Count);
        Assert.Equal(count, rig.RowsParent.ChildCount); // the previous rows are gone, not just hidden
        for (int i = 0; i < count; i++)
        {
            // For i = 2 the cells are "3", "Pilot 2" and "9980", since the value falls by 10 per
            // position from 10000.
            Assert.Equal([(i + 1).ToString(CultureInfo.InvariantCulture), "Pilot " + i, (10000 - 10 * i).ToString(CultureInfo.InvariantCulture)], rig.RowCells(i));
        }
        var expected = Enumerable.Range(0, count).Select(i => $"PlACE: {i} | ID: p{i} | VALUE: {10000 - 10 * i}");
        Assert.Equal(expected, rig.LinesSince(mark));
        Assert.Equal("top", client.Calls[^1].Method);
        Assert.Equal($"{LeaderboardManager.StatisticName}|0|16", client.Calls[^1].Argument);
    }

    [Fact]
    public void Only_the_players_own_row_is_coloured()
    {
        var entries = FakeLeaderboardClient.Entries(4).ToList();
        // The value 9980 is what position 2 has anyway (10000 - 10 * 2), so only the id and the
        // name set this entry apart from its neighbours.
        entries[2] = FakeLeaderboardClient.Entry(2, FakeLeaderboardClient.MyId, "Me", 9980);
        var client = new FakeLeaderboardClient { Top = entries };
        using var rig = Started(client);

        rig.Manager.GetLeadboard();
        rig.Settle();

        for (int i = 0; i < 4; i++)
        {
            var texts = rig.RowTexts(i);
            Assert.Equal(3, texts.Count);
            var expected = i == 2 ? LeaderboardManager.OwnRowColor : UiStyle.TextMain;
            Assert.All(texts, t => Assert.Equal(expected, t.Color));
        }
        Assert.Equal(new Engine.Color(0f, 1f, 1f, 1f), LeaderboardManager.OwnRowColor);
    }

    [Fact]
    public void Before_the_login_answer_no_row_is_coloured_not_even_one_without_an_id()
    {
        var client = new FakeLeaderboardClient { HoldAnswers = true };
        // Built without Started, because the login must still be unanswered when the rows are
        // filled.
        using var rig = new LeaderboardRig(client);
        rig.Host.Step(); // login sent, its answer held

        // Hands the entries straight to the manager, as no listing is requested here. One entry
        // has an empty id and the other the player's own; neither may count as the player's while
        // the login is open.
        rig.Manager.OnLeaderboardGet([FakeLeaderboardClient.Entry(0, "", "Ghost", 10), FakeLeaderboardClient.Entry(1, FakeLeaderboardClient.MyId, "Me", 5)]);

        Assert.Equal(2, rig.Rows.Count);
        Assert.All(Enumerable.Range(0, 2).SelectMany(rig.RowTexts), t => Assert.Equal(UiStyle.TextMain, t.Color));
        // Lets the held login finish so that the rig can settle before it is disposed.
        client.ReleaseAll();
        rig.Settle();
    }

    [Fact]
    public void An_entry_without_a_display_name_shows_an_empty_name_cell()
    {
        var client = new FakeLeaderboardClient
        {
            Top = [FakeLeaderboardClient.Entry(0, "p0", "Orion", 300), FakeLeaderboardClient.Entry(1, "p1", null, 200)],
        };
        using var rig = Started(client);

        rig.Manager.GetLeadboard();
        rig.Settle();

        Assert.Equal(["1", "Orion", "300"], rig.RowCells(0));
        Assert.Equal(["2", "", "200"], rig.RowCells(1));
    }

    [Fact]
    public void The_around_listing_fills_the_rows_of_a_closed_panel_without_opening_it()
    {
        // Positions run from 40 to 55, so the first row reads place 41 with 10000 - 400 = 9600,
        // and the last reads place 56 with 9450.
        var client = new FakeLeaderboardClient { Around = FakeLeaderboardClient.Entries(16, firstPosition: 40) };
        using var rig = Started(client);
        Assert.False(rig.Panel.ActiveSelf);

        rig.Manager.GetLeaderboardAroundPlayer();
        rig.Settle();

        Assert.False(rig.Panel.ActiveSelf);
        Assert.Equal(16, rig.Rows.Count);
        Assert.Equal(["41", "Pilot 40", "9600"], rig.RowCells(0));
        Assert.Equal(["56", "Pilot 55", "9450"], rig.RowCells(15));
        Assert.Equal("around", client.Calls[^1].Method);
        Assert.Equal($"{LeaderboardManager.StatisticName}|16", client.Calls[^1].Argument);

        rig.Manager.GetLeadboard();
        Assert.True(rig.Panel.ActiveSelf); // shown at once, before the answer
        rig.Settle();
        rig.Manager.CloseLeaderboardPanel();
        Assert.False(rig.Panel.ActiveSelf);
    }

    [Fact]
    public void When_two_listings_cross_the_rows_show_the_answer_that_arrived_last()
    {
        var client = new FakeLeaderboardClient { Top = FakeLeaderboardClient.Entries(3), Around = FakeLeaderboardClient.Entries(7, firstPosition: 20) };
        using var rig = Started(client);
        // Set only after the rig has started, so the login is already answered and just the two
        // listings are held.
        client.HoldAnswers = true;

        rig.Manager.GetLeadboard();
        rig.Manager.GetLeaderboardAroundPlayer();
        // Calls are recorded in sending order: the second from the end is the top listing, the
        // last is the one around the player.
        var top = client.Calls[^2];
        var around = client.Calls[^1];
        around.Release();
        // The top listing is deliberately still open, so the rig is told to expect one held answer
        // while it settles.
        rig.Settle(stillHeld: 1);
        Assert.Equal(7, rig.Rows.Count);
        top.Release();
        rig.Settle();

        Assert.Equal(3, rig.Rows.Count);
        Assert.Equal(3, rig.RowsParent.ChildCount);
        Assert.Equal("1", rig.RowCells(0)[0]);
    }

    [Theory]
    [InlineData(0, "a1b2", 1234567, "PlACE: 0 | ID: a1b2 | VALUE: 1234567")]
    [InlineData(15, "player-x", 0, "PlACE: 15 | ID: player-x | VALUE: 0")]
    [InlineData(2, "n", -5, "PlACE: 2 | ID: n | VALUE: -5")]
    public void Each_row_writes_its_zero_based_place_id_and_value_whatever_the_culture(int position, string id, int value, string line)
    {
        var client = new FakeLeaderboardClient { Top = [FakeLeaderboardClient.Entry(position, id, "X", value)] };
        using var rig = Started(client);
        var culture = CultureInfo.CurrentCulture;
        // German number formatting with a Unicode minus sign would turn -5 into text that differs
        // from the expected ASCII "-5", so formatting by the current culture makes the test fail.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE") { NumberFormat = { NegativeSign = "\u2212" } };
        try
        {
            int mark = rig.Mark();
            rig.Manager.GetLeadboard();
            rig.Settle();

            Assert.Equal([line], rig.LinesSince(mark));
            // The log line keeps the zero-based position while the cell adds one: position 15 logs
            // "PlACE: 15" but shows "16".
            Assert.Equal((position + 1).ToString(CultureInfo.InvariantCulture), rig.RowCells(0)[0]);
            Assert.Equal(value.ToString(CultureInfo.InvariantCulture), rig.RowCells(0)[2]);
        }
        finally
        {
            // Put back even when an assertion throws, so the changed culture does not reach code
            // that runs afterwards.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_listing_that_fails_leaves_the_previous_rows()
    {
        var client = new FakeLeaderboardClient { Top = FakeLeaderboardClient.Entries(4) };
        using var rig = Started(client);
        rig.Manager.GetLeadboard();
        rig.Settle();
        // ToList reads the cell texts now. Left lazy, the query would run only in the final
        // comparison and compare the later rows with themselves.
        var before = Enumerable.Range(0, 4).Select(rig.RowCells).ToList();
        var rowsBefore = rig.Rows;

        // The one failure answers both the top and the around listing, which is why the expected
        // log holds the same pair of lines twice.
        client.ListingFailure = FakeLeaderboardClient.Error(LeaderboardErrorKind.ServiceError, "board on fire");
        int mark = rig.Mark();
        rig.Manager.GetLeadboard();
        rig.Manager.GetLeaderboardAroundPlayer();
        rig.Settle();

        Assert.Equal(rowsBefore, rig.Rows);
        Assert.Equal(before, Enumerable.Range(0, 4).Select(rig.RowCells));
        Assert.Equal(
            [LeaderboardManager.ErrorLine, "ServiceError: board on fire", LeaderboardManager.ErrorLine, "ServiceError: board on fire"],
            rig.LinesSince(mark));
    }
}
