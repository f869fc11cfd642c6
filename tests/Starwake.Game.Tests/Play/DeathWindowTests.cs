/*
 * Checks what the player can still do between the ship's death and the game-over panel. Both tests
 * begin with ShotDown, which stops a few frames into that wait. One stays in the run, so the panel
 * must come; the other leaves it through a pause-panel button, so the panel must not.
 */
using Starwake.Game.Flow;

namespace Starwake.Game.Tests.Play;

/// <summary>The 1.5 s between the ship's death and the game-over screen, while its explosion burns.</summary>
public sealed class DeathWindowTests
{
    private static RealGame ShotDown()
    {
        var game = new RealGame(seed: 11).StartRun();
        // Gives the run a score to recognise: 70 on the game-over panel, and a value that would
        // show in the prefs if an abandoned run were submitted.
        game.Ship.AddCoin(70);
        game.Ship.OnHit(game.Ship.preHP);
        game.Host.StepFrames(5);
        Assert.False(game.Ship.Entity.ActiveSelf);
        Assert.False(RealGame.Shown(game.Ui.gameOverPanel));
        return game;
    }

    [Fact]
    public void The_HUD_pause_button_is_refused_while_the_run_is_ending_and_the_game_over_follows()
    {
        var game = ShotDown();
        game.Ui.OnPauseGame();
        Assert.False(RealGame.Shown(game.Ui.pausePanel));
        // A time scale of 0 would freeze the wait, and the game over could not follow.
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(game.Host.StepUntil(() => RealGame.Shown(game.Ui.gameOverPanel), 3f));
        Assert.Equal("70", game.Ui.scoreTextGameOverPanel!.Value);
    }

    [Theory]
    [InlineData("home")]
    [InlineData("restart")]
    public void Leaving_the_run_in_the_death_window_cancels_its_game_over(string leave)
    {
        var game = ShotDown();
        if (leave == "home") game.Ui.PressedButtonHomePausePanel();
        else game.Ui.RestartBtnPausePanel();
        // Outlasts the 1.5 s wait, so a game over still pending would have appeared.
        game.Host.StepSeconds(4f);

        Assert.False(RealGame.Shown(game.Ui.gameOverPanel));
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(0, game.World.Prefs.GetInt(PrefKeys.ScoreClassic, 0)); // the abandoned run submitted nothing
        if (leave == "home")
        {
            Assert.True(RealGame.Shown(game.Ui.mainPanel));
        }
        else
        {
            // The new run goes on, not ended by the old one's explosion.
            Assert.True(game.Ship.Entity.ActiveSelf);
            Assert.False(game.Manager.isEndGame);
            Assert.True(RealGame.Shown(game.Ui.playPanel));
        }
    }
}
