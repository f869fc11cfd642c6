namespace Starwake.Game.Flow;

// The options' music and effects volumes, window and comfort settings: the handlers the widgets are bound to.
public sealed partial class UIManager
{
    /// <summary>The options' sound-channel, window and comfort widgets.</summary>
    public ComfortOptions? comfortOptions;

    /// <summary>The music slider's value-changed handler.</summary>
    public void ChangeMusicSlider() => comfortOptions?.MusicSliderChanged();

    /// <summary>The effects slider's value-changed handler.</summary>
    public void ChangeEffectsSlider() => comfortOptions?.EffectsSliderChanged();

    /// <summary>Options: fullscreen on or off (F11 does the same).</summary>
    public void PressedFullscreenButton() => comfortOptions?.ToggleFullscreen();

    /// <summary>Options: pause on focus loss on or off.</summary>
    public void PressedFocusPauseButton() => comfortOptions?.TogglePauseOnFocusLoss();

    public void PressedShakeOffButton() => comfortOptions?.SetShake(ScreenShake.Off);

    public void PressedShakeHalfButton() => comfortOptions?.SetShake(ScreenShake.Half);

    public void PressedShakeFullButton() => comfortOptions?.SetShake(ScreenShake.Full);
}
