using Starwake.Engine.Audio;

namespace Starwake.Game.Flow;

// Sound, window and comfort settings.
public sealed partial class GamePrefs
{
    public float MusicVolume { get => Store.GetFloat(PrefKeys.MusicVolume, 1f); set => Store.SetFloat(PrefKeys.MusicVolume, Clamp01(value)); }
    public float EffectsVolume { get => Store.GetFloat(PrefKeys.EffectsVolume, 1f); set => Store.SetFloat(PrefKeys.EffectsVolume, Clamp01(value)); }
    public bool PauseOnFocusLoss { get => Store.GetInt(PrefKeys.PauseOnFocusLoss, 1) != 0; set => Store.SetInt(PrefKeys.PauseOnFocusLoss, value ? 1 : 0); }
    public bool Fullscreen { get => Store.GetInt(PrefKeys.Fullscreen, 0) != 0; set => Store.SetInt(PrefKeys.Fullscreen, value ? 1 : 0); }

    /// <summary>Screen shake: <see cref="Flow.ScreenShake.Off"/>, <see cref="Flow.ScreenShake.Half"/> or <see cref="Flow.ScreenShake.Full"/>.</summary>
    public int ScreenShake
    {
        get => Math.Clamp(Store.GetInt(PrefKeys.ScreenShake, Flow.ScreenShake.Full), Flow.ScreenShake.Off, Flow.ScreenShake.Full);
        set => Store.SetInt(PrefKeys.ScreenShake, Math.Clamp(value, Flow.ScreenShake.Off, Flow.ScreenShake.Full));
    }

    /// <summary>Hands the stored music and effects volumes to the listener (the master volume is "Audio").</summary>
    public void ApplyChannelVolumes(AudioListener listener)
    {
        listener.MusicVolume = MusicVolume;
        listener.EffectsVolume = EffectsVolume;
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
