using Starwake.Engine;
using Starwake.Engine.Audio;
using Starwake.Engine.UI;

namespace Starwake.Game.Flow;

/// <summary>
/// The options' sound-channel, window and comfort settings: music and effects sliders, fullscreen, pause on focus
/// loss and the screen-shake intensity. The screen controller's handlers (<c>UIManager</c>) call in here; each change
/// writes its preference at once, and the widgets show the stored values whenever the panel is open (F11 changes
/// fullscreen behind it). The scene builder sets the references.
/// </summary>
public sealed class ComfortOptions : Component
{
    public Slider? musicSlider;
    public Slider? effectsSlider;

    /// <summary>Glow behind the fullscreen switch, shown while it is on.</summary>
    public Entity? fullscreenMark;

    /// <summary>Glow behind the pause-on-focus-loss switch, shown while it is on.</summary>
    public Entity? focusPauseMark;

    /// <summary>The switches' check icons, bright while on and faint while off.</summary>
    public Image? fullscreenCheck;
    public Image? focusPauseCheck;

    /// <summary>Glows behind the shake choices, indexed by <see cref="ScreenShake"/> setting.</summary>
    public Entity?[] shakeMarks = new Entity?[3];

    /// <summary>Colour of a check icon while its switch is on.</summary>
    public Color onTint = Color.White;

    /// <summary>Colour of a check icon while its switch is off.</summary>
    public Color offTint = new(1f, 1f, 1f, 0.18f);

    private GamePrefs? _prefs;
    private bool _showing;

    private GamePrefs Prefs => _prefs ??= new GamePrefs(World.Prefs);

    public override void OnEnable() => Refresh();

    public override void Update() => Refresh();

    /// <summary>The music slider moved.</summary>
    public void MusicSliderChanged()
    {
        if (_showing || musicSlider == null) return;
        Prefs.MusicVolume = musicSlider.Value;
        AudioListener.Of(World).MusicVolume = Prefs.MusicVolume;
    }

    /// <summary>The effects slider moved.</summary>
    public void EffectsSliderChanged()
    {
        if (_showing || effectsSlider == null) return;
        Prefs.EffectsVolume = effectsSlider.Value;
        AudioListener.Of(World).EffectsVolume = Prefs.EffectsVolume;
    }

    /// <summary>Fullscreen on or off; the window follows the stored value.</summary>
    public void ToggleFullscreen()
    {
        Prefs.Fullscreen = !Prefs.Fullscreen;
        Refresh();
    }

    /// <summary>Pause on focus loss on or off.</summary>
    public void TogglePauseOnFocusLoss()
    {
        Prefs.PauseOnFocusLoss = !Prefs.PauseOnFocusLoss;
        Refresh();
    }

    /// <summary>Chooses the screen-shake intensity (<see cref="ScreenShake"/>).</summary>
    public void SetShake(int setting)
    {
        Prefs.ScreenShake = setting;
        Refresh();
    }

    // Widgets from the stored values; slider writes made here are not taken for the player's.
    private void Refresh()
    {
        _showing = true;
        try
        {
            SetSlider(musicSlider, Prefs.MusicVolume);
            SetSlider(effectsSlider, Prefs.EffectsVolume);
            ShowSwitch(fullscreenMark, fullscreenCheck, Prefs.Fullscreen);
            ShowSwitch(focusPauseMark, focusPauseCheck, Prefs.PauseOnFocusLoss);
            int shake = Prefs.ScreenShake;
            for (int i = 0; i < shakeMarks.Length; i++)
                if (shakeMarks[i] is { } mark && mark.ActiveSelf != (i == shake)) mark.SetActive(i == shake);
        }
        finally { _showing = false; }
    }

    private static void SetSlider(Slider? slider, float value)
    {
        // Only while the player is not dragging it, so a drag is never fought.
        if (slider != null && !slider.IsPressed && slider.Value != value) slider.Value = value;
    }

    private void ShowSwitch(Entity? mark, Image? check, bool on)
    {
        if (mark != null && mark.ActiveSelf != on) mark.SetActive(on);
        if (check != null) check.Color = on ? onTint : offTint;
    }
}
