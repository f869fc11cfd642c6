/*
 * Drives the real game's dialogs and end screens through ControlsGame with keys and pad buttons,
 * and checks which panel is open, where the focus is and what was logged. Most tests open a
 * screen, step a frame so that the focus can settle, press a key and look at the result. Lines
 * starting with "=> " in the log show which way out was taken, so the log is cleared just before
 * the press under test.
 */
using Starwake.Engine.Input;

namespace Starwake.Game.Tests.Controls;

/// <summary>Every dialog of the real game answers the same keys: back leaves as its back button says, Enter confirms the ring.</summary>
public class BackKeysTests
{
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    public void Back_closes_the_first_start_name_dialog_as_later_does(Key key)
    {
        var g = new ControlsGame();
        g.Leaderboard.NameWindow!.SetActive(true);
        g.Host.Step();
        Assert.Equal("NameInput", g.Focus);
        g.Key(key);
        Assert.False(g.Leaderboard.NameWindow.ActiveSelf);
        // The focus is read after one more frame, which lets it move from the closed dialog to the
        // menu.
        g.Host.Step();
        Assert.Equal("BtnClassic", g.Focus);
    }

    [Fact]
    public void Esc_while_typing_the_name_closes_the_dialog_and_backspace_only_deletes()
    {
        var g = new ControlsGame();
        g.Leaderboard.NameWindow!.SetActive(true);
        g.Host.Step();
        // Enter on the focused name field starts typing in it; until then Backspace would act as
        // back, as the test above shows.
        g.Key(Key.Enter);
        Assert.NotNull(g.UiSystem.FocusedField);
        g.Input.FeedText("Nova");
        g.Host.Step();
        g.Key(Key.Backspace);
        // While the field is being edited it takes Backspace for itself: "Nova" becomes "Nov" and
        // the dialog stays open.
        Assert.Equal("Nov", g.Leaderboard.NameInput!.Text);
        Assert.True(g.Leaderboard.NameWindow.ActiveSelf);
        // A single Esc both closes the dialog and ends the editing, with no separate press to
        // leave the field.
        g.Key(Key.Escape);
        Assert.False(g.Leaderboard.NameWindow.ActiveSelf);
        Assert.Null(g.UiSystem.FocusedField);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    public void Back_closes_the_ranking_panel(Key key)
    {
        var g = new ControlsGame();
        g.Leaderboard.LeaderboardPanel!.SetActive(true);
        g.Host.Step();
        g.Key(key);
        Assert.False(g.Leaderboard.LeaderboardPanel.ActiveSelf);
        Assert.True(g.Ui.mainPanel!.ActiveSelf);
    }

    [Fact]
    public void Back_on_game_over_goes_home_and_enter_presses_the_focused_button()
    {
        var g = new ControlsGame();
        g.StartClassic();
        // A hit for all the remaining hit points brings the ship down whatever its health is.
        g.Ship.OnHit(g.Ship.preHP);
        Assert.True(g.Host.StepUntil(() => g.Ui.gameOverPanel!.ActiveSelf, 3f));
        g.Host.Step();
        g.Key(Key.Down); // REVIVE → RESTART
        g.Log.Clear();
        g.Key(Key.Enter);
        Assert.True(g.Ui.playPanel!.ActiveSelf); // restarted
        // "=> 06" is what going home logs further down, so its absence shows that Enter pressed
        // the focused button and did not leave.
        Assert.DoesNotContain("=> 06", g.Log.Lines);
        Assert.False(g.Ui.gameOverPanel!.ActiveSelf);

        // Gives the restarted ship up to six seconds to become controllable before it is hit
        // again.
        g.Host.StepUntil(() => g.Ship.CanController, 6f);
        g.Ship.OnHit(g.Ship.preHP);
        Assert.True(g.Host.StepUntil(() => g.Ui.gameOverPanel.ActiveSelf, 3f));
        g.Log.Clear();
        g.Key(Key.Escape);
        Assert.Contains("=> 06", g.Log.Lines);
        Assert.True(g.Ui.mainPanel!.ActiveSelf);
    }

    [Fact]
    public void Back_on_the_win_screen_goes_home_and_pause_does_nothing_there()
    {
        var g = new ControlsGame();
        g.StartClassic();
        // Called directly to reach the win screen without playing a run to its end.
        g.Ui.OnWinGame();
        g.Host.Step();
        g.Key(Key.P);
        Assert.True(g.Ui.winPanel!.ActiveSelf);
        Assert.False(g.Ui.pausePanel!.ActiveSelf);
        g.Log.Clear();
        g.Pad(PadButton.B);
        // The win screen goes home under its own log entry, "=> 11", not the "=> 06" of game over.
        Assert.Contains("=> 11", g.Log.Lines);
        Assert.True(g.Ui.mainPanel!.ActiveSelf);
    }

    [Fact]
    public void Back_on_the_main_menu_does_nothing()
    {
        var g = new ControlsGame();
        g.Log.Clear();
        g.Key(Key.Escape);
        g.Key(Key.Backspace);
        g.Pad(PadButton.B);
        Assert.True(g.Ui.mainPanel!.ActiveSelf);
        // Looks for the prefix rather than one entry, so any transition caused by the three
        // presses would fail, even one that ended back on the main panel.
        Assert.DoesNotContain(g.Log.Lines, l => l.StartsWith("=> ", StringComparison.Ordinal));
    }
}
