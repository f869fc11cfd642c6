using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;
using Starwake.Game.Replays;
using Starwake.Game.Session;

namespace Starwake.Leaderboard.Tests.Support;

/// <summary>
/// A real run of the game, booted headless as the desktop boots it and recorded by the game's own recorder: Classic,
/// the ship held still low on the screen until it is shot down. Made once per test process (it takes a few seconds).
/// </summary>
public static class RecordedGameRun
{
    private static readonly Lazy<(byte[] Bytes, RunRecording Recording)> Made = new(Record);

    public static byte[] Bytes => Made.Value.Bytes;

    public static RunRecording Recording => Made.Value.Recording;

    /// <summary>The recording as the game writes it after <paramref name="change"/> (a fresh copy each time).</summary>
    public static byte[] Changed(Action<RunRecording> change)
    {
        var copy = RecordingCodec.Read(Bytes);
        change(copy);
        return RecordingCodec.Write(copy);
    }

    /// <summary>The recording with another content hash in its header (as if made with another wave table).</summary>
    public static byte[] WithContentHash(ulong contentHash)
    {
        var r = RecordingCodec.Read(Bytes);
        var copy = new RunRecording
        {
            GameVersion = r.GameVersion, ContentHash = contentHash, Mode = r.Mode, Seed = r.Seed,
            PointerHeldBefore = r.PointerHeldBefore, StickHeldBefore = r.StickHeldBefore, Ranked = r.Ranked, Prefs = r.Prefs,
            Ticks = r.Ticks, Score = r.Score, Level = r.Level, FinalHash = r.FinalHash, End = r.End,
        };
        copy.Frames.AddRange(r.Frames);
        copy.Events.AddRange(r.Events);
        copy.Checkpoints.AddRange(r.Checkpoints);
        return RecordingCodec.Write(copy);
    }

    private static (byte[], RunRecording) Record()
    {
        var bytes = RecordHeldStill(maxMinutes: 6);
        return (bytes, RecordingCodec.Read(bytes));
    }

    /// <summary>Plays and records one such run (at most <paramref name="maxMinutes"/> of play) and returns its file.</summary>
    public static byte[] RecordHeldStill(int maxMinutes)
    {
        var store = new MemoryReplayStore();
        var world = new World(new WorldOptions
        {
            Seed = 21, RethrowHookExceptions = true, Prefs = PrefStore.InMemory(),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
        });
        new GameScenes { Replays = store }.Register(world);
        var host = GameScenes.BootHeadless(world);

        var ui = GameSession.Of(world).Screens!;
        ui.PressedButtonClassic();
        var still = new Vec2(540f, 300f);
        for (var tick = 0; tick < 60 * 60 * maxMinutes && ui.gameOverPanel is not { ActiveInHierarchy: true }; tick++)
        {
            if (tick == 20)
                host.PointerPress(still);
            else if (tick > 20)
                host.PointerMove(still);
            host.Step();
        }

        host.StepFrames(3);
        return store.Load(ReplayNames.Last) ?? throw new InvalidOperationException("the run was not recorded");
    }
}
