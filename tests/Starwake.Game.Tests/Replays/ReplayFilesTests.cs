/*
 * Drives recorded runs through the game's screens and checks which recordings end up in the store,
 * under which names, and which ones can be watched. Two tests play or press buttons on a
 * RecordingGame and compare the bytes in its memory store; the third writes through a ReplayFolder
 * to a real directory. That directory's name holds the process id and a new Guid, so test
 * processes running side by side don't share it.
 */
using Starwake.Engine;
using Starwake.Game.Flow;
using Starwake.Game.Replays;

namespace Starwake.Game.Tests.Replays;

/// <summary>The recordings the game keeps: the last run, each mode's best, the runs the player keeps, and watching them.</summary>
public sealed class ReplayFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-replays-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after each test. Only the folder test uses the directory, and
    /// Directory.Delete throws on a missing one, hence the check.
    /// </summary>
    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    private sealed class WatchingDevice : IDeviceServices
    {
        public readonly List<string> Watched = new();
        public string DeviceId => "test";
        public void OpenUrl(string url) { }
        public void Quit() { }
        public bool WatchReplay(string name) { Watched.Add(name); return true; }
    }

    [Fact]
    public void The_last_and_best_runs_are_written_and_KEEP_keeps_the_last_one()
    {
        var g = new RecordingGame(21);
        g.Ui.PressedButtonFreestyle();
        Assert.Equal(1, g.PlayUntilDeaths(1, 60 * 60 * 6, new Vec2(540f, 300f)));
        var last = g.Store.Load(ReplayNames.Last)!;
        Assert.Equal(last, g.Store.Load(ReplayNames.BestFreestyle));
        Assert.False(g.Store.Exists(ReplayNames.BestClassic));

        g.Ui.OnKeepRun();
        Assert.Equal(last, g.Store.Load(ReplayNames.Kept(1)));
        Assert.False(g.Ui.btnKeepRun!.Interactable);
        // KeepLast is called directly because the button is already disabled after one keep.
        Assert.Equal(ReplayNames.Kept(2), g.Recorder.KeepLast()); // the next free number, never over a kept run

        // A worse second run replaces the last run only.
        long best = RecordingCodec.Read(last).Score;
        g.Ui.RestartBtnGameOverPanel();
        for (int i = 0; i < 40; i++) g.Host.Step();
        g.Ship.OnHit(100000f); // shot down at once: fewer coins than the first run had, if it had any
        Assert.True(g.Host.StepUntil(() => g.GameOverShown, 5f));
        g.Host.StepFrames(2);
        var second = RecordingCodec.Read(g.Store.Load(ReplayNames.Last)!);
        Assert.NotEqual(RecordingCodec.Read(last).Seed, second.Seed);
        // Holds only when the second score is no higher; a tie leaves the older best in place.
        if (second.Score <= best) Assert.Equal(last, g.Store.Load(ReplayNames.BestFreestyle));
        Assert.True(g.Ui.btnKeepRun!.Interactable);
    }

    [Fact]
    public void The_high_score_screen_opens_each_modes_best_run_when_there_is_one()
    {
        var device = new WatchingDevice();
        var g = new RecordingGame(21, device);
        g.Ui.PressedButtonHighScore();
        g.Ui.OnWatchBestClassic();
        Assert.Empty(device.Watched); // nothing recorded yet
        g.Store.Save(ReplayNames.BestClassic, [1, 2, 3]);
        g.Ui.OnWatchBestClassic();
        g.Ui.OnWatchBestFreestyle();
        // The stored bytes are no real recording, so the classic button goes by the entry being
        // there; the freestyle one, with no entry, adds nothing.
        Assert.Equal([ReplayNames.BestClassic], device.Watched);
    }

    [Fact]
    public void The_folder_writes_whole_files_and_refuses_names_outside_it()
    {
        var folder = new ReplayFolder(_dir);
        folder.Save(ReplayNames.Last, [1, 2, 3]);
        folder.Save(ReplayNames.Last, [4, 5]);
        Assert.Equal([4, 5], folder.Load(ReplayNames.Last));
        // Two saves leave a single file, with no temporary file beside it.
        Assert.Equal([ReplayNames.Last], Directory.GetFiles(_dir).Select(Path.GetFileName));
        foreach (var bad in new[] { "../x.swr", "a/b.swr", "", "/etc/passwd" })
            Assert.Throws<ArgumentException>(() => folder.Save(bad, [1]));
        Assert.Null(folder.Load("missing.swr"));
    }
}
