using Starwake.Engine;
using Starwake.Engine.Audio;
using Starwake.Engine.Hosting;
using Starwake.Engine.Scenes;
using Starwake.Game.Flow;
using Starwake.Game.Services.Ads;
using Starwake.Game.Session;
using Starwake.Game.Waves;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Scenes;

/// <summary>
/// The game's one composition: registers the three scenes with a world (build index 0 splash, 1 loading, 2 game) and
/// boots it. The named seams below swap one part of the real game (a host's ads network, leaderboard client, wave
/// table or audio; a test's stand-in for the ship, the spawners or a service); every part not set is the real one.
/// A host may add its own load work (art and sound baking) to the game scene's load.
/// </summary>
public sealed class GameScenes
{
    /// <summary>Opening addresses, quitting, the device identifier.</summary>
    public IDeviceServices Devices { get; init; } = new HeadlessDeviceServices();

    /// <summary>The leaderboard back-end; without one the game has no leaderboard panel and submits nothing.</summary>
    public Starwake.Leaderboard.Client.ILeaderboardClient? Leaderboard { get; init; }

    /// <summary>Where the best score not yet acknowledged by the leaderboard is kept; without it, only in memory.</summary>
    public Starwake.Game.Services.Leaderboard.PendingScoreFile? LeaderboardPendingScore { get; init; }

    /// <summary>Where the recorded run not yet taken by the leaderboard is kept; only in memory when null.</summary>
    public Starwake.Game.Services.Leaderboard.PendingRunFile? LeaderboardPendingRun { get; init; }

    /// <summary>The configuration record; read from the "GameConfig.json" asset when not set.</summary>
    public GameConfig? Config { get; init; }

    /// <summary>Seam "ads network": the network the ads component talks to; one that never fills when not set.</summary>
    public IAdNetwork? AdsNetwork { get; init; }

    /// <summary>Seam "wave table": the wave table text (CSV, the shipped table's header); the shipped table when not set.</summary>
    public string? WaveTable { get; init; }

    /// <summary>Seam "audio": where sound goes; the world's silent backend when not set.</summary>
    public IAudioBackend? Audio { get; init; }

    /// <summary>Seam "ship": makes a stand-in for the ship in the scene (the real ship from its template when not set).</summary>
    public Func<Scene, IShip>? Ship { get; init; }

    /// <summary>Seam "spawners": the component put on each spawner entity ("left" or "right"); the real wave spawners when not set.</summary>
    public Func<Entity, string, ISpawner>? Spawner { get; init; }

    /// <summary>Seam "ads": a stand-in ads component (on the "AdsManager" object) in place of the real one; null for none.</summary>
    public Func<Scene, IAdsHook?>? Ads { get; init; }

    /// <summary>Seam "leaderboard": a stand-in leaderboard component in place of the real one (which needs <see cref="Leaderboard"/>); null for none.</summary>
    public Func<Scene, ILeaderboardHook?>? LeaderboardHook { get; init; }

    /// <summary>Seam "bullet release": where the screens' clean-up returns bullets; the world's bullet pool when not set.</summary>
    public IBulletRelease? BulletRelease { get; init; }

    /// <summary>
    /// Work run as part of the game scene's background load, after its objects are built. Each step yields its own
    /// progress (0…1); the loading bar shows it.
    /// </summary>
    public Func<IEnumerable<float>>? ExtraLoadWork { get; set; }

    /// <summary>Where every run's recording goes (<c>last.swr</c>, the best of each mode, kept runs); runs are not recorded when null.</summary>
    public Replays.IReplayStore? Replays { get; init; }

    /// <summary>The sprites the boot scenes (splash and loading) declare: what a host needs before its art is baked.</summary>
    public static IReadOnlyList<string> BootSprites { get; } = [.. SplashScene.Sprites.Union(LoadingScene.Sprites, StringComparer.Ordinal)];

    /// <summary>Registers the three scenes with <paramref name="world"/>.</summary>
    public GameScenes Register(World world)
    {
        Install(world);
        world.Scenes.Register(SceneIndex.Splash, new SceneDefinition("Splash", (w, s) => SplashScene.Build(w, s)));
        world.Scenes.Register(SceneIndex.Loading, new SceneDefinition("Loading", (w, s) => LoadingScene.Build(w, s)));
        world.Scenes.Register(SceneIndex.Game, new SceneDefinition("Game", (w, s) => new GameSceneBuilder(w, s, this).Build()));
        return this;
    }

    /// <summary>
    /// Builds the game scene now, in one go, into the world's active scene (as the background load would, frame by
    /// frame): for tests and tools that start from the game scene. The first frame has not run yet.
    /// </summary>
    public GameSession BuildGameSceneNow(World world)
    {
        Install(world);
        foreach (var _ in new GameSceneBuilder(world, world.Scenes.ActiveScene, this).Build()) { }
        return GameSession.Of(world);
    }

    // The seams that live in the world rather than in a scene.
    private void Install(World world)
    {
        if (AdsNetwork is { } ads) world.GetService<IAdNetwork>(_ => ads);
        if (Audio != null) AudioListener.Of(world).Backend = Audio;
        if (WaveTable != null) world.Assets.Register(Data.AssetName, WaveTable);
        if (Replays != null) Starwake.Game.Replays.RunRecorder.Install(world, Replays);
    }

    /// <summary>Opens the first scene: the splash, or the loading scene when the splash is skipped.</summary>
    public static void Boot(World world, bool skipSplash = false) =>
        world.Scenes.LoadScene(skipSplash ? SceneIndex.Loading : SceneIndex.Splash);

    /// <summary>
    /// Boots a registered world headless as the desktop boots it (splash skipped, the loading scene building the game
    /// scene), steps 1/60 s frames until the game scene is open with its screens (at most <paramref name="maxSeconds"/>
    /// of game time), then two frames more so every component has started. False when the scene never opened.
    /// </summary>
    public static bool TryBootHeadless(World world, out HeadlessHost host, float maxSeconds = 20f)
    {
        host = new HeadlessHost(world, 1f / 60f);
        Boot(world, skipSplash: true);
        host.Step();
        if (!host.StepUntil(() => world.Scenes.ActiveScene.BuildIndex == SceneIndex.Game && GameSession.Of(world).Screens != null, maxSeconds))
            return false;
        host.StepFrames(2);
        return true;
    }

    /// <summary><see cref="TryBootHeadless"/>, throwing when the game scene never opened.</summary>
    public static HeadlessHost BootHeadless(World world) =>
        TryBootHeadless(world, out var host) ? host : throw new InvalidOperationException("the game scene did not open");
}
