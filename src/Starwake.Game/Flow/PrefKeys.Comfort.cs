namespace Starwake.Game.Flow;

// Sound, window and comfort settings, beside the original keys.
public static partial class PrefKeys
{
    /// <summary>Float, missing → 1.0. Music volume 0…1, under the master volume.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>Float, missing → 1.0. Effects volume 0…1, under the master volume.</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>Integer, missing → 1. 1: the run pauses when the window loses the focus; 0: it plays on.</summary>
    public const string PauseOnFocusLoss = "PauseOnFocusLoss";

    /// <summary>Integer, missing → 2. Screen shake: 0 off, 1 half, 2 full.</summary>
    public const string ScreenShake = "ScreenShake";

    /// <summary>Integer, missing → 0. 1 while the window is fullscreen (F11 and the options both write it).</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>Integers, missing → the default window. The window's last size and position in screen units, when not fullscreen.</summary>
    public const string WindowX = "WindowX", WindowY = "WindowY", WindowWidth = "WindowWidth", WindowHeight = "WindowHeight";
}
