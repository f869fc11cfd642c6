using Starwake.Engine;
using Starwake.Engine.Audio;
using Starwake.Game.Session;

namespace Starwake.Game.Flow;

/// <summary>The run's global state, and the single-touch and volume settings applied when the game scene starts.</summary>
public sealed class Manager : Component
{
    /// <summary>Compatibility: the manager of the session that registered last. Game code uses <see cref="GameSession.Manager"/>.</summary>
    public static Manager? Instance => GameSession.Latest?.Manager;

    /// <summary>Compatibility: <see cref="GameSession.IsShowVideo"/> of the session that registered last.</summary>
    public static bool isShowVideo
    {
        get => GameSession.Latest?.IsShowVideo ?? false;
        set { if (GameSession.Latest is { } s) s.IsShowVideo = value; }
    }

    /// <summary>The current run has ended (kept by the world's session).</summary>
    public bool isEndGame
    {
        get => GameSession.Of(World).IsEndGame;
        set => GameSession.Of(World).IsEndGame = value;
    }

    public override void Awake() => GameSession.Of(World).Register(this);

    public override void Start()
    {
        World.Input.MultiTouchEnabled = false;
        var prefs = new GamePrefs(World.Prefs);
        // Written before the volume is read, so that the very first run is not silent.
        prefs.ApplyFirstRunAudioDefault();
        AudioListener.Of(World).Volume = prefs.Audio;
        prefs.ApplyChannelVolumes(AudioListener.Of(World));
    }

    public override void OnDestroy()
    {
        GameSession.Of(World).Leave(this);
    }
}
