/*
 * Adds score pop-ups, the boss warning, the unranked marks, the screen flash and the level summary
 * to panels that earlier load steps made, then builds the practice screen. BuildFeel must run
 * after BuildHud, BuildBanner and BuildGameOver, whose panels it reads from _ui, and it finds
 * TopBar and Plate under them by name. It ends by calling BuildPractice, which also needs the
 * button row from BuildMainMenu. Both leave their finished nodes in _ui, where UIManager reaches
 * them during play.
 */
using Starwake.Engine;
using Starwake.Engine.UI;
using Starwake.Game.Content;
using Starwake.Game.Flow;

namespace Starwake.Game.Composition.Scenes;

// Feedback on the play HUD (score pop-ups, the boss warning, the flash, the unranked mark), the banner's summary
// line, the game over's unranked line, and the practice screen with the play aids.
public sealed partial class GameSceneBuilder
{
    /// <summary>Score pop-ups that can show at once; the oldest is reused beyond that.</summary>
    public const int PopupCount = 24;

    private void BuildFeel()
    {
        var play = _ui.playPanel!;

        var popups = _kit.Fill(play, "ScorePopups");
        var slots = new Text[PopupCount];
        for (int i = 0; i < slots.Length; i++)
        {
            // Each slot starts with no text and alpha 0, so it can stay active without showing.
            var slot = _kit.Label(popups, "Popup" + i, "", UiStyle.CaptionSize + 6f, Vec2.Zero, new Vec2(220f, 60f), new Color(1f, 0.86f, 0.3f, 0f));
            // Anchors the slot to the panel's bottom left corner, so its position counts from
            // there and not from the centre.
            slot.Entity.GetComponent<RectTransform>()!.Anchor = Vec2.Zero;
            slots[i] = slot;
        }
        // The array is filled before the component is added, so ScorePopups starts with its full
        // set of slots.
        _ui.popups = popups.AddComponent(new ScorePopups { slots = slots });

        // Under the level banner (which plays at the same time on a boss level), above the ship's usual place.
        var warning = _kit.Node(play, "BossWarning", new Vec2(0f, 60f), new Vec2(1000f, 230f));
        // One group alpha hides the strip and both labels together while the node stays active,
        // and touches pass through it.
        warning.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false, Interactable = false });
        var strip = _kit.Fill(warning, "Strip");
        strip.AddComponent(new Image { SpriteId = SpriteIds.UiBannerPlate, NineSlice = true, Color = new Color(1f, 0.35f, 0.45f, 0.9f), RaycastTarget = false });
        _kit.Label(warning, "Caption", "WARNING", UiStyle.HeadingSize, new Vec2(0f, 40f), new Vec2(900f, 100f), UiStyle.Warning);
        var name = _kit.Label(warning, "BossName", "", UiStyle.BodySize, new Vec2(0f, -50f), new Vec2(900f, 70f), UiStyle.TextMain);
        _ui.bossWarning = warning.AddComponent(new BossWarning { nameText = name });

        // Just under the top bar: what makes this run unranked.
        var mark = _kit.Label(play.FindChild("TopBar")!, "RunMark", "", UiStyle.CaptionSize, new Vec2(0f, -135f), new Vec2(700f, 50f), UiStyle.Warning);
        // The label is 50 high at -135, so it starts at -110, ten units below the bar's lower edge
        // at -100.
        mark.Entity.SetActive(false);
        _ui.runMarkPlay = mark;

        // Made after the pop-ups and the warning, so it draws over them. It fills the whole panel,
        // so RaycastTarget must stay false or it would take the touches meant for the pause
        // button.
        var flashEntity = _kit.Fill(play, "Flash");
        var flash = flashEntity.AddComponent(new Image { SpriteId = null, Color = new Color(1f, 1f, 1f, 0f), RaycastTarget = false });
        _ui.punch = flashEntity.AddComponent(new ScreenPunch { flash = flash });

        // A child of the banner, so the banner's CanvasGroup fades it too.
        var summary = _kit.Label(_ui.completeLevel!, "LevelSummary", "", UiStyle.CaptionSize, new Vec2(0f, -125f), new Vec2(1040f, 56f), UiStyle.TextMain);
        summary.Entity.SetActive(false);
        summary.ReserveChars(UIManager.SummaryCapacity); // the first level's line writes into room made now
        _ui.levelSummaryText = summary;

        var overPlate = _ui.gameOverPanel!.FindChild("Plate")!;
        // The video hint ends at -152 and this line starts at -158, so it fits between the hint
        // and the restart button.
        var unranked = _kit.Label(overPlate, "RunMark", "", UiStyle.CaptionSize - 2f, new Vec2(0f, -181f), new Vec2(800f, 46f), UiStyle.Warning);
        unranked.Entity.SetActive(false);
        _ui.runMarkGameOver = unranked;

        // Runs inside this load step, so the practice screen adds no frame to the load.
        BuildPractice();
    }

    private void BuildPractice()
    {
        // Under the row of round buttons, sliding away with them when a run starts.
        var row = _ui.trnBtnOther!;
        // The row's centre is 330 above the screen's bottom, so -245 puts this button's centre at
        // 85.
        _kit.TextButton(row, "BtnPractice", "PRACTICE", _ui.PressedButtonPractice, new Vec2(0f, -245f), new Vec2(420f, 100f), textSize: 42f);

        var panel = _kit.Fill(_canvas, "PracticePanel");
        panel.SetActive(false);
        _ui.practicePanel = panel;
        _kit.Backdrop(panel, UiStyle.OpaqueBackdrop);
        var plate = _kit.Plate(panel, "Plate", new Vec2(0f, 20f), new Vec2(960f, 1400f)).Entity;
        _kit.Label(plate, "Heading", "PRACTICE", UiStyle.HeadingSize, new Vec2(0f, 600f), new Vec2(800f, 110f), UiStyle.Accent);
        _kit.Label(plate, "Hint", "CLASSIC FROM ANY LEVEL YOU HAVE REACHED\nPRACTICE RUNS ARE NOT RANKED", UiStyle.CaptionSize - 2f,
            new Vec2(0f, 490f), new Vec2(880f, 90f), UiStyle.TextDim);

        _kit.Label(plate, "LevelCaption", "START AT LEVEL", UiStyle.CaptionSize + 4f, new Vec2(0f, 385f), new Vec2(800f, 50f), UiStyle.TextDim);
        _ui.practiceLevelText = _kit.Label(plate, "Level", "01", UiStyle.ScoreSize, new Vec2(0f, 280f), new Vec2(260f, 130f), UiStyle.Accent);
        // Shared by the four level buttons. At x = 210 a width of 150 begins at 135, just clear of
        // the level number's box, which ends at 130; the next button at 370 leaves a gap of 10.
        var step = new Vec2(150f, 110f);
        _kit.TextButton(plate, "BtnLevelDownTen", "-10", _ui.PressedPracticeLevelDownTen, new Vec2(-370f, 280f), step, textSize: 44f);
        _kit.TextButton(plate, "BtnLevelDown", "-1", _ui.PressedPracticeLevelDown, new Vec2(-210f, 280f), step, textSize: 44f);
        _kit.TextButton(plate, "BtnLevelUp", "+1", _ui.PressedPracticeLevelUp, new Vec2(210f, 280f), step, textSize: 44f);
        _kit.TextButton(plate, "BtnLevelUpTen", "+10", _ui.PressedPracticeLevelUpTen, new Vec2(370f, 280f), step, textSize: 44f);
        _kit.TextButton(plate, "BtnStartPractice", "START", _ui.PressedButtonStartPractice, new Vec2(0f, 120f), new Vec2(560f, 140f), SpriteIds.UiIconPlay);

        _kit.Label(plate, "AidsCaption", "PLAY AIDS  ·  EVERY MODE", UiStyle.CaptionSize + 4f, new Vec2(0f, -30f), new Vec2(800f, 50f), UiStyle.TextDim);
        (_ui.assistMark, _) = Switch(plate, "Assist", "ASSIST", new Vec2(-225f, -140f), _ui.PressedAssistButton);
        (_ui.hitboxMark, _) = Switch(plate, "Hitbox", "HITBOX DOT", new Vec2(225f, -140f), _ui.PressedHitboxButton);
        // The 25% and the double health are plain text here, so a change to the assist's real
        // values must be repeated in this hint.
        _kit.Label(plate, "AidsHint", "ASSIST: ENEMY BULLETS 25% SLOWER, DOUBLE HEALTH\nRUNS WITH THE ASSIST ARE NOT RANKED\nHITBOX DOT: WHERE THE SHIP CAN BE HIT\nSHOWN ALWAYS, NOT ONLY WHILE SLOW IS HELD",
            UiStyle.CaptionSize - 6f, new Vec2(0f, -310f), new Vec2(880f, 180f), UiStyle.TextDim);

        _kit.TextButton(plate, "BtnBack", "BACK", _ui.PressedButtonBackPractice, new Vec2(0f, -570f), new Vec2(460f, 140f), SpriteIds.UiIconBack);
    }
}
