using Starwake.Engine;
using Starwake.Engine.Storage;
using Starwake.Engine.UI;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Enemies;
using Starwake.Game.Flow;
using Starwake.Game.Session;
using Starwake.Game.Tests.Services.Leaderboard;

namespace Starwake.Game.Tests.Feel;

// Screens that stay clear, in the real game scene: the level on the game over, no banner over a panel, panels
// that hide what is behind them, and a name window clear of the mode buttons.
public sealed class ClearScreenTests
{
    private static bool BannerGone(RealGame g) =>
        !RealGame.Shown(g.Ui.levelText?.Entity) && g.Ui.completeLevel!.GetComponent<CanvasGroup>()!.Alpha == 0f;

    [Fact]
    public void The_game_over_shows_the_level_the_ship_was_lost_in_though_the_spawners_moved_on()
    {
        var game = new RealGame(seed: 3).StartRun();
        Assert.True(game.Host.StepUntil(() => RealGame.Shown(game.Ui.levelText?.Entity), 3f));
        // Every enemy of level 1 sent, then the ship is lost and the last enemies go: the field is clear during the
        // death explosion, so the spawners start level 2 before the game over opens.
        Assert.True(game.Host.StepUntil(() => game.Left.count == 0 && game.Right.count == 0, 20f), "level 1 never sent all its enemies");
        Assert.True(game.Host.StepUntil(() => !game.Ship.IsInvulnerable, 3f));
        game.Ship.OnHit(1000f);
        foreach (var enemy in game.World.FindComponents<EnemyController>()) game.World.Pool.Recycle(enemy.Entity);
        Assert.True(game.Host.StepUntil(() => RealGame.Shown(game.Ui.gameOverPanel), 3f));

        Assert.Equal(1, game.Left.level); // the spawners did move on
        Assert.Equal(1, GameSession.Of(game.World).LevelLost);
        Assert.Equal("01", game.Ui.levelTextGameOverPanel!.Value);
        Assert.True(RealGame.Shown(game.Ui.LevelObj?.Entity));
        Assert.True(BannerGone(game));
        // Leaving for the menu writes the same level.
        game.Ui.GameOver2();
        Assert.Equal("1", game.Ui.levelTextGameOverPanel.Value);
    }

    [Fact]
    public void Freestyles_game_over_shows_no_level()
    {
        var game = new RealGame().StartRun(classic: false);
        game.Ship.OnHit(1000f);
        Assert.True(game.Host.StepUntil(() => RealGame.Shown(game.Ui.gameOverPanel), 3f));
        Assert.False(RealGame.Shown(game.Ui.LevelObj?.Entity));
        Assert.False(RealGame.Shown(game.Ui.levelTextGameOverPanel?.Entity));
    }

    [Fact]
    public void A_banner_playing_when_the_game_over_opens_is_hidden_not_frozen()
    {
        var game = new RealGame().StartRun();
        Assert.True(game.Host.StepUntil(() => game.Ui.completeLevel!.GetComponent<CanvasGroup>()!.Alpha > 0.9f, 3f));
        game.Ui.OnGameOver(); // what the death explosion opens
        Assert.Equal(0f, game.World.Time.TimeScale);
        game.Host.StepFrames(5);
        Assert.True(BannerGone(game));
    }

    [Fact]
    public void The_victory_screen_opens_without_the_last_levels_banner()
    {
        var game = new RealGame().StartRun().QuietField();
        game.Left.level = game.Right.level = UIManager.WinLevel;
        game.Ui.OnCompleteLevel(); // the spawners' level start past the last level
        game.Host.StepFrames(3);
        Assert.True(RealGame.Shown(game.Ui.winPanel));
        Assert.True(BannerGone(game));
    }

    [Fact]
    public void No_banner_opens_while_the_ships_death_plays_out()
    {
        var game = new RealGame().StartRun().QuietField();
        game.Ship.OnHit(1000f);
        game.Ui.OnCompleteLevel();
        Assert.False(RealGame.Shown(game.Ui.levelText?.Entity));
    }

    public static TheoryData<string> PanelsOverScreens() => ["OptionPanel", "HighScorePanel", "PausePanel", "GameOverPanel", "WinPanel", "PracticePanel", "LeaderboardPanel", "NameWindow"];

    [Theory]
    [MemberData(nameof(PanelsOverScreens))]
    public void A_panel_over_another_screen_has_a_backing_that_hides_it(string panel)
    {
        var game = new RealGame(scenes: new GameScenes { Leaderboard = new FakeLeaderboardClient() });
        var e = game.World.Find(panel, includeInactive: true)!;
        var backdrop = e.FindChild("Backdrop")!.GetComponent<Image>()!;
        Assert.True(backdrop.Color.A >= 0.85f, $"{panel}'s backing is {backdrop.Color.A:0.00} opaque");
        // It covers the whole screen.
        var rect = backdrop.Entity.GetComponent<RectTransform>()!;
        e.SetActive(true);
        var r = rect.GetWorldRect();
        Assert.Equal(Canvas.ReferenceResolution, r.Size);
    }

    [Fact]
    public void The_first_start_name_window_leaves_the_mode_buttons_clear()
    {
        var game = new RealGame(scenes: new GameScenes { Leaderboard = new FakeLeaderboardClient() });
        // The login answer comes from the client's thread: a bound on waiting for it, never a pause.
        Assert.True(SpinWait.SpinUntil(() => { game.Host.Step(); return game.World.Find("NameWindow") is { ActiveInHierarchy: true }; }, TimeSpan.FromSeconds(20)),
            "no name window on the first start");
        var plate = game.World.Find("NameWindow")!.FindChild("Plate")!.GetComponent<RectTransform>()!.GetWorldRect();
        foreach (var name in new[] { "BtnClassic", "BtnFreestyle", "BtnPractice" })
        {
            var b = game.World.Find(name)!.GetComponent<RectTransform>()!.GetWorldRect();
            Assert.True(b.Max.Y < plate.Min.Y || b.Min.Y > plate.Max.Y, $"{name} ({b.Min.Y:0}-{b.Max.Y:0}) is under the name window ({plate.Min.Y:0}-{plate.Max.Y:0})");
        }
    }
}
