/*
 * Builds the main menu, the options and the high scores, each as its own load step under the
 * shared canvas. BuildCanvas must have run first, because the buttons are bound straight to
 * methods of _ui and the panels hang on _canvas. The main panel is left active, while the other
 * two start inactive and are kept in _ui to be shown later. BuildOptions also calls the builders
 * of the comfort options and the controls screen. Mark makes the highlight for the chosen steering
 * button. Siblings made later draw on top, so the order of the calls is part of the layout.
 */
using Starwake.Engine;
using Starwake.Engine.UI;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Scenes;

// Main menu, options and high scores.
public sealed partial class GameSceneBuilder
{
    /// <summary>
    /// Stores the title, the ship, both mode buttons and the lower row as separate entities, so
    /// each group can be moved on its own.
    /// </summary>
    private void BuildMainMenu()
    {
        var main = _kit.Fill(_canvas, "MainPanel");
        _ui.mainPanel = main;

        // Anchored to the top edge: with its centre 330 down and a height of 400, the title starts
        // 130 below the top of the screen.
        var title = _kit.Node(main, "Title", new Vec2(0.5f, 1f), new Vec2(0f, -330f), new Vec2(960f, 400f));
        _kit.Picture(title, "Emblem", SpriteIds.UiLogoPlate, Vec2.Zero, new Vec2(900f, 400f));
        _kit.Label(title, "Name", "STARWAKE", UiStyle.TitleSize - 16f, new Vec2(0f, 10f), new Vec2(960f, 170f));
        _kit.Label(title, "Tagline", "VERTICAL SHOOTER", UiStyle.CaptionSize, new Vec2(0f, -110f), new Vec2(700f, 50f), UiStyle.Accent);
        _ui.trnTitle = title;

        var ship = _kit.Node(main, "MenuShip", new Vec2(0f, 170f), new Vec2(320f, 320f));
        // Made before the shield and the ship, so it draws beneath them. The flame reaches up to
        // -95 and the hull down to -120, which tucks 25 units of flame under the ship.
        var effect = _kit.Node(ship, "EngineEffect", new Vec2(0f, -205f), new Vec2(110f, 220f));
        _kit.Picture(effect, "Flame", SpriteIds.PlayerFlame, Vec2.Zero, new Vec2(110f, 220f));
        _kit.Picture(effect, "Glow", SpriteIds.FxFlash, new Vec2(0f, 70f), new Vec2(200f, 200f), new Color(0.4f, 0.9f, 1f, 0.55f));
        // Switching off the parent hides flame and glow together; _ui.goEffPlayer is the one
        // entity to switch on.
        effect.SetActive(false);
        _kit.Picture(ship, "Shield", SpriteIds.PlayerShield, Vec2.Zero, new Vec2(320f, 320f), new Color(1f, 1f, 1f, 0.35f));
        _kit.Picture(ship, "Ship", SpriteIds.PlayerShip, Vec2.Zero, new Vec2(240f, 240f));
        _ui.trnPlayer = ship;
        _ui.goEffPlayer = effect;

        var classic = _kit.TextButton(main, "BtnClassic", "CLASSIC", _ui.PressedButtonClassic, new Vec2(-265f, -250f), new Vec2(470f, 150f));
        // Gives keys and pads a button to start from on this screen.
        classic.DefaultFocus = true;
        _ui.trnBtnClassic = classic.Entity;
        // The two mode buttons mirror each other: 470 wide at -265 and 265, they leave a gap of 60
        // in the middle.
        _ui.trnBtnFreeStyle = _kit.TextButton(main, "BtnFreestyle", "FREESTYLE", _ui.PressedButtonFreestyle, new Vec2(265f, -250f), new Vec2(470f, 150f)).Entity;

        // Shown only when the wave table could not be loaded: Classic cannot start then.
        _ui.waveTableMessage = _kit.Label(main, "WaveTableMessage", "", UiStyle.CaptionSize - 4f, new Vec2(0f, -420f), new Vec2(1000f, 150f), new Color(1f, 0.45f, 0.4f, 1f));
        // The box has a fixed width of 1000, so a long message breaks into lines instead of
        // running past it.
        _ui.waveTableMessage.Wrap = true;
        _ui.waveTableMessage.Entity.SetActive(false);

        // Anchored to the bottom edge. BuildPractice later hangs its own button on this row
        // through _ui.trnBtnOther, so that button moves with it.
        var other = _kit.Node(main, "OtherButtons", new Vec2(0.5f, 0f), new Vec2(0f, 330f), new Vec2(1000f, 260f));
        _ui.trnBtnOther = other;
        // Distance between button centres. Five buttons at -2 to 2 steps run from -392 to 392,
        // centred in the row's width of 1000.
        float step = 196f;
        _kit.RoundButton(other, "BtnHighScore", SpriteIds.UiIconTrophy, _ui.PressedButtonHighScore, new Vec2(-2f * step, 20f), "SCORES");
        _kit.RoundButton(other, "BtnSetting", SpriteIds.UiIconSettings, _ui.PressedButtonSetting, new Vec2(-step, 20f), "OPTIONS");
        _kit.RoundButton(other, "BtnLeaderboard", SpriteIds.UiIconLeaderboard, _ui.PressedButtonLeaderboard, new Vec2(0f, 20f), "RANKING");
        _kit.RoundButton(other, "BtnRate", SpriteIds.UiIconStar, _ui.PressButtonRate, new Vec2(step, 20f), "RATE");
        _kit.RoundButton(other, "BtnQuit", SpriteIds.UiIconQuit, _ui.PressedButtonQuit, new Vec2(2f * step, 20f), "QUIT");
    }

    /// <summary>
    /// Lays the plate out from top to bottom: steering, sound, comfort options, then the two
    /// buttons at the foot.
    /// </summary>
    private void BuildOptions()
    {
        var options = _kit.Fill(_canvas, "OptionPanel");
        options.SetActive(false);
        _ui.optionPanel = options;
        _kit.Backdrop(options);
        var plate = _kit.Plate(options, "Plate", Vec2.Zero, new Vec2(1000f, 1780f)).Entity;
        _kit.Label(plate, "Heading", "OPTIONS", UiStyle.HeadingSize, new Vec2(0f, 780f), new Vec2(800f, 110f), UiStyle.Accent);

        _kit.Label(plate, "SteeringCaption", "STEERING", UiStyle.CaptionSize + 4f, new Vec2(0f, 675f), new Vec2(800f, 50f), UiStyle.TextDim);
        // Position and size must match the button made below for the same choice, or the glow sits
        // off centre. Both marks are built active; showing only the chosen one is left to _ui.
        _ui.touchMoveOptionPanel = Mark(plate, "TouchChosen", new Vec2(-215f, 560f), new Vec2(400f, 130f));
        _ui.directMoveOptionPanel = Mark(plate, "DirectChosen", new Vec2(215f, 560f), new Vec2(400f, 130f));
        _kit.TextButton(plate, "BtnTouch", "DRAG", _ui.PressedTouchButtonOptionPanel, new Vec2(-215f, 560f), new Vec2(400f, 130f), SpriteIds.UiIconTouchDrag, 46f);
        _kit.TextButton(plate, "BtnDirect", "FOLLOW", _ui.PressedDirectButtonOptionPanel, new Vec2(215f, 560f), new Vec2(400f, 130f), SpriteIds.UiIconDirectFollow, 46f);
        _kit.Label(plate, "SteeringHint", "DRAG: MOVE RELATIVE TO YOUR FINGER\nFOLLOW: FLY TO WHERE YOU TOUCH", UiStyle.CaptionSize - 4f,
            new Vec2(0f, 440f), new Vec2(860f, 90f), UiStyle.TextDim);

        _kit.Label(plate, "SoundCaption", "SOUND", UiStyle.CaptionSize + 4f, new Vec2(0f, 335f), new Vec2(800f, 50f), UiStyle.TextDim);
        // The icon comes back through the out parameter and is kept, so its picture can change
        // with the sound state. The pause panel has a second such icon in _ui.sound1 and calls the
        // same handler.
        _kit.RoundButton(plate, "BtnSound", SpriteIds.UiIconSoundOn, _ui.PressedButtonSound, new Vec2(-320f, 235f), out var soundIcon, size: 130f);
        _ui.sound = soundIcon;
        var slider = _kit.Slider(plate, "AudioSlider", new Vec2(110f, 235f), new Vec2(540f, 36f));
        slider.OnValueChanged.AddListener(_ui.ChangeAudioSlider);
        _ui.audioSlider = slider;

        // The sound button ends at 170 and the foot buttons start at -670; this method places
        // nothing of its own in between.
        BuildComfortOptions(plate);

        // Kept in a field of the builder, not in _ui, and set before BuildControls runs.
        _controlsButton = _kit.TextButton(plate, "BtnControls", "CONTROLS", _ui.OpenControls, new Vec2(-232f, -740f), new Vec2(420f, 140f), null, 46f);
        // AnswersBack lets the back action press this button.
        _kit.TextButton(plate, "BtnBack", "BACK", _ui.PressedButtonBack, new Vec2(232f, -740f), new Vec2(420f, 140f), SpriteIds.UiIconBack).AnswersBack = true;
        BuildControls(); // in the same load step: the controls screen lives inside the options
    }

    private void BuildHighScores()
    {
        var panel = _kit.Fill(_canvas, "HighScorePanel");
        panel.SetActive(false);
        _ui.highScorePanel = panel;
        _kit.Backdrop(panel);
        var plate = _kit.Plate(panel, "Plate", new Vec2(0f, 40f), new Vec2(880f, 960f)).Entity;
        _kit.Picture(plate, "Trophy", SpriteIds.UiIconTrophy, new Vec2(0f, 370f), new Vec2(120f, 120f), UiStyle.Accent);
        _kit.Label(plate, "Heading", "HIGH SCORES", UiStyle.HeadingSize, new Vec2(0f, 260f), new Vec2(800f, 110f), UiStyle.Accent);
        _kit.Label(plate, "ClassicCaption", "CLASSIC", UiStyle.CaptionSize + 4f, new Vec2(0f, 130f), new Vec2(700f, 50f), UiStyle.TextDim);
        // The 0 stands only until _ui writes the stored best score; the same goes for Freestyle
        // below.
        _ui.scoreClassic = _kit.Label(plate, "ScoreClassic", "0", UiStyle.ScoreSize, new Vec2(0f, 50f), new Vec2(700f, 120f));
        _kit.Label(plate, "FreestyleCaption", "FREESTYLE", UiStyle.CaptionSize + 4f, new Vec2(0f, -80f), new Vec2(700f, 50f), UiStyle.TextDim);
        _ui.scoreFreeStyle = _kit.Label(plate, "ScoreFreeStyle", "0", UiStyle.ScoreSize, new Vec2(0f, -160f), new Vec2(700f, 120f));
        // Shares PressedButtonBack with the options panel, so that handler has to serve both
        // screens.
        _kit.TextButton(plate, "BtnBack", "BACK", _ui.PressedButtonBack, new Vec2(0f, -350f), new Vec2(460f, 140f), SpriteIds.UiIconBack).AnswersBack = true;
        // Each mode's best run, recorded: watch it.
        _kit.RoundButton(plate, "BtnWatchClassic", SpriteIds.UiIconPlay, _ui.OnWatchBestClassic, new Vec2(320f, 50f), "WATCH", 110f);
        // Each watch button has the same height as its score, 50 and -160, so move the two
        // together.
        _kit.RoundButton(plate, "BtnWatchFreestyle", SpriteIds.UiIconPlay, _ui.OnWatchBestFreestyle, new Vec2(320f, -160f), "WATCH", 110f);
    }

    // The glow behind the chosen steering button (made before the button, so it draws beneath it) and a check above it.
    private Entity Mark(Entity parent, string name, Vec2 position, Vec2 buttonSize, bool check = true)
    {
        // Adds 28 to each dimension, so 14 units of glow show on every side: a button of 400 by
        // 130 gets a mark of 428 by 158.
        var mark = _kit.Node(parent, name, position, buttonSize + new Vec2(28f, 28f));
        mark.AddComponent(new Image { SpriteId = SpriteIds.UiButtonHover, NineSlice = true, Color = UiStyle.Accent, RaycastTarget = false });
        // For a button 130 high the check's centre is at 65 + 44 = 109. The check is 60 high, so
        // it starts at 79, right where the glow ends.
        if (check) _kit.Picture(mark, "Check", SpriteIds.UiIconCheck, new Vec2(0f, buttonSize.Y / 2f + 44f), new Vec2(60f, 60f), UiStyle.Accent);
        return mark;
    }
}
