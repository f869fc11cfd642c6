using Starwake.Desktop.Ads;
using Starwake.Desktop.Art;
using Starwake.Desktop.Platform;
using Starwake.Desktop.Sound;
using Starwake.Engine;
using Starwake.Engine.Audio;
using Starwake.Engine.Input;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;
using Starwake.Game.Content;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;

namespace Starwake.Desktop.Window;

/// <summary>
/// The game in the window: registers and boots the scenes, bakes the art and sound as part of the game scene's
/// load, plays sound, shows house ads above the game and answers scripted clicks.
/// </summary>
public sealed partial class GameScreen : IDesktopScreen, IDisposable
{
    // What is drawn before the full atlas exists: what the boot scenes declare, and the host's own early draws (the
    // house-ad panel, solid fills) and the next two backgrounds.
    internal static readonly string[] BootSprites =
        [.. GameScenes.BootSprites, SpriteIds.Bg1, SpriteIds.Bg2, SpriteIds.UiPanel, "white"];

    private readonly GameWindow _window;
    private readonly RaylibAudioBackend _audio;
    private readonly HouseAdNetwork _ads;
    private readonly DrawList _overlay = new();
    private readonly RenderService _render;
    private readonly Engine.Rendering.Camera _camera;
    private readonly Starwake.Leaderboard.Client.ILeaderboardClient _leaderboard;
    private readonly Game.Services.Leaderboard.PendingScoreFile _pendingScore;

    public GameScreen(World world, GameWindow window, DesktopOptions options, DesktopDevice device, string dataDir,
        Game.Replays.RunRecording? replay = null)
    {
        World = world;
        _replay = replay;
        _device = device;
        _window = window;
        _render = RenderService.Of(world);
        _camera = Engine.Rendering.Camera.Of(world);

        _audio = new RaylibAudioBackend(!options.NoAudio);
        if (!options.NoAudio && !_audio.IsReady) world.Log.Warn("No audio device: the game stays silent.");

        _ads = new HouseAdNetwork(new HouseAdOptions { InterstitialsEnabled = !options.NoAds }, world.Log);
        window.FocusChanged += _ads.OnFocusChanged;
        window.FocusChanged += focused => WindowFocus.Of(world).Focused = focused;

        window.Renderer.UploadAtlas(AtlasBaker.BakeAll(ArtCatalog.All.Where(r => BootSprites.Contains(r.Id))));

        _leaderboard = options.Leaderboard != null
            ? new Starwake.Leaderboard.Client.HttpLeaderboardClient(new Uri(options.Leaderboard))
            : new Starwake.Leaderboard.Stores.EmbeddedLeaderboardClient(dataDir, verifier: new Game.Replays.ReplayVerifier());
        _pendingScore = Game.Services.Leaderboard.PendingScoreFile.InFolder(dataDir);

        new GameScenes
        {
            Devices = new DeviceServices(device),
            Leaderboard = _leaderboard,
            AdsNetwork = _ads,
            Audio = _audio,
            LeaderboardPendingScore = _pendingScore,
            LeaderboardPendingRun = Game.Services.Leaderboard.PendingRunFile.InFolder(dataDir),
            ExtraLoadWork = LoadWork,
            // A replay records nothing, shows no ad and sends no score: it only plays the recording back.
            Replays = replay == null ? new Game.Replays.ReplayFolder(Path.Combine(dataDir, "replays")) : null,
            Ads = replay == null ? null : _ => null,
            LeaderboardHook = replay == null ? null : _ => null,
        }.Register(world);
        GameScenes.Boot(world, options.SkipSplash);
    }

    public World World { get; }
    public DrawList DrawList => _render.DrawList;
    public DrawList? Overlay => _overlay;
    public (float X, float Y, float HalfHeight) Camera => (_camera.DrawPosition.X, _camera.DrawPosition.Y, _camera.OrthographicSize);
    public bool SuspendWorld => _ads.SuspendsWorld;

    public bool InPlay => !_ads.IsShowingFullScreen && Ui is { IsRunInPlay: true };

    // The game scene's screen controller, found again when the scene is rebuilt.
    private UIManager? Ui
    {
        get
        {
            if (_ui is { IsAttached: true } ui && !ui.Entity.IsDestroyed) return ui;
            if (World.Scenes.ActiveScene.BuildIndex != SceneIndex.Game) return null;
            return _ui = World.FindComponent<UIManager>();
        }
    }

    private UIManager? _ui;

    /// <summary>The house-ad network the ad manager talks to.</summary>
    public HouseAdNetwork Ads => _ads;

    /// <summary>
    /// Where a click on the widget named <paramref name="name"/> lands: an ad card's button while a card shows, else
    /// the centre of a game widget with that entity name or bound handler name that is shown, interactable and on
    /// top there (a dialog over it hides it). Null while there is none.
    /// </summary>
    public Vec2? FindClickPoint(string name)
    {
        var adPoint = _ads.FindClickPoint(name);
        if (adPoint != null || _ads.IsShowingFullScreen) return adPoint;
        var ui = UiSystem.Of(World);
        foreach (var widget in World.FindComponents<Selectable>())
        {
            bool named = widget.Entity.Name == name || (widget is Button b && b.IsBoundTo(name));
            if (named && ui.IsOnTop(widget)) return ui.GetScreenCentre(widget);
        }
        return null;
    }

    public bool InterceptPointer(float dt, bool held, Vec2 position) => _ads.Update(dt, new HousePointer(held, position));

    public void BeforeStep(float dt)
    {
        _loadSliceTaken = false;
        _audio.Update();
        _overlay.Clear();
        _ads.Draw(_overlay);
        if (_replay != null) DrawReplay(_overlay);
        _overlay.Sort();
    }

    private bool _loadSliceTaken;

    private bool TakeLoadSlice()
    {
        if (_loadSliceTaken) return false;
        _loadSliceTaken = true;
        return true;
    }

    /// <summary>Art and sound baking, spread over the loading screen's frames.</summary>
    private IEnumerable<float> LoadWork()
    {
        var baker = new AtlasBaker(ArtCatalog.All);
        var sounds = new SoundBank();
        // Work in slices of about 50 ms of real time so the loading bar moves smoothly.
        // One slice per drawn frame, not per tick: a long frame runs several ticks, and a slice in each would make
        // the next frame longer still.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!baker.IsComplete)
        {
            if (TakeLoadSlice())
            {
                clock.Restart();
                while (!baker.IsComplete && clock.ElapsedMilliseconds < 50) baker.Step(Environment.ProcessorCount);
            }
            yield return baker.Progress * 0.6f;
        }
        _window.Renderer.UploadAtlas(baker.Atlas);
        while (!sounds.IsComplete)
        {
            if (TakeLoadSlice())
            {
                clock.Restart();
                while (!sounds.IsComplete && clock.ElapsedMilliseconds < 50) sounds.Step();
            }
            yield return 0.6f + sounds.Progress * 0.4f;
        }
        foreach (var clip in sounds.Clips.Values) _audio.Register(clip);
        yield return 1f;
    }

    public void Dispose()
    {
        // A score kept for later is written before the process ends.
        _pendingScore.Flush(TimeSpan.FromSeconds(2));
        _leaderboard.Dispose();
        _ads.Dispose();
        _audio.Dispose();
    }

    private sealed class DeviceServices(DesktopDevice device) : IDeviceServices
    {
        public string DeviceId => device.DeviceId;
        public void OpenUrl(string url) => device.OpenUrl(url);
        public void Quit() => device.Quit();
        public bool WatchReplay(string name) => device.WatchReplay(name);
    }
}
