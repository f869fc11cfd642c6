using Starwake.Engine;
using Starwake.Engine.Audio;
using Starwake.Game.Content;
using Starwake.Game.Session;

namespace Starwake.Game.Flow;

/// <summary>
/// Background music: the Classic loop, softer, on the menus; during a run (play, pause, game over) the loop of the
/// run's mode. A track changes only when the wanted one does, so it never restarts mid-run.
/// </summary>
public sealed class GameMusic : Component
{
    public const float MenuVolume = 0.3f;
    public const float RunVolume = 0.5f;

    private AudioSource? _source;

    /// <summary>The track playing now, or null before the first frame.</summary>
    public string? Track { get; private set; }

    public override void Awake()
    {
        _source = Entity.GetComponent<AudioSource>() ?? Entity.AddComponent(new AudioSource { Loop = true });
        _source.Channel = AudioChannel.Music; // under the options' music volume, not the effects volume
    }

    public override void Update()
    {
        var ui = GameSession.Of(World).Screens;
        if (ui == null || ui.World != World || _source == null) return;
        bool inRun = Shown(ui.playPanel) || Shown(ui.pausePanel) || Shown(ui.gameOverPanel);
        string track = inRun && ui.Prefs.Mode == GameMode.Freestyle ? SoundIds.MusicFreestyle : SoundIds.MusicClassic;
        float volume = inRun ? RunVolume : MenuVolume;
        if (track != Track)
        {
            _source.Stop();
            _source.ClipId = track;
            _source.Loop = true;
            _source.Volume = volume;
            _source.Play();
            Track = track;
        }
        else if (_source.Volume != volume) _source.Volume = volume;
    }

    private static bool Shown(Entity? panel) => panel is { ActiveInHierarchy: true };
}
