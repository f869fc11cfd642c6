/*
 * Checks where the focus ring starts on a screen and where a run of direction presses takes it.
 * Open brings a freshly booted game to the named screen, K turns a compact letter string into
 * keys, and ControlsGame.Walk presses them one per frame and collects the focused names, which are
 * compared with a space-separated list. Each case boots its own game, so no focus carries over
 * between them. The two remaining tests drive the ring by pad alone and check that nothing can
 * take focus during play.
 */
using Starwake.Engine.Input;

namespace Starwake.Game.Tests.Controls;

/// <summary>The focus ring on every screen of the real game: where it starts and the order the directions move it in.</summary>
public class FocusRingTests
{
    /// <summary>
    /// Screens are reached by calling the same UI methods the buttons use, by activating a panel
    /// directly, or by starting a run first. The closing step gives the engine a frame with the new
    /// panel shown before the caller reads the focus; an unknown name throws, so a mistyped case
    /// fails at once.
    /// </summary>
    private static void Open(ControlsGame g, string screen)
    {
        switch (screen)
        {
            case "menu": break;
            case "options": g.Ui.PressedButtonSetting(); break;
            case "controls": g.Ui.PressedButtonSetting(); g.Controls.OpenControls(); break;
            case "scores": g.Ui.PressedButtonHighScore(); break;
            case "ranking": g.Leaderboard.LeaderboardPanel!.SetActive(true); break;
            case "name": g.Leaderboard.NameWindow!.SetActive(true); break;
            case "pause": g.StartClassic(); g.Ui.OnPauseGame(); break;
            // Uses the ship's own preHP as the damage, then steps for up to 3 seconds, because the
            // panel need not be up in the frame of the hit.
            case "gameover": g.StartClassic(); g.Ship.OnHit(g.Ship.preHP); g.Host.StepUntil(() => g.Ui.gameOverPanel!.ActiveSelf, 3f); break;
            case "win": g.StartClassic(); g.Ui.OnWinGame(); break;
            default: throw new ArgumentException(screen);
        }
        g.Host.Step();
    }

    /// <summary>
    /// One letter stands for one press. A letter outside U, D, L and R throws rather than being
    /// skipped, which would shift the later names against their keys.
    /// </summary>
    private static Key K(char c) => c switch { 'U' => Key.Up, 'D' => Key.Down, 'L' => Key.Left, 'R' => Key.Right, _ => throw new ArgumentException(c.ToString()) };

    /// <summary>
    /// The last string holds one name per key, the ring's place after that press; a repeated name
    /// means the press left it where it was. In the "win" case DDUU starts on BtnRestart: the first
    /// D reaches BtnHome, the second stays there, the first U returns to BtnRestart and the second
    /// stays, so the ring does not wrap round.
    /// </summary>
    [Theory]
    [InlineData("menu", "BtnClassic", "RDLLLRRRRU", "BtnFreestyle BtnRate BtnLeaderboard BtnSetting BtnHighScore BtnSetting BtnLeaderboard BtnRate BtnQuit BtnFreestyle")]
    [InlineData("options", "BtnTouch", "RDDDUUU", "BtnDirect AudioSlider MusicSlider EffectsSlider MusicSlider AudioSlider BtnDirect")]
    [InlineData("options", "BtnTouch", "DDDDDDDRLUUUUUUU", "BtnSound MusicSlider EffectsSlider BtnFocusPause BtnShakeFULL BtnBack BtnBack BtnBack BtnControls BtnShakeOFF BtnFullscreen EffectsSlider MusicSlider AudioSlider BtnDirect BtnDirect")]
    [InlineData("controls", "BtnBindUpKey1", "RRRDDDDDDDDDLU", "BtnBindUpKey2 BtnBindUpPad1 BtnBindUpPad1 BtnBindDownPad1 BtnBindLeftPad1 BtnBindRightPad1 BtnBindSlowPad1 BtnBindPausePad1 BtnBindConfirmPad1 BtnBindBackPad1 BtnBindBombPad1 BtnCloseControls BtnResetControls BtnBindBombKey1")]
    [InlineData("scores", "BtnWatchClassic", "UDLR", "BtnWatchClassic BtnWatchFreestyle BtnBack BtnWatchFreestyle")]
    [InlineData("scores", "BtnWatchClassic", "DDUUR", "BtnWatchFreestyle BtnBack BtnWatchFreestyle BtnWatchClassic BtnWatchClassic")]
    [InlineData("ranking", "BtnTop", "RDDUL", "BtnAroundMe BtnClose BtnClose BtnTop BtnTop")]
    [InlineData("ranking", "BtnTop", "URRUDULLDDLRR", "BtnBoardClassic BtnBoardFreestyle BtnBoardScore BtnBoardScore BtnAroundMe BtnBoardScore BtnBoardFreestyle BtnBoardClassic BtnTop BtnClose BtnWatch BtnClose BtnClose")]
    [InlineData("name", "NameInput", "DRLU", "BtnOk BtnLater BtnOk NameInput")]
    [InlineData("pause", "BtnResume", "DDDRRLLU", "BtnRestart BtnHome BtnSound BtnTouch BtnDirect BtnTouch BtnSound BtnHome")]
    [InlineData("gameover", "BtnVideo", "DDDUUU", "BtnRestart BtnHome BtnHome BtnRestart BtnVideo BtnVideo")]
    [InlineData("win", "BtnRestart", "DDUU", "BtnHome BtnHome BtnRestart BtnRestart")]
    public void The_ring_starts_on_the_first_button_and_moves_in_screen_order(string screen, string first, string keys, string expected)
    {
        var g = new ControlsGame();
        Open(g, screen);
        Assert.Equal(first, g.Focus);
        Assert.True(g.UiSystem.FocusRingVisible);
        Assert.True(g.UiSystem.Focused!.ShowsFocusRing);
        Assert.Equal(expected.Split(' '), g.Walk(keys.Select(K).ToArray()));
        // Everything the ring reached is on that screen and on top.
        Assert.All(g.UiSystem.FocusCandidates(), c => Assert.True(g.UiSystem.IsOnTop(c)));
    }

    [Fact]
    public void The_pad_alone_moves_the_ring_and_confirms()
    {
        // Starts on the menu, where the ring begins on BtnClassic. The d-pad takes it right to
        // BtnFreestyle and the stick brings it back, so the A press confirms BtnClassic.
        var g = new ControlsGame();
        g.Pad(PadButton.DpadRight);
        Assert.Equal("BtnFreestyle", g.Focus);
        g.Input.FeedPadAxis(PadAxis.LeftX, -1f); // the stick moves it too
        g.Host.Step();
        // The stick is centred for a frame before A is pressed, so that no direction is still held
        // when the button is confirmed.
        g.Input.FeedPadAxis(PadAxis.LeftX, 0f);
        g.Host.Step();
        Assert.Equal("BtnClassic", g.Focus);
        g.Pad(PadButton.A);
        // The press first starts a menu transition; the log line that marks the next scene comes
        // later, hence the stepping for up to 5 seconds.
        Assert.True(g.Ui.IsMenuTransitionRunning);
        Assert.True(g.Host.StepUntil(() => g.Log.Lines.Contains("=> 02"), 5f));
    }

    [Fact]
    public void The_play_screen_keeps_the_ring_off_the_hud()
    {
        var g = new ControlsGame();
        g.StartClassic();
        Assert.Null(g.UiSystem.Focused);
        // Holding a bomb activates the ship's boomItem, so the focus is checked again with it
        // showing. The empty candidate list is the stronger check: a direction press would have
        // nothing to land on either.
        g.Ship.AddBoom();
        g.Host.Step();
        Assert.Null(g.UiSystem.Focused);
        Assert.Empty(g.UiSystem.FocusCandidates());
    }
}
