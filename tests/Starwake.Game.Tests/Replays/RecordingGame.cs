using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Replays;
using Starwake.Game.Session;

namespace Starwake.Game.Tests.Replays;

/// <summary>The real game booted headless as the desktop boots it, recording its runs into a store in memory, played by a scripted hand.</summary>
internal sealed class RecordingGame
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly MemoryReplayStore Store = new();
    public readonly CaptureLogSink Log = new();
    public int Tick;

    public RecordingGame(int seed = 21, IDeviceServices? devices = null)
    {
        World = new World(new WorldOptions
        {
            Seed = seed, RethrowHookExceptions = true, Prefs = PrefStore.InMemory(),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
        });
        World.Log.AddSink(Log);
        new GameScenes { Replays = Store, Devices = devices ?? new HeadlessDeviceServices() }.Register(World);
        Host = GameScenes.BootHeadless(World);
    }

    public UIManager Ui => GameSession.Of(World).Screens!;
    public PlaneController Ship => (PlaneController)Ui.player!;
    public RunRecorder Recorder => RunRecorder.Of(World)!;
    public bool GameOverShown => Ui.gameOverPanel is { ActiveInHierarchy: true };

    /// <summary>
    /// The player's hand: down after a moment, then sweeping the lower field (or holding still at
    /// <paramref name="still"/>), lifted and pressed again now and then.
    /// </summary>
    public void Hand(Vec2? still = null)
    {
        int tick = Tick++;
        if (tick < 20) return;
        var at = still ?? new Vec2(540f + 380f * MathF.Sin(tick * 0.031f), 420f + 160f * MathF.Sin(tick * 0.017f));
        int phase = tick % 400;
        if (phase == 0) Host.PointerPress(at);
        else if (phase == 380) Host.PointerRelease();
        else if (phase < 380) Host.PointerMove(at);
    }

    /// <summary>
    /// Plays with the hand until the game-over screen has opened <paramref name="deaths"/> times (reviving with a
    /// rewarded video after each but the last), or <paramref name="maxTicks"/> pass. Returns the deaths seen.
    /// </summary>
    public int PlayUntilDeaths(int deaths, int maxTicks, Vec2? still = null)
    {
        int seen = 0;
        bool shown = false;
        for (int i = 0; i < maxTicks; i++)
        {
            Hand(still);
            Host.Step();
            bool now = GameOverShown;
            if (now && !shown)
            {
                seen++;
                if (seen >= deaths) { Host.StepFrames(3); return seen; }
                Host.StepFrames(30); // a moment on the game-over screen, then the video's reward
                Ship.HoiSinh(true);
            }
            shown = GameOverShown;
        }
        return seen;
    }
}
