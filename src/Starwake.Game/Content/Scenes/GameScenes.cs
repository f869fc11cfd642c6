using Starwake.Engine;
using Starwake.Engine.Scenes;
using Starwake.Game.Flow;

namespace Starwake.Game.Content.Scenes;

/// <summary>
/// Registers the game's three scenes with a world (build index 0 splash, 1 loading, 2 game) and boots it.
/// A host sets its device services and may add its own load work (art and sound baking) to the game scene's load.
/// </summary>
public sealed class GameScenes
{
    /// <summary>Opening addresses, quitting, the device identifier.</summary>
    public IDeviceServices Devices { get; init; } = new HeadlessDeviceServices();

    /// <summary>The leaderboard back-end; without one the game has no leaderboard panel and submits nothing.</summary>
    public Starwake.Leaderboard.Client.ILeaderboardClient? Leaderboard { get; init; }

    /// <summary>Where the best score not yet acknowledged by the leaderboard is kept; without it, only in memory.</summary>
    public Starwake.Game.Services.Leaderboard.PendingScoreFile? LeaderboardPendingScore { get; init; }

    /// <summary>The configuration record; read from the "GameConfig.json" asset when not set.</summary>
    public GameConfig? Config { get; init; }

    /// <summary>
    /// Work run as part of the game scene's background load, after its objects are built. Each step yields its own
    /// progress (0…1); the loading bar shows it.
    /// </summary>
    public Func<IEnumerable<float>>? ExtraLoadWork { get; set; }

    /// <summary>Registers the three scenes with <paramref name="world"/>.</summary>
    public GameScenes Register(World world)
    {
        world.Scenes.Register(SceneIndex.Splash, new SceneDefinition("Splash", (w, s) => SplashScene.Build(w, s)));
        world.Scenes.Register(SceneIndex.Loading, new SceneDefinition("Loading", (w, s) => LoadingScene.Build(w, s)));
        world.Scenes.Register(SceneIndex.Game, new SceneDefinition("Game", (w, s) => new GameSceneBuilder(w, s, this).Build()));
        return this;
    }

    /// <summary>Opens the first scene: the splash, or the loading scene when the splash is skipped.</summary>
    public static void Boot(World world, bool skipSplash = false) =>
        world.Scenes.LoadScene(skipSplash ? SceneIndex.Loading : SceneIndex.Splash);
}
