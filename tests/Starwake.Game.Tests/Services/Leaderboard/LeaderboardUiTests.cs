/*
 * Checks the leaderboard's windows as the player meets them: buttons and their handlers, layout,
 * drawing order, surviving a scene change, and the calls from the menu and game over screens.
 * Simple tests run a rig with its own world; those that involve other screens share the world and
 * host of a flow rig, so both sides step together. Buttons are found by handler name, which ties
 * these tests to the manager's method names. Where the name window would get in the way, the fake
 * login answers with a display name.
 */
using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Engine.Scenes;
using Starwake.Engine.UI;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;
using Starwake.Game.Services.Leaderboard;
using Starwake.Game.Session;
using Starwake.Game.Tests.Flow;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;

namespace Starwake.Game.Tests.Services.Leaderboard;

public sealed class LeaderboardUiTests
{
    [Theory]
    [InlineData(nameof(LeaderboardManager.GetLeadboard), "LeaderboardPanel")]
    [InlineData(nameof(LeaderboardManager.GetLeaderboardAroundPlayer), "LeaderboardPanel")]
    [InlineData(nameof(LeaderboardManager.CloseLeaderboardPanel), "LeaderboardPanel")]
    [InlineData(nameof(LeaderboardManager.ShowClassic), "LeaderboardPanel")]
    [InlineData(nameof(LeaderboardManager.ShowFreestyle), "LeaderboardPanel")]
    [InlineData(nameof(LeaderboardManager.ShowScores), "LeaderboardPanel")]
    [InlineData(nameof(LeaderboardManager.WatchTopRun), "LeaderboardPanel")]
    [InlineData(nameof(LeaderboardManager.SubmitName), "NameWindow")]
    public void Each_operation_has_its_button_in_its_window(string handler, string window)
    {
        using var rig = new LeaderboardRig(new FakeLeaderboardClient()).Start();
        // Listing also opens the panel, so the windows of all the buttons in the table are open
        // when the lookup runs.
        rig.Manager.GetLeadboard(); // the name window is open too: the login brought no name
        rig.Settle();

        var button = UiSystem.Of(rig.World).FindButtonByHandlerName(handler);

        Assert.NotNull(button);
        Assert.Equal(handler, button.HandlerName);
        // The manager must sit above the button in the hierarchy; passing true includes inactive
        // parents in the search.
        Assert.Contains(button.Entity.GetComponentsInParent<Component>(true), c => c == rig.Manager);
        // Climbs from the button until the parent is the manager's entity, which leaves the window
        // itself. Without the manager above the button the climb would run into a null parent, so
        // the assertion before it has to come first.
        var owner = button.Entity;
        while (owner.Parent != rig.Manager.Entity) owner = owner.Parent!;
        Assert.Equal(window, owner.Name);
    }

    [Fact]
    public void An_empty_board_shows_its_hint_and_a_listing_with_entries_hides_it()
    {
        // The top board is empty and the around listing has three entries, so switching listings
        // moves the hint from shown to hidden.
        var client = new FakeLeaderboardClient
        {
            LoginAnswer = new LoginResult(FakeLeaderboardClient.MyId, false, new PlayerProfile { DisplayName = "Rigel" }),
            Top = FakeLeaderboardClient.Entries(0),
            Around = FakeLeaderboardClient.Entries(3),
        };
        using var rig = new LeaderboardRig(client).Start();
        rig.Manager.GetLeadboard();
        rig.Settle();
        Assert.Empty(rig.Rows);
        Assert.True(rig.Manager.EmptyHint!.ActiveSelf);

        rig.Manager.GetLeaderboardAroundPlayer();
        rig.Settle();
        Assert.Equal(3, rig.Rows.Count);
        Assert.False(rig.Manager.EmptyHint.ActiveSelf);
    }

    [Fact]
    public void The_buttons_open_both_listings_and_close_the_panel()
    {
        // The two listings differ in size, 5 against 9, so the row count tells which one is
        // showing. The second starts at position 30, hence place "31" in its first row.
        var client = new FakeLeaderboardClient
        {
            LoginAnswer = new LoginResult(FakeLeaderboardClient.MyId, false, new PlayerProfile { DisplayName = "Rigel" }),
            Top = FakeLeaderboardClient.Entries(5),
            Around = FakeLeaderboardClient.Entries(9, 30),
        };
        using var rig = new LeaderboardRig(client).Start();
        // Called directly because the panel has to be open before its buttons can be tapped.
        rig.Manager.GetLeadboard();
        rig.Settle();
        Assert.Equal(5, rig.Rows.Count);

        rig.TapButton(nameof(LeaderboardManager.GetLeaderboardAroundPlayer));
        rig.Settle();
        Assert.Equal(9, rig.Rows.Count);
        Assert.Equal("31", rig.RowCells(0)[0]);

        rig.TapButton(nameof(LeaderboardManager.GetLeadboard));
        rig.Settle();
        Assert.Equal(5, rig.Rows.Count);

        rig.TapButton(nameof(LeaderboardManager.CloseLeaderboardPanel));
        Assert.False(rig.Panel.ActiveSelf);
    }

    [Fact]
    public void Sixteen_rows_stack_inside_the_list_without_overlapping()
    {
        var client = new FakeLeaderboardClient { Top = FakeLeaderboardClient.Entries(16) };
        using var rig = new LeaderboardRig(client).Start();
        rig.Manager.GetLeadboard();
        rig.Settle();

        var list = rig.RowsParent.GetComponent<RectTransform>()!.GetWorldRect();
        // Y grows upwards here, so the list's top edge is Y plus Height. The first row may exceed
        // it by 0.01 for rounding.
        float previousBottom = list.Y + list.Height + 0.01f;
        for (int i = 0; i < 16; i++)
        {
            var r = rig.Rows[i].GetComponent<RectTransform>()!.GetWorldRect();
            // A row's top may touch the bottom of the row above but not pass it. With a previous
            // bottom of 80, a row at Y 50 may be at most 30 high.
            Assert.True(r.Y + r.Height <= previousBottom, $"row {i} overlaps the one above");
            Assert.True(r.Y >= list.Y - 0.01f, $"row {i} falls out of the list");
            Assert.True(r.Height >= LeaderboardUi.RowHeight - 0.01f);
            previousBottom = r.Y;
        }
        // The row cells are read by index in these tests, so the template must keep its texts in
        // the order place, name, score.
        var template = rig.World.Instantiate(rig.Manager.RowTemplate!, Vec3.Zero);
        Assert.Equal(["Place", "Name", "Score"], template.GetComponentsInChildren<Text>().Select(t => t.Entity.Name));
    }

    [Fact]
    public void The_open_panel_draws_its_rows_above_the_game_screens()
    {
        var flow = new FlowRig(withLeaderboard: false);
        // Gives the game's screens a sorting order of their own, which the leaderboard's canvas
        // has to exceed.
        flow.Ui.Entity.AddComponent(new Canvas { SortingOrder = 10 });
        var client = new FakeLeaderboardClient
        {
            LoginAnswer = new LoginResult(FakeLeaderboardClient.MyId, false, new PlayerProfile { DisplayName = "Rigel" }),
            Top = [FakeLeaderboardClient.Entry(0, "p0", "Orion", 4200)],
        };
        using var rig = new LeaderboardRig(client, world: flow.World, host: flow.Host).Start();
        rig.Manager.GetLeadboard();
        rig.Settle();

        var list = new DrawList();
        // Collects the draw commands of the whole UI without rendering, so texts and their order
        // can be inspected.
        UiSystem.Of(rig.World).Contribute(list);
        var texts = Enumerable.Range(0, list.Count).Select(i => list[i]).Where(d => d.Kind == DrawKind.Text).ToList();

        Assert.Contains(texts, d => d.Text == "RANKING" && d.Order == LeaderboardUi.CanvasSortingOrder);
        Assert.Contains(texts, d => d.Text == "Orion" && d.Order == LeaderboardUi.CanvasSortingOrder);
        Assert.Contains(texts, d => d.Text == "4200");
        Assert.True(LeaderboardUi.CanvasSortingOrder > flow.Ui.Entity.GetComponent<Canvas>()!.SortingOrder);
        Assert.DoesNotContain(texts, d => d.Text == "PILOT NAME" || d.Text == "PLEASE WAIT"); // closed windows draw nothing
    }

    [Fact]
    public void The_leaderboard_survives_a_scene_change_with_its_windows()
    {
        using var rig = new LeaderboardRig(new FakeLeaderboardClient { Top = FakeLeaderboardClient.Entries(2) }).Start();
        // An almost empty scene: whatever is left of the leaderboard after loading it must have
        // survived by itself.
        rig.World.Scenes.Register(5, new SceneDefinition("Elsewhere", (w, s) => Nothing()));

        rig.World.Scenes.LoadScene(5);
        rig.Host.Step();
        rig.Manager.GetLeadboard();
        rig.Settle();

        Assert.Equal("Elsewhere", rig.World.Scenes.ActiveScene.Name);
        Assert.False(rig.Manager.Entity.IsDestroyed);
        Assert.Same(rig.Manager, GameSession.Of(rig.World).Leaderboard);
        // A lookup by name must return the same entity, so a second leaderboard found in its place
        // would fail here.
        Assert.Same(rig.Manager.Entity, rig.World.Find(LeaderboardUi.ObjectName));
        // ActiveInHierarchy also covers the parents, so this fails if the panel is open but
        // something above it was switched off.
        Assert.True(rig.Panel.ActiveInHierarchy);
        Assert.Equal(2, rig.Rows.Count);
    }

    [Fact]
    public void The_quit_button_quits_through_the_device()
    {
        using var rig = new LeaderboardRig(new FakeLeaderboardClient()).Start();
        rig.Manager.GameExit();
        // The device double counts quit requests, so the test process keeps running.
        Assert.Equal(1, rig.Devices.QuitCount);
    }

    [Fact]
    public void The_menu_button_opens_the_panel_and_the_game_over_screen_submits_its_score()
    {
        var flow = new FlowRig(withLeaderboard: false);
        var client = new FakeLeaderboardClient { Top = FakeLeaderboardClient.Entries(3) };
        using var rig = new LeaderboardRig(client, world: flow.World, host: flow.Host).Start();
        // The flow rig was built without a leaderboard, so the manager under test is connected by
        // hand before any screen uses it.
        flow.Ui.leaderboard = rig.Manager;

        flow.Ui.PressedButtonLeaderboard();
        rig.Settle();
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal(3, rig.Rows.Count);
        rig.Manager.CloseLeaderboardPanel();

        // Mode 0 ends in the classic score preference, while the offline test below uses mode 1
        // and reads the freestyle one.
        flow.StartRunDirectly(0);
        flow.Ship.coin = 340;
        flow.Ui.OnGameOver();
        rig.Settle();

        // Searches all calls, since login and listings are recorded as well. The coin count 340
        // must reach both the service and the local preferences.
        Assert.Contains(client.Calls, c => c.Method == "statistics" && c.Argument == "Score=340");
        Assert.True(rig.Log.Contains(LeaderboardManager.ScoreSentLine));
        Assert.Equal(340, flow.World.Prefs.GetInt(PrefKeys.ScoreClassic));
    }

    [Fact]
    public void Offline_the_game_over_steps_after_the_submission_still_run()
    {
        var flow = new FlowRig(withLeaderboard: false);
        using var folder = new TempFolder();
        // Uses the embedded client in place of the fake. No login is in effect with this device
        // id, so the submission ends in NotLoggedIn.
        using var rig = new LeaderboardRig(new EmbeddedLeaderboardClient(folder.Path), deviceId: "short-id", world: flow.World, host: flow.Host).Start();
        flow.Ui.leaderboard = rig.Manager;
        flow.StartRunDirectly(1);
        flow.Ship.coin = 75;
        // Filled in by hand so that the copy on the game over panel can be recognised.
        flow.Ui.levelTextPlayPanel!.Value = "LEVEL 04";

        int mark = rig.Mark();
        flow.Ui.OnGameOver();
        rig.Settle();

        Assert.True(flow.Ui.gameOverPanel!.ActiveSelf);
        Assert.Equal("75", flow.Ui.scoreTextGameOverPanel!.Value);
        Assert.Equal("LEVEL 04", flow.Ui.levelTextGameOverPanel!.Value);
        Assert.Equal(75, flow.World.Prefs.GetInt(PrefKeys.ScoreFreeStyle));
        var lines = rig.LinesSince(mark);
        // Only the last two lines are checked, the general error line and then its detail, because
        // other lines may come before them.
        Assert.Equal(LeaderboardManager.ErrorLine, lines[^2]);
        Assert.StartsWith(nameof(LeaderboardErrorKind.NotLoggedIn), lines[^1]);
    }

    /// <summary>
    /// The content of the registered scene: an iterator that yields one value, then ends without
    /// creating anything.
    /// </summary>
    private static IEnumerable<float> Nothing()
    {
        yield return 1f;
    }
}
