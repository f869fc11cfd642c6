using Starwake.Engine;

namespace Starwake.Game.Flow;

/// <summary>The splash scene: after 6 seconds it replaces itself with the loading scene.</summary>
public sealed class LoadingGame : Component
{
    /// <summary>Seconds the splash stays.</summary>
    public const float SplashSeconds = 6f;

    public override void Start() => Invoke(nameof(LoadLevel), SplashSeconds);

    /// <summary>Loads the loading scene (build index 1) at once, not in the background.</summary>
    public void LoadLevel() => World.Scenes.LoadScene(SceneIndex.Loading);
}
