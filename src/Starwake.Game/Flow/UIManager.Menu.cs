using Starwake.Engine;
using Starwake.Engine.Tweens;
using Starwake.Engine.UI;
using Starwake.Game.Content;

namespace Starwake.Game.Flow;

// The menu transition, the options (steering, sound, volume), the rate button and the background speed.
public sealed partial class UIManager
{
    /// <summary>Seconds of the menu ship's climb; the run begins when it ends.</summary>
    public const float MenuTransitionSeconds = 3f;

    public const float TitleRise = 500f;
    public const float OtherButtonsDrop = 800f;
    public const float ModeButtonsSlide = 800f;
    public const float MenuShipRise = 1500f;
    public const float PieceSeconds = 0.3f;

    public Entity? trnTitle;
    public Entity? trnBtnClassic;
    public Entity? trnBtnFreeStyle;
    public Entity? trnBtnOther;
    public Entity? trnPlayer;
    public Entity? goEffPlayer;

    public Entity? touchMoveOptionPanel;
    public Entity? directMoveOptionPanel;
    public Entity? touchMove;
    public Entity? directMove;

    public Image? sound;
    public Image? sound1;

    /// <summary>Sprite id of the sound-on icon.</summary>
    public string activeSound = SpriteIds.UiIconSoundOn;

    /// <summary>Sprite id of the sound-off icon.</summary>
    public string deactiveSound = SpriteIds.UiIconSoundOff;

    public Slider? audioSlider;

    /// <summary>True from the start of the menu transition until the run has begun.</summary>
    public bool IsMenuTransitionRunning { get; private set; }

    /// <summary>The menu pieces fly out; when the ship's 3-second climb ends the run begins.</summary>
    public void EffectChangeScene()
    {
        IsMenuTransitionRunning = true;
        Show(goEffPlayer, true);
        TweenLocalY(trnTitle, TitleRise, PieceSeconds, Ease.Default);
        TweenLocalY(trnBtnOther, -OtherButtonsDrop, PieceSeconds, Ease.Default);
        TweenLocalX(trnBtnClassic, -ModeButtonsSlide, PieceSeconds, Ease.Default);
        TweenLocalX(trnBtnFreeStyle, ModeButtonsSlide, PieceSeconds, Ease.Default);
        var ship = TweenLocalY(trnPlayer, MenuShipRise, MenuTransitionSeconds, Ease.InOutExpo);
        if (ship != null) ship.OnComplete(FinishMenuTransition);
        else FinishMenuTransition();
    }

    private void FinishMenuTransition()
    {
        IsMenuTransitionRunning = false;
        OnMenuTransitionComplete();
    }

    /// <summary>Puts the menu pieces back at once and hides the main panel.</summary>
    public void DefaultMain()
    {
        World.Log.Info("=> 01");
        Show(mainPanel, false);
        Show(goEffPlayer, false);
        OffsetLocal(trnTitle, 0f, -TitleRise);
        OffsetLocal(trnBtnOther, 0f, OtherButtonsDrop);
        OffsetLocal(trnBtnClassic, ModeButtonsSlide, 0f);
        OffsetLocal(trnBtnFreeStyle, -ModeButtonsSlide, 0f);
        OffsetLocal(trnPlayer, 0f, -MenuShipRise);
    }

    /// <summary>Sound button: off when it was on, else full volume.</summary>
    public void PressedButtonSound()
    {
        float v;
        if (Prefs.Audio > 0f)
        {
            v = 0f;
            SetSprite(sound, deactiveSound);
            SetSprite(sound1, deactiveSound);
        }
        else
        {
            v = 1f;
            SetSprite(sound, activeSound);
            SetSprite(sound1, activeSound);
        }
        Prefs.Audio = v;
        SetListenerVolume(v);
        SetSliderValue(Prefs.Audio);
    }

    /// <summary>The volume slider's value-changed handler.</summary>
    public void ChangeAudioSlider()
    {
        if (audioSlider == null) return;
        Prefs.Audio = GetSliderValue();
        SetListenerVolume(Prefs.Audio);
        SetSprite(sound, Prefs.Audio > 0f ? activeSound : deactiveSound);
    }

    public void PressedTouchButton()
    {
        Prefs.Move = MoveScheme.Touch;
        ShowMoveMarks(touch: true);
    }

    public void PressedDirectButton()
    {
        Prefs.Move = MoveScheme.Direct;
        ShowMoveMarks(touch: false);
    }

    public void PressedTouchButtonOptionPanel()
    {
        Prefs.Move = MoveScheme.Touch;
        World.Time.TimeScale = 1f;
        ShowMoveMarks(touch: true);
    }

    public void PressedDirectButtonOptionPanel()
    {
        Prefs.Move = MoveScheme.Direct;
        World.Time.TimeScale = 1f;
        ShowMoveMarks(touch: false);
    }

    /// <summary>Opens the game's store page.</summary>
    public void PressButtonRate()
    {
        var url = config?.UrlRate;
        if (!string.IsNullOrEmpty(url)) devices?.OpenUrl(url);
    }

    public void SetScrollBG(float speed) => SetScrollSpeed(speed);

    private void SetScrollSpeed(float speed)
    {
        if (scrollBg != null) scrollBg.speed = speed;
    }

    // Option indicators, sound icons and slider from the stored values.
    private void ApplyOptionsAtStart()
    {
        ShowMoveMarks(touch: Prefs.Move != 0);
        var icon = Prefs.Audio > 0f ? activeSound : deactiveSound;
        SetSprite(sound, icon);
        SetSprite(sound1, icon);
        SetSliderValue(Prefs.Audio);
    }

    private void ShowMoveMarks(bool touch)
    {
        Show(touchMove, touch);
        Show(touchMoveOptionPanel, touch);
        Show(directMove, !touch);
        Show(directMoveOptionPanel, !touch);
    }
}
