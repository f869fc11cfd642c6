/*
 * Covers the volume and steering settings: how stored preferences reach the widgets at start, and
 * how the buttons and the slider write them back. Tests that need stored values pass FlowRig a
 * callback that fills the preferences, because the start-up code has already read them when the
 * constructor returns. Volume lives in the "Audio" preference, the listener, the slider and two
 * icons, and the tests compare these after each change. Steering is the "Move" preference, shown
 * by a touch mark and a direct mark on each of two panels.
 */
using Starwake.Game.Content;
using Starwake.Game.Flow;

namespace Starwake.Game.Tests.Flow;

public sealed class UIManagerOptionsTests
{
    [Fact]
    public void The_first_start_writes_full_volume_before_anything_reads_it()
    {
        var rig = new FlowRig();

        Assert.Equal(1f, rig.World.Prefs.GetFloat("Audio"));
        // The flag records that a volume has been stored once. While it is missing, start-up
        // writes full volume and sets it; otherwise the absent "Audio" value would be read as
        // silence.
        Assert.Equal(1, rig.World.Prefs.GetInt("IsSetAudio"));
        Assert.Equal(1f, rig.Listener.Volume); // the first run is not silent
        Assert.Equal(SpriteIds.UiIconSoundOn, rig.Ui.sound!.SpriteId);
        Assert.Equal(SpriteIds.UiIconSoundOn, rig.Ui.sound1!.SpriteId);
        Assert.Equal(1f, rig.Ui.audioSlider!.Value);
    }

    [Fact]
    public void A_volume_of_zero_survives_the_next_start()
    {
        // With the flag already set, a stored 0 counts as a chosen volume and not as a missing
        // one, so start-up must not replace it with 1.
        var rig = new FlowRig(p => { p.SetInt("IsSetAudio", 1); p.SetFloat("Audio", 0f); });

        Assert.Equal(0f, rig.World.Prefs.GetFloat("Audio"));
        Assert.Equal(0f, rig.Listener.Volume);
        Assert.Equal(SpriteIds.UiIconSoundOff, rig.Ui.sound!.SpriteId);
        Assert.Equal(SpriteIds.UiIconSoundOff, rig.Ui.sound1!.SpriteId);
        Assert.Equal(0f, rig.Ui.audioSlider!.Value);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(1f)]
    [InlineData(0.01f)]
    public void Toggling_twice_from_any_volume_ends_at_full_volume(float start)
    {
        var rig = new FlowRig(p => { p.SetInt("IsSetAudio", 1); p.SetFloat("Audio", start); });

        // The toggle asks just whether there is sound: a volume above zero goes to 0, and 0 goes
        // to 1. The earlier volume is not remembered, so 0.4 becomes 0 and then 1.
        rig.Ui.PressedButtonSound();
        Assert.Equal(0f, rig.World.Prefs.GetFloat("Audio"));
        Assert.Equal(0f, rig.Listener.Volume);
        Assert.Equal(0f, rig.Ui.audioSlider!.Value);
        Assert.Equal(SpriteIds.UiIconSoundOff, rig.Ui.sound!.SpriteId);
        Assert.Equal(SpriteIds.UiIconSoundOff, rig.Ui.sound1!.SpriteId);

        rig.Ui.PressedButtonSound();
        Assert.Equal(1f, rig.World.Prefs.GetFloat("Audio"));
        Assert.Equal(1f, rig.Listener.Volume);
        Assert.Equal(1f, rig.Ui.audioSlider.Value);
        Assert.Equal(SpriteIds.UiIconSoundOn, rig.Ui.sound.SpriteId);
        Assert.Equal(SpriteIds.UiIconSoundOn, rig.Ui.sound1.SpriteId);
    }

    [Fact]
    public void The_slider_sets_volume_and_only_the_first_icon()
    {
        var rig = new FlowRig();

        // Assigning Value triggers the slider's change handling, as a drag would. It updates sound
        // but not sound1, which keeps its "on" sprite at volume 0, whereas the sound button sets
        // both icons.
        rig.Ui.audioSlider!.Value = 0f;
        Assert.Equal(0f, rig.World.Prefs.GetFloat("Audio"));
        Assert.Equal(0f, rig.Listener.Volume);
        Assert.Equal(SpriteIds.UiIconSoundOff, rig.Ui.sound!.SpriteId);
        Assert.Equal(SpriteIds.UiIconSoundOn, rig.Ui.sound1!.SpriteId);

        rig.Ui.audioSlider.Value = 0.3f;
        Assert.Equal(0.3f, rig.World.Prefs.GetFloat("Audio"), 5);
        Assert.Equal(0.3f, rig.Listener.Volume, 5);
        Assert.Equal(SpriteIds.UiIconSoundOn, rig.Ui.sound.SpriteId);
    }

    [Theory]
    [InlineData(nameof(UIManager.PressedTouchButton), 1, false)]
    [InlineData(nameof(UIManager.PressedDirectButton), 0, false)]
    [InlineData(nameof(UIManager.PressedTouchButtonOptionPanel), 1, true)]
    [InlineData(nameof(UIManager.PressedDirectButtonOptionPanel), 0, true)]
    public void Steering_buttons_store_the_scheme_and_move_the_marks(string operation, int move, bool setsTime)
    {
        // Starting from the opposite scheme, 1 - move, keeps a button that does nothing from
        // passing.
        var rig = new FlowRig(p => p.SetInt("Move", 1 - move));
        rig.World.Time.TimeScale = 0f;

        typeof(UIManager).GetMethod(operation)!.Invoke(rig.Ui, null);

        Assert.Equal(move, rig.World.Prefs.GetInt("Move"));
        // Time was frozen at 0 beforehand, so the option panel variants show themselves by setting
        // it to 1, while the other two leave it at 0.
        Assert.Equal(setsTime ? 1f : 0f, rig.World.Time.TimeScale);
        bool touch = move == 1;
        Assert.Equal(touch, rig.Ui.touchMove!.ActiveSelf);
        // The marks of both panels must change together, whichever panel the pressed button
        // belongs to.
        Assert.Equal(touch, rig.Ui.touchMoveOptionPanel!.ActiveSelf);
        Assert.Equal(!touch, rig.Ui.directMove!.ActiveSelf);
        Assert.Equal(!touch, rig.Ui.directMoveOptionPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-5, true)]
    public void Any_non_zero_stored_scheme_shows_the_touch_marks_at_start(int move, bool touch)
    {
        // Only 0 selects the direct marks; 2 and -5 are treated like 1.
        var rig = new FlowRig(p => p.SetInt("Move", move));
        Assert.Equal(touch, rig.Ui.touchMove!.ActiveSelf);
        Assert.Equal(touch, rig.Ui.touchMoveOptionPanel!.ActiveSelf);
        Assert.Equal(!touch, rig.Ui.directMove!.ActiveSelf);
        Assert.Equal(!touch, rig.Ui.directMoveOptionPanel!.ActiveSelf);
        Assert.Equal(move, rig.World.Prefs.GetInt("Move")); // showing does not write
    }

    [Fact]
    public void The_settings_screen_leaves_time_alone_and_back_goes_home()
    {
        var rig = new FlowRig();
        // 0.25 is neither the paused nor the running scale, so a write of 0 or 1 by the settings
        // screen would be noticed.
        rig.World.Time.TimeScale = 0.25f;
        rig.Ui.PressedButtonSetting();
        Assert.Equal(0.25f, rig.World.Time.TimeScale);
        rig.Ui.PressedButtonBack();
        // The digits are the active flags of main, options, high scores, play, pause, game over
        // and win, in that order.
        Assert.Equal("1000000", rig.Panels);
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }
}
