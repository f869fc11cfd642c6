/*
 * Builds the pause, game over and win panels, one load step each, as inactive children of the
 * canvas that _ui keeps and shows later. They are made after the play HUD, so they draw over it.
 * Buttons are bound to methods of _ui, which BuildCanvas must have set. BuildFeel later adds the
 * unranked line to the game over panel and finds its plate by name. RoundMark makes the highlight
 * rings for the pause panel's steering buttons.
 */
using Starwake.Engine;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Scenes;

// Pause, game over and win.
public sealed partial class GameSceneBuilder
{
    private void BuildPause()
    {
        var pause = _kit.Fill(_canvas, "PausePanel");
        pause.SetActive(false);
        _ui.pausePanel = pause;
        // Uses the kit's default backdrop, where game over and win pass the opaque one.
        _kit.Backdrop(pause);
        var plate = _kit.Plate(pause, "Plate", new Vec2(0f, 40f), new Vec2(860f, 1120f)).Entity;
        _kit.Label(plate, "Heading", "PAUSED", UiStyle.HeadingSize, new Vec2(0f, 450f), new Vec2(760f, 110f), UiStyle.Accent);
        // Back resumes the run from here. The null size leaves the button's size to the kit, as
        // with the others in this column.
        _kit.TextButton(plate, "BtnResume", "RESUME", _ui.OnResumeGame, new Vec2(0f, 280f), null, SpriteIds.UiIconPlay).AnswersBack = true;
        _kit.TextButton(plate, "BtnRestart", "RESTART", _ui.RestartBtnPausePanel, new Vec2(0f, 110f), null, SpriteIds.UiIconRestart);
        var home = _kit.TextButton(plate, "BtnHome", "HOME", _ui.PressedButtonHomePausePanel, new Vec2(0f, -60f), null, SpriteIds.UiIconHome);

        // Quick settings while paused: sound and steering (time stays stopped).
        _kit.Label(plate, "QuickCaption", "SOUND  ·  STEERING", UiStyle.CaptionSize, new Vec2(0f, -210f), new Vec2(760f, 50f), UiStyle.TextDim);
        // Same handler as the sound button in the options, but with an icon of its own, so both
        // icons have to follow the sound state.
        var soundButton = _kit.RoundButton(plate, "BtnSound", SpriteIds.UiIconSoundOn, _ui.PressedButtonSound, new Vec2(-230f, -340f), out var soundIcon, size: 140f);
        // Set by hand because Home is at x = 0 and DRAG at 30 lies closer beneath it than the
        // sound button at -230.
        home.NavigateDown = soundButton; // the quick settings read left to right from the sound button
        _ui.sound1 = soundIcon;
        // The rings are made before their buttons at the same positions, so they draw beneath
        // them; move each pair together.
        _ui.touchMove = RoundMark(plate, "TouchChosen", new Vec2(30f, -340f));
        _ui.directMove = RoundMark(plate, "DirectChosen", new Vec2(230f, -340f));
        // The steering buttons here have their own handlers and marks, apart from those in the
        // options, so a change to the steering choice concerns both sets.
        _kit.RoundButton(plate, "BtnTouch", SpriteIds.UiIconTouchDrag, _ui.PressedTouchButton, new Vec2(30f, -340f), "DRAG", 140f);
        _kit.RoundButton(plate, "BtnDirect", SpriteIds.UiIconDirectFollow, _ui.PressedDirectButton, new Vec2(230f, -340f), "FOLLOW", 140f);
    }

    private void BuildGameOver()
    {
        var over = _kit.Fill(_canvas, "GameOverPanel");
        over.SetActive(false);
        _ui.gameOverPanel = over;
        _kit.Backdrop(over, UiStyle.OpaqueBackdrop);
        // BuildFeel looks this node up as "Plate", so a new name must be changed there too.
        var plate = _kit.Plate(over, "Plate", new Vec2(0f, 40f), new Vec2(880f, 1260f)).Entity;
        _kit.Label(plate, "Heading", "GAME OVER", UiStyle.HeadingSize + 8f, new Vec2(0f, 520f), new Vec2(800f, 120f), UiStyle.Accent);
        _kit.Label(plate, "ScoreCaption", "SCORE", UiStyle.CaptionSize + 4f, new Vec2(0f, 395f), new Vec2(700f, 50f), UiStyle.TextDim);
        _ui.scoreTextGameOverPanel = _kit.Label(plate, "Score", "0", UiStyle.ScoreSize + 12f, new Vec2(0f, 310f), new Vec2(760f, 130f));
        // Makes room for the digits during loading, so the first score written here does not have
        // to grow the text's storage.
        _ui.scoreTextGameOverPanel.ReserveChars(Flow.UIManager.NumberCapacity);
        // The caption is kept as well as the number, so _ui can reach both lines of the level
        // display.
        _ui.LevelObj = _kit.Label(plate, "LevelLabel", "LEVEL", UiStyle.CaptionSize + 4f, new Vec2(0f, 200f), new Vec2(700f, 50f), UiStyle.TextDim);
        _ui.levelTextGameOverPanel = _kit.Label(plate, "Level", "01", UiStyle.HeadingSize - 10f, new Vec2(0f, 130f), new Vec2(700f, 90f), UiStyle.Accent);
        _ui.levelTextGameOverPanel.ReserveChars(Flow.UIManager.NumberCapacity);
        _ui.btnShowVideo = _kit.TextButton(plate, "BtnVideo", "REVIVE", _ui.OnClickShowVideo, new Vec2(0f, -30f), new Vec2(600f, 150f), SpriteIds.UiIconVideo);
        // Only tells the player the rule; nothing in this method enforces once per run.
        _kit.Label(plate, "VideoHint", "WATCH A VIDEO TO FLY ON  ·  ONCE PER RUN", UiStyle.CaptionSize - 6f, new Vec2(0f, -130f), new Vec2(800f, 44f), UiStyle.TextDim);
        _kit.TextButton(plate, "BtnRestart", "RESTART", _ui.RestartBtnGameOverPanel, new Vec2(0f, -280f), null, SpriteIds.UiIconRestart);
        // Back does the same as HOME here, so it leaves the game over screen through GameOver2.
        _kit.TextButton(plate, "BtnHome", "HOME", _ui.GameOver2, new Vec2(0f, -450f), null, SpriteIds.UiIconHome).AnswersBack = true;
        // Keeps this run's recording beside the last and best ones.
        _ui.btnKeepRun = _kit.RoundButton(plate, "BtnKeepRun", SpriteIds.UiIconStar, _ui.OnKeepRun, new Vec2(320f, 330f), "KEEP", 120f);
    }

    /// <summary>
    /// Shows a score but no level, since the subtitle already says that all levels are cleared.
    /// </summary>
    private void BuildWin()
    {
        var win = _kit.Fill(_canvas, "WinPanel");
        win.SetActive(false);
        _ui.winPanel = win;
        _kit.Backdrop(win, UiStyle.OpaqueBackdrop);
        var plate = _kit.Plate(win, "Plate", new Vec2(0f, 40f), new Vec2(880f, 1040f)).Entity;
        _kit.Picture(plate, "Trophy", SpriteIds.UiIconTrophy, new Vec2(0f, 390f), new Vec2(150f, 150f), UiStyle.Accent);
        _kit.Label(plate, "Heading", "VICTORY", UiStyle.HeadingSize + 16f, new Vec2(0f, 250f), new Vec2(800f, 130f), UiStyle.Accent);
        _kit.Label(plate, "Subtitle", "ALL LEVELS CLEARED", UiStyle.CaptionSize + 4f, new Vec2(0f, 160f), new Vec2(800f, 50f), UiStyle.TextDim);
        _kit.Label(plate, "ScoreCaption", "SCORE", UiStyle.CaptionSize + 4f, new Vec2(0f, 70f), new Vec2(700f, 50f), UiStyle.TextDim);
        _ui.scoreTextWinPanel = _kit.Label(plate, "Score", "0", UiStyle.ScoreSize + 12f, new Vec2(0f, -15f), new Vec2(760f, 130f));
        // Same reserve as on the game over panel, made before the score is first written.
        _ui.scoreTextWinPanel.ReserveChars(Flow.UIManager.NumberCapacity);
        _kit.TextButton(plate, "BtnRestart", "PLAY AGAIN", _ui.RestartBtnWinPanel, new Vec2(0f, -190f), null, SpriteIds.UiIconRestart);
        // Shares its handler with the pause panel's HOME, so a change to that handler also changes
        // how the win screen is left.
        _kit.TextButton(plate, "BtnHome", "HOME", _ui.PressedButtonHomePausePanel, new Vec2(0f, -360f), null, SpriteIds.UiIconHome).AnswersBack = true;
    }

    // The glow behind a chosen round steering button.
    private Entity RoundMark(Entity parent, string name, Vec2 position)
    {
        // The steering buttons are 140 across, so a ring of 176 shows 18 units on every side.
        var mark = _kit.Node(parent, name, position, new Vec2(176f, 176f));
        // Engine.UI is spelled out because that namespace is not imported here; it resolves
        // through the enclosing Starwake namespace. The ring takes no touches, so those near the
        // button's edge are not caught by it.
        mark.AddComponent(new Engine.UI.Image { SpriteId = SpriteIds.UiSelectedRing, PreserveAspect = true, Color = UiStyle.Accent, RaycastTarget = false });
        return mark;
    }
}
