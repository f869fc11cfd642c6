using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;
using Starwake.Game.Replays;
using Starwake.Game.Services.Leaderboard;
using Starwake.Game.Session;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;

namespace Starwake.Game.Tests.Services.Leaderboard;

/// <summary>The real game, recording its runs, with the embedded board that re-plays them in-process.</summary>
[Collection("GameSingletons")]
public sealed class VerifiedRunInGameTests
{
    [Fact]
    public async Task A_run_played_to_its_game_over_reaches_the_classic_board_with_the_replays_score()
    {
        using var folder = new TempFolder();
        using var client = new EmbeddedLeaderboardClient(folder.Path, verifier: new ReplayVerifier());
        var store = new MemoryReplayStore();
        var world = new World(new WorldOptions
        {
            Seed = 21, RethrowHookExceptions = true, Prefs = PrefStore.InMemory(),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
        });
        var log = new CaptureLogSink();
        world.Log.AddSink(log);
        new GameScenes { Replays = store, Leaderboard = client, Devices = new HeadlessDeviceServices(LeaderboardRig.DeviceA) }.Register(world);
        Assert.True(GameScenes.TryBootHeadless(world, out var host));
        var ui = GameSession.Of(world).Screens!;
        var manager = GameSession.Of(world).Leaderboard!;
        Assert.True(StepUntilAnswered(world, host, () => manager.loggedInPlayerId.Length > 0), "no login");

        ui.PressedButtonClassic();
        var still = new Vec2(540f, 300f);
        for (int tick = 0; tick < 60 * 60 * 6 && ui.gameOverPanel is not { ActiveInHierarchy: true }; tick++)
        {
            if (tick == 20) host.PointerPress(still);
            else if (tick > 20) host.PointerMove(still);
            host.Step();
        }
        Assert.True(ui.gameOverPanel is { ActiveInHierarchy: true }, "the run did not end");
        host.StepFrames(3);
        var recorded = RecordingCodec.Read(store.Load(ReplayNames.Last)!);

        // The replay runs on the embedded board's own threads; its answer comes back through the main loop. The wait
        // is a bound on another thread's work, not a pause: it ends as soon as the answer is posted.
        bool Sent() => manager.PendingRun == null && log.Lines.Any(l => l.Contains(LeaderboardManager.RunSentLine, StringComparison.Ordinal));
        Assert.True(StepUntilAnswered(world, host, Sent), string.Join('\n', log.Lines.TakeLast(10)));
        var board = await client.GetLeaderboard(RunModes.Classic, 0, 10);
        var entry = Assert.Single(board.Value!);
        Assert.Equal(recorded.Score, entry.Value);
        Assert.Equal(manager.loggedInPlayerId, entry.PlayerId);
        Assert.Equal(store.Load(ReplayNames.Last), (await client.GetRun(entry.RunId!)).Value);
    }

    // Steps a frame each time the client posts an answer to the main loop, until the condition holds (a bound on
    // waiting for the client's threads, not a pause).
    private static bool StepUntilAnswered(World world, HeadlessHost host, Func<bool> done)
    {
        for (int i = 0; i < 50 && !done(); i++)
        {
            SpinWait.SpinUntil(() => world.Dispatcher.Pending > 0, TimeSpan.FromSeconds(10));
            host.Step();
        }
        return done();
    }
}
