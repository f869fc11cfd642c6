using Starwake.Engine;
using Starwake.Engine.Audio;

namespace Starwake.Game.Flow;

/// <summary>The run's global state, and the single-touch and volume settings applied when the game scene starts.</summary>
public sealed class Manager : Component
{
    /// <summary>The single instance, set when the object is created.</summary>
    public static Manager? Instance { get; private set; }

    /// <summary>The player has revived with a video during the current run (one revival per run).</summary>
    public static bool isShowVideo;

    /// <summary>The current run has ended.</summary>
    public bool isEndGame;

    public override void Awake() => Instance = this;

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
        if (Instance == this) Instance = null;
    }
}
