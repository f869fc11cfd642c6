/*
 * Checks what a login does to the account, the name window and the log, and how a typed name
 * reaches the board. Tests of stored accounts run an EmbeddedLeaderboardClient over a TempFolder,
 * where two rigs on the same folder stand for two starts or two devices; the test of login answers
 * uses a fake client instead. Start logs in and settles, after which the window is open or closed
 * depending on whether the login brought a display name. Names and scores go out through the
 * manager, and Settle has to run before their effects are checked.
 */
using Starwake.Game.Services.Leaderboard;
using Starwake.Game.Session;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;

namespace Starwake.Game.Tests.Services.Leaderboard;

public sealed class LeaderboardLoginTests
{
    [Fact]
    public void First_start_on_a_device_creates_the_account_and_opens_the_name_window()
    {
        using var folder = new TempFolder();
        // Built without Start, so the checks below see the state before the first frame and its
        // login.
        using var rig = new LeaderboardRig(new EmbeddedLeaderboardClient(folder.Path));

        Assert.False(rig.Manager.LockPanel!.ActiveSelf); // hidden as soon as the component exists
        Assert.False(rig.NameWindow.ActiveSelf);
        Assert.Equal("", rig.Manager.loggedInPlayerId);
        rig.Start();

        Assert.Same(rig.Manager, GameSession.Of(rig.World).Leaderboard);
        Assert.Equal(1, rig.Log.Count(LeaderboardManager.LoginLine));
        Assert.True(rig.NameWindow.ActiveSelf);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.NotEqual("", rig.Manager.loggedInPlayerId);
        Assert.Equal(rig.Client.PlayerId, rig.Manager.loggedInPlayerId);
        // The device id is what the account is logged in with, so it must stay out of the log.
        Assert.DoesNotContain(rig.Log.Lines, l => l.Contains(LeaderboardRig.DeviceA, StringComparison.Ordinal));
    }

    [Fact]
    public void Later_closes_the_name_window_without_a_name_and_the_next_start_asks_again()
    {
        using var folder = new TempFolder();
        // The block disposes the first client before the second opens the same folder, as a game
        // closed and started again would.
        using (var first = new LeaderboardRig(new EmbeddedLeaderboardClient(folder.Path)).Start())
        {
            Assert.True(first.NameWindow.ActiveSelf);
            first.Manager.CloseNameWindow();
            // Gives a name request sent by mistake the time to be answered and logged, so its
            // absence below means something.
            first.Settle();
            Assert.False(first.NameWindow.ActiveSelf);
            Assert.DoesNotContain(first.Log.Lines, l => l == "Updated Display Name!");
        }

        using var later = new LeaderboardRig(new EmbeddedLeaderboardClient(folder.Path)).Start();
        Assert.True(later.NameWindow.ActiveSelf);
    }

    [Fact]
    public void A_later_start_on_the_same_device_reuses_the_account_and_keeps_the_window_closed()
    {
        using var folder = new TempFolder();
        string firstId;
        using (var first = new LeaderboardRig(new EmbeddedLeaderboardClient(folder.Path)).Start())
        {
            firstId = first.Manager.loggedInPlayerId;
            first.Manager.NameInput!.Text = "Nova";
            first.Manager.SubmitName();
            first.Settle();
            Assert.False(first.NameWindow.ActiveSelf);
        }

        using var later = new LeaderboardRig(new EmbeddedLeaderboardClient(folder.Path)).Start();

        Assert.Equal(firstId, later.Manager.loggedInPlayerId);
        Assert.Equal(1, later.Log.Count(LeaderboardManager.LoginLine));
        // The name saved by the first start comes back with this login, so there is nothing to
        // ask.
        Assert.False(later.NameWindow.ActiveSelf);
    }

    [Fact]
    public void Another_device_gets_an_account_of_its_own()
    {
        using var folder = new TempFolder();
        using var a = new LeaderboardRig(new EmbeddedLeaderboardClient(folder.Path), LeaderboardRig.DeviceA).Start();
        using var b = new LeaderboardRig(new EmbeddedLeaderboardClient(folder.Path), LeaderboardRig.DeviceB).Start();

        Assert.NotEqual(a.Manager.loggedInPlayerId, b.Manager.loggedInPlayerId);
        Assert.True(b.NameWindow.ActiveSelf);
    }

    /// <summary>
    /// The rows are no profile at all, a profile with a null name, one with an empty name and one
    /// with a real name. Null and empty both open the window; when withProfile is false,
    /// displayName is ignored.
    /// </summary>
    [Theory]
    [InlineData(false, null, true)]
    [InlineData(true, null, true)]
    [InlineData(true, "", true)]
    [InlineData(true, "Vega", false)]
    public void The_name_window_opens_only_when_the_login_brings_no_display_name(bool withProfile, string? displayName, bool opens)
    {
        var client = new FakeLeaderboardClient
        {
            LoginAnswer = new LoginResult("player-7", false, withProfile ? new PlayerProfile { DisplayName = displayName } : null),
        };
        using var rig = new LeaderboardRig(client);
        rig.NameWindow.SetActive(!opens); // the answer decides, whatever the window showed before
        rig.Start();

        Assert.Equal(opens, rig.NameWindow.ActiveSelf);
        Assert.Equal("player-7", rig.Manager.loggedInPlayerId);
        var login = Assert.Single(client.Calls);
        Assert.Equal($"{LeaderboardRig.DeviceA}|True|True", login.Argument);
    }

    [Fact]
    public void A_refused_name_leaves_the_window_open_and_an_accepted_one_closes_it()
    {
        using var folder = new TempFolder();
        using var rig = new LeaderboardRig(new EmbeddedLeaderboardClient(folder.Path)).Start();
        Assert.True(rig.NameWindow.ActiveSelf);

        // Too short: refused in the window itself, the reason under the field, nothing sent.
        rig.Manager.NameInput!.Text = "ab";
        int mark = rig.Mark();
        rig.Manager.SubmitName();
        rig.Settle();
        // The reason goes to NameProblem, so the error handler must stay silent.
        Assert.DoesNotContain(LeaderboardManager.ErrorLine, rig.LinesSince(mark));
        Assert.Equal(LeaderboardManager.NameTooShort, rig.Manager.NameProblem!.Value);
        Assert.True(rig.Manager.NameProblem.Entity.ActiveSelf);
        Assert.True(rig.NameWindow.ActiveSelf);


        // Outer spaces do not get the name refused, and the good name also clears the problem
        // shown for the last one.
        rig.Manager.NameInput.Text = "  Star Lancer ";
        mark = rig.Mark();
        rig.Manager.SubmitName();
        rig.Settle();

        Assert.Equal([LeaderboardManager.DisplayNameLine], rig.LinesSince(mark));
        Assert.False(rig.NameWindow.ActiveSelf);
        Assert.False(rig.Manager.NameProblem.Entity.ActiveSelf);
    }

    [Fact]
    public void Typing_a_name_and_pressing_OK_names_the_player_on_the_board()
    {
        using var folder = new TempFolder();
        using var rig = new LeaderboardRig(new EmbeddedLeaderboardClient(folder.Path)).Start();

        // The field is tapped first so that it receives the text fed to the world's input, and the
        // step lets it take that text in.
        rig.Host.Tap(rig.Manager.NameInput!.GetComponent<Engine.UI.RectTransform>()!.GetWorldCenter());
        rig.World.Input.FeedText("Ace Pilot");
        rig.Host.Step();
        Assert.Equal("Ace Pilot", rig.Manager.NameInput.Text);
        // Goes through the button rather than calling SubmitName, so the binding between the two
        // is tested as well.
        rig.TapButton(nameof(LeaderboardManager.SubmitName));
        rig.Settle();
        Assert.True(rig.Log.Contains(LeaderboardManager.DisplayNameLine));
        Assert.False(rig.NameWindow.ActiveSelf);

        rig.Manager.SendLeaderboard(500);
        rig.Settle();
        // Asked for after the score is settled; otherwise the listing could be answered before the
        // score is on the board.
        rig.Manager.GetLeadboard();
        rig.Settle();

        Assert.True(rig.Log.Contains(LeaderboardManager.ScoreSentLine));
        Assert.Single(rig.Rows);
        Assert.Equal(["1", "Ace Pilot", "500"], rig.RowCells(0));
        Assert.All(rig.RowTexts(0), t => Assert.Equal(LeaderboardManager.OwnRowColor, t.Color));
    }
}
