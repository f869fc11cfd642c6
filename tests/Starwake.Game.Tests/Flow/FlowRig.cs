using Starwake.Engine;
using Starwake.Engine.Animation;
using Starwake.Engine.Audio;
using Starwake.Engine.Hosting;
using Starwake.Engine.Rendering;
using Starwake.Engine.Storage;
using Starwake.Engine.UI;
using Starwake.Game.Content;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;

namespace Starwake.Game.Tests.Flow;

/// <summary>
/// The real game scene from the game's own builder, with recording stand-ins in place of four parts: the seams
/// "ship", "spawners", "ads" and "leaderboard" (and "bullet release" for the clean-up). The main menu is shown; the
/// first frame has run.
/// </summary>
internal sealed class FlowRig
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly CaptureLogSink Log = new();
    public readonly List<string> Journal = new();
    public readonly UIManager Ui;
    public readonly Manager Manager;
    public readonly FakeShip Ship;
    public readonly FakeShake Shake;
    public readonly FakeSpawner Left;
    public readonly FakeSpawner Right;
    public readonly FakeAds Ads;
    public readonly FakeLeaderboard Leaderboard;
    public readonly FakeBulletPool Bullets = new();
    public readonly HeadlessDeviceServices Devices = new();
    public readonly Scroll Scroll;
    public readonly Entity SpawnerParent;

    public FlowRig(Action<PrefStore>? seedPrefs = null, bool withAds = true, bool withLeaderboard = true, IAudioBackend? audio = null)
    {
        var prefs = PrefStore.InMemory();
        seedPrefs?.Invoke(prefs);
        World = new World(new WorldOptions { Seed = 7, RethrowHookExceptions = true, Prefs = prefs });
        World.Log.AddSink(Log);
        Host = new HeadlessHost(World, 1f / 60f);

        FakeShip? ship = null;
        FakeSpawner? left = null, right = null;
        FakeAds? ads = null;
        FakeLeaderboard? leaderboard = null;
        var session = new GameScenes
        {
            Devices = Devices,
            Config = new GameConfig { PackageName = " com.starwake.test " },
            Audio = audio,
            BulletRelease = Bullets,
            Ship = scene =>
            {
                var e = scene.CreateEntity("Player");
                e.Tag = "Player";
                ship = e.AddComponent(new FakeShip());
                e.AddComponent(new FakeShake());
                e.SetActive(false);
                return ship;
            },
            Spawner = (entity, side) => side == "left"
                ? left = entity.AddComponent(new FakeSpawner(Journal, side))
                : right = entity.AddComponent(new FakeSpawner(Journal, side)),
            // Without ads the screens find no "AdsManager" object: the stand-in sits inactive under another name.
            Ads = scene =>
            {
                ads = scene.CreateEntity(withAds ? "AdsManager" : "NoAds").AddComponent(new FakeAds());
                if (!withAds) ads.Entity.SetActive(false);
                return withAds ? ads : null;
            },
            LeaderboardHook = scene =>
            {
                leaderboard = scene.CreateEntity("Leaderboard").AddComponent(new FakeLeaderboard());
                if (!withLeaderboard) leaderboard.Entity.SetActive(false);
                return withLeaderboard ? leaderboard : null;
            },
        }.BuildGameSceneNow(World);

        Ui = session.Screens!;
        Manager = session.Manager!;
        Ship = ship!;
        Shake = ship!.Entity.GetComponent<FakeShake>()!;
        Left = left!;
        Right = right!;
        Ads = ads!;
        Leaderboard = leaderboard!;
        Scroll = Ui.scrollBg!;
        SpawnerParent = Left.Entity.Parent!;

        Host.Step();
    }

    public AudioListener Listener => AudioListener.Of(World);

    public int Mode { get => World.Prefs.GetInt("Mode"); set => World.Prefs.SetInt("Mode", value); }

    /// <summary>Panels as a string of 0/1 in the order main, options, high scores, play, pause, game over, win.</summary>
    public string Panels =>
        string.Concat(new[] { Ui.mainPanel, Ui.optionPanel, Ui.highScorePanel, Ui.playPanel, Ui.pausePanel, Ui.gameOverPanel, Ui.winPanel }
            .Select(p => p!.ActiveSelf ? '1' : '0'));

    public void SetPanels(bool shown)
    {
        foreach (var p in new[] { Ui.mainPanel, Ui.optionPanel, Ui.highScorePanel, Ui.playPanel, Ui.pausePanel, Ui.gameOverPanel, Ui.winPanel })
            p!.SetActive(shown);
    }

    /// <summary>Starts a run without the menu transition (as after a restart) and clears the log.</summary>
    public void StartRunDirectly(int mode)
    {
        Mode = mode;
        Ui.check = false;
        Ui.RestartBtnGameOverPanel();
        Host.Step();
        Log.Clear();
        Journal.Clear();
    }

    public Entity Tagged(string name, string tag)
    {
        var e = World.CreateEntity(name);
        e.Tag = tag;
        return e;
    }
}
