/*
 * Puts the volume sliders, switches and shake choices on the options plate it is given, and hands
 * the parts that change with a setting to the ComfortOptions component it adds there. VolumeRow
 * and Switch each build one repeated control, and BuildComfortOptions stores what they return.
 * Presses and slider moves go to handlers of _ui, so _ui and _kit must be set before the build
 * runs.
 */
using Starwake.Engine;
using Starwake.Engine.UI;
using Starwake.Game.Flow;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Scenes;

// The options' music and effects volumes, window and comfort settings, below the master volume.
public sealed partial class GameSceneBuilder
{
    private void BuildComfortOptions(Entity plate)
    {
        var comfort = plate.AddComponent(new ComfortOptions());
        _ui.comfortOptions = comfort;

        comfort.musicSlider = VolumeRow(plate, "Music", "MUSIC", 125f, _ui.ChangeMusicSlider);
        comfort.effectsSlider = VolumeRow(plate, "Effects", "EFFECTS", 25f, _ui.ChangeEffectsSlider);

        _kit.Label(plate, "ComfortCaption", "WINDOW & COMFORT", UiStyle.CaptionSize + 4f, new Vec2(0f, -85f), new Vec2(800f, 50f), UiStyle.TextDim);
        (comfort.fullscreenMark, comfort.fullscreenCheck) = Switch(plate, "Fullscreen", "FULLSCREEN", new Vec2(-225f, -195f), _ui.PressedFullscreenButton);
        (comfort.focusPauseMark, comfort.focusPauseCheck) = Switch(plate, "FocusPause", "AUTO-PAUSE", new Vec2(225f, -195f), _ui.PressedFocusPauseButton);
        _kit.Label(plate, "ComfortHint", "F11 ALSO SWITCHES FULLSCREEN\nAUTO-PAUSE: PAUSE WHEN THE WINDOW LOSES FOCUS", UiStyle.CaptionSize - 4f,
            new Vec2(0f, -315f), new Vec2(860f, 90f), UiStyle.TextDim);

        _kit.Label(plate, "ShakeCaption", "SCREEN SHAKE", UiStyle.CaptionSize + 4f, new Vec2(0f, -425f), new Vec2(800f, 50f), UiStyle.TextDim);
        var size = new Vec2(260f, 110f);
        Action[] handlers = [_ui.PressedShakeOffButton, _ui.PressedShakeHalfButton, _ui.PressedShakeFullButton];
        // The setting is also the index into handlers and shakeMarks, so Off to Full must stay
        // within 0 to 2 and handlers must keep that order.
        for (int setting = ScreenShake.Off; setting <= ScreenShake.Full; setting++)
        {
            // Settings 0, 1 and 2 land at x -300, 0 and 300; buttons 260 wide leave gaps of 40.
            var position = new Vec2((setting - 1) * 300f, -530f);
            string name = ScreenShake.Name(setting);
            comfort.shakeMarks[setting] = Mark(plate, "Shake" + name + "Chosen", position, size, check: false);
            _kit.TextButton(plate, "BtnShake" + name, name, handlers[setting], position, size, textSize: 44f);
        }
    }

    // A caption at the left and a slider in the master volume's column.
    private Slider VolumeRow(Entity plate, string name, string caption, float y, Action changed)
    {
        _kit.Label(plate, name + "Caption", caption, UiStyle.CaptionSize + 2f, new Vec2(-320f, y), new Vec2(240f, 60f), UiStyle.TextMain);
        var slider = _kit.Slider(plate, name + "Slider", new Vec2(110f, y), new Vec2(540f, 36f));
        // The callback gets no value, so a handler has to read the new one from the slider.
        slider.OnValueChanged.AddListener(changed);
        return slider;
    }

    // An on/off button: the glow behind it shows while on, its check icon is bright while on and faint while off.
    private (Entity Mark, Image Check) Switch(Entity plate, string name, string caption, Vec2 position, Action pressed)
    {
        var size = new Vec2(420f, 120f);
        var mark = Mark(plate, name + "On", position, size, check: false);
        var button = _kit.TextButton(plate, "Btn" + name, caption, pressed, position, size, SpriteIds.UiIconCheck, 36f);
        // Without a child called Icon the build throws here; an Icon without an Image would hand
        // the caller a null.
        var check = button.Entity.FindChild("Icon")!.GetComponent<Image>()!;
        return (mark, check);
    }
}
