/*
 * Covers the way of a recorded run to the service and back: sending, keeping, retrying or dropping
 * it, then listing a board and watching a listed run. The manager holds an unsent run as its
 * pending run until the service takes or refuses it, and can also keep it in a file that outlives
 * the rig. Tests script the service through the fake client's failure and recording properties,
 * and move time on by firing waiting retries by hand. A rig that needs a pending run file gets it
 * before Start.
 */
using Starwake.Engine;
using Starwake.Engine.Storage;
using Starwake.Game.Replays;
using Starwake.Game.Services.Leaderboard;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Game.Tests.Services.Leaderboard;

/// <summary>Recorded runs sent from the game, the panel's board tabs and playing a listed run.</summary>
[Collection("GameSingletons")]
public sealed class LeaderboardRunTests
{
    /// <summary>
    /// The tests only compare these bytes, by content or by reference, so their values carry no
    /// meaning here.
    /// </summary>
    private static readonly byte[] Recording = [1, 2, 3, 4, 5];

    // A player with a name: no name window over the panel.
    private static readonly LoginResult Named = new(FakeLeaderboardClient.MyId, false, new PlayerProfile { DisplayName = "Rigel" });

    [Fact]
    public void A_finished_run_is_sent_once_logged_in_and_forgotten_once_taken()
    {
        var client = new FakeLeaderboardClient();
        using var rig = new LeaderboardRig(client);
        rig.Manager.SendRun(Recording); // before the login: kept, not sent

        Assert.Empty(client.RunsSent);
        // Checks the reference, not just the content: the manager holds the very array it was
        // given.
        Assert.Same(Recording, rig.Manager.PendingRun);
        // Logging in is enough to send the kept run; the test does not call SendRun a second time.
        rig.Start();

        Assert.Equal(Recording, Assert.Single(client.RunsSent));
        Assert.Null(rig.Manager.PendingRun);
        Assert.Contains(rig.Log.Lines, l => l.Contains(LeaderboardManager.RunSentLine, StringComparison.Ordinal));
    }

    /// <summary>
    /// These three kinds are treated as passing trouble: the run stays pending and one retry is
    /// queued. A refusal with InvalidRequest takes the other path, tested below.
    /// </summary>
    [Theory]
    [InlineData(LeaderboardErrorKind.Network)]
    [InlineData(LeaderboardErrorKind.ServiceError)]
    [InlineData(LeaderboardErrorKind.RateLimited)]
    public void A_run_the_service_cannot_take_now_is_kept_and_sent_again_after_a_wait(LeaderboardErrorKind kind)
    {
        var client = new FakeLeaderboardClient { RunFailure = FakeLeaderboardClient.Error(kind, "busy") };
        using var rig = new LeaderboardRig(client).Start();

        rig.Manager.SendRun(Recording);
        rig.Settle();
        Assert.Same(Recording, rig.Manager.PendingRun);
        Assert.Equal(1, rig.Retries.Waiting);

        client.RunFailure = null;
        // Fires the queued retry at once instead of waiting for its delay; true means there was
        // one to fire.
        Assert.True(rig.RetryNow());

        // Failed attempts are recorded too, so the count is one failed send plus one successful
        // retry.
        Assert.Equal(2, client.RunsSent.Count);
        Assert.Null(rig.Manager.PendingRun);
    }

    [Fact]
    public void A_run_the_service_refuses_is_dropped_with_its_reason()
    {
        var client = new FakeLeaderboardClient
        {
            RunFailure = new LeaderboardError { Kind = LeaderboardErrorKind.InvalidRequest, Message = "Run refused", Reason = nameof(RunRefusal.Diverged) },
        };
        using var rig = new LeaderboardRig(client).Start();

        rig.Manager.SendRun(Recording);
        rig.Settle();

        Assert.Null(rig.Manager.PendingRun);
        // Sending the same bytes again would only be refused again, so no retry may be waiting.
        Assert.Equal(0, rig.Retries.Waiting);
        Assert.Contains(rig.Log.Lines, l => l.Contains(LeaderboardManager.RunRefusedLine + " Diverged", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(nameof(LeaderboardManager.ShowClassic), RunModes.Classic)]
    [InlineData(nameof(LeaderboardManager.ShowFreestyle), RunModes.Freestyle)]
    [InlineData(nameof(LeaderboardManager.ShowScores), LeaderboardManager.StatisticName)]
    public void The_panels_tabs_list_their_board_and_the_listing_buttons_follow(string handler, string board)
    {
        var client = new FakeLeaderboardClient { LoginAnswer = Named, Top = FakeLeaderboardClient.Entries(3), Around = FakeLeaderboardClient.Entries(3) };
        using var rig = new LeaderboardRig(client).Start();
        // Opens the panel first, since the tabs and listing buttons tapped below sit inside it.
        rig.Manager.GetLeadboard();
        rig.Settle();

        rig.TapButton(handler);
        rig.Settle();
        rig.TapButton(nameof(LeaderboardManager.GetLeaderboardAroundPlayer));
        rig.Settle();

        // The opening listing also recorded a "top" call, so Last picks the one the tab made. The
        // argument reads board, start position and row limit, while the around listing has no
        // start position.
        Assert.Equal($"{board}|0|{LeaderboardManager.MaxResults}", client.Calls.Last(c => c.Method == "top").Argument);
        Assert.Equal($"{board}|{LeaderboardManager.MaxResults}", client.Calls.Last(c => c.Method == "around").Argument);
        Assert.Equal(board, rig.Manager.Board);
        // Comparing two booleans checks both directions: the tab of the chosen board has the
        // selected colour and the others do not.
        foreach (var (name, tab) in rig.Manager.BoardTabs)
            Assert.Equal(name == board, tab.Color == LeaderboardManager.SelectedTabColor);
        Assert.Equal(3, rig.Rows.Count);
    }

    [Fact]
    public void The_watch_button_plays_the_run_of_the_first_listed_entry_that_has_one()
    {
        var client = new FakeLeaderboardClient
        {
            LoginAnswer = Named,
            Top =
            [
                new LeaderboardEntry { Position = 0, PlayerId = "p0", DisplayName = "Ace", Value = 900, RunId = "run-best" },
                new LeaderboardEntry { Position = 1, PlayerId = "p1", DisplayName = "Two", Value = 800, RunId = "run-second" },
            ],
        };
        // Only the first entry's run can be fetched, although both entries name one.
        client.Recordings["run-best"] = Recording;
        using var rig = new LeaderboardRig(client).Start();
        var played = new List<byte[]>();
        // Replaces the playback step with a list, so the test sees the exact bytes that would be
        // played.
        rig.Manager.playRecording = played.Add;
        rig.Manager.ShowClassic();
        rig.Settle();

        rig.TapButton(nameof(LeaderboardManager.WatchTopRun));
        rig.Settle();

        // Single also fails if the second entry's run is fetched as well.
        Assert.Equal("run-best", client.Calls.Single(c => c.Method == "getrun").Argument);
        Assert.Equal(Recording, Assert.Single(played));
    }

    [Fact]
    public void A_run_not_taken_is_kept_in_the_data_folder_and_sent_after_the_next_start()
    {
        using var folder = new TempFolder();
        var file = PendingRunFile.InFolder(folder.Path);
        var offline = new FakeLeaderboardClient { RunFailure = FakeLeaderboardClient.Error(LeaderboardErrorKind.Network, "offline") };
        // The inner block disposes the first rig before the second exists, so the file is the only
        // thing that carries the run over, as with a real restart.
        using (var first = new LeaderboardRig(offline))
        {
            first.Manager.pendingRunFile = file;
            first.Start();
            first.Manager.SendRun(Recording);
            first.Settle();
            Assert.Equal(Recording, File.ReadAllBytes(file.FilePath));
        }

        var online = new FakeLeaderboardClient();
        using var next = new LeaderboardRig(online);
        // Nothing calls SendRun on this rig; the run it sends can only come from the file.
        next.Manager.pendingRunFile = file;
        next.Start();
        next.Settle();

        Assert.Equal(Recording, Assert.Single(online.RunsSent));
        Assert.Null(next.Manager.PendingRun);
        // A file left behind would send the same run again at the next start.
        Assert.False(File.Exists(file.FilePath));
    }

    [Fact]
    public void A_kept_run_file_that_is_not_a_run_is_ignored_with_a_warning()
    {
        using var folder = new TempFolder();
        var file = PendingRunFile.InFolder(folder.Path);
        // The file exists but has no bytes, which must lead to a warning and not to an empty run
        // being sent.
        File.WriteAllBytes(file.FilePath, []);
        var client = new FakeLeaderboardClient();
        using var rig = new LeaderboardRig(client);
        rig.Manager.pendingRunFile = file;
        rig.Start();
        rig.Settle();

        Assert.Empty(client.RunsSent);
        Assert.Contains(rig.Log.Lines, l => l.Contains(LeaderboardManager.PendingRunUnreadableLine, StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_fetched_from_the_board_is_saved_to_the_replays_folder_and_opened_for_watching()
    {
        var world = new World(new WorldOptions { Seed = 3, RethrowHookExceptions = true, Prefs = PrefStore.InMemory() });
        var store = new MemoryReplayStore();
        // Connects the world to this store, so the fetched run can be looked up in it afterwards.
        // Here playRecording is left alone, and the manager's own save and watch path runs.
        RunRecorder.Install(world, store);
        var client = new FakeLeaderboardClient
        {
            LoginAnswer = Named,
            Top = [new LeaderboardEntry { Position = 0, PlayerId = "p0", DisplayName = "Ace", Value = 900, RunId = "run-best" }],
        };
        client.Recordings["run-best"] = Recording;
        using var rig = new LeaderboardRig(client, world: world).Start();
        rig.Devices.CanWatch = true;
        rig.Manager.ShowClassic();
        rig.Settle();

        rig.Manager.WatchTopRun();
        rig.Settle();

        Assert.Equal(Recording, store.Load(ReplayNames.FromBoard));
        // The device is handed the replay's name, not its bytes, so the run has to be in the store
        // under that name.
        Assert.Equal([ReplayNames.FromBoard], rig.Devices.WatchedReplays);
        Assert.Contains(rig.Log.Lines, l => l.Contains("Watching " + ReplayNames.FromBoard, StringComparison.Ordinal));
    }
}
