/*
 * Plays whole runs in RealGame with a fake leaderboard client to check practice starts, the assist
 * and what they do to ranking. Boot writes the stored settings first, builds the game on them and
 * settles the login, and the tests then press the same UI handlers as the menu. StartPractice and
 * LoseShip carry a run from the practice panel to the game-over panel. Results are read from the
 * game session, the stored prefs, the scores the client received and the run marks on screen.
 */
using Starwake.Engine;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Flow;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Session;
using Starwake.Game.Tests.Services.Leaderboard;

namespace Starwake.Game.Tests.Feel;

// Practice from any level reached and the assist, in the real game with the real leaderboard component: neither
// kind of run can reach a ranked board or the stored best.
public sealed class PracticeAssistTests
{
    /// <summary>
    /// The prefs callback runs before the game is built, so the settings are in the store when the
    /// scenes start. The store is in memory and new for each call, so no test sees values left by
    /// another.
    /// </summary>
    private static (RealGame Game, FakeLeaderboardClient Board) Boot(Action<PrefStore>? prefs = null)
    {
        var store = PrefStore.InMemory();
        prefs?.Invoke(store);
        var board = new FakeLeaderboardClient();
        var game = new RealGame(prefs: store, scenes: new GameScenes { Leaderboard = board });
        game.Host.StepFrames(3); // the leaderboard logs in
        // The login answers on a thread of its own: handle it on the main loop before the run, so a late answer
        // never leaves the game-over score to be sent twice (refused, then again after the login).
        var manager = GameSession.Of(game.World).Leaderboard!;
        while (manager.PendingAnswers > 0)
        {
            // The count is remembered so that the wait ends either when the dispatcher has work to
            // run or when the number of open answers has dropped. The ten seconds are real time,
            // because stepping the game does not hurry the other thread.
            int pending = manager.PendingAnswers;
            Assert.True(SpinWait.SpinUntil(() => game.World.Dispatcher.Pending > 0 || manager.PendingAnswers < pending, TimeSpan.FromSeconds(10)),
                "the login answer did not arrive");
            // The answer is handled on the main loop by this step, and the loop then looks again
            // in case more answers are open.
            game.Host.Step();
        }
        return (game, board);
    }

    /// <summary>
    /// Only ever steps the choice down, so the level must not be above the one the panel opens on,
    /// which is the highest reached. Asking for 11 with 12 reached takes one press. The level is
    /// counted from 1 as on screen, while the Left and Right level fields count from 0.
    /// </summary>
    private static void StartPractice(RealGame game, int level)
    {
        game.Ui.PressedButtonPractice();
        Assert.True(RealGame.Shown(game.Ui.practicePanel));
        while (game.Ui.PracticeChoice > level) game.Ui.PressedPracticeLevelDown();
        game.Ui.PressedButtonStartPractice();
        // The ship must be both active and controllable before the helper returns, so a caller can
        // act on it at once. The limit turns a start that never comes into a failure with a
        // message.
        Assert.True(game.Host.StepUntil(() => game.Ship.Entity.ActiveSelf && game.Ship.CanController, 6f), "the practice run never started");
    }

    // Shoots the ship down and steps to the game over (past the mercy of an earlier hit).
    private static void LoseShip(RealGame game)
    {
        Assert.True(game.Host.StepUntil(() => !game.Ship.IsInvulnerable, 4f));
        // The damage is far above the 10 health of a normal ship and the 20 of an assisted one, so
        // one hit ends the run either way.
        game.Ship.OnHit(1000f);
        Assert.True(game.Host.StepUntil(() => RealGame.Shown(game.Ui.gameOverPanel), 3f));
    }

    [Fact]
    public void Practice_offers_the_levels_reached_on_this_device_and_starts_classic_there()
    {
        var (game, _) = Boot(p => p.SetInt(PrefKeys.PracticeReached, 12));
        game.Ui.PressedButtonPractice();
        Assert.Equal(12, game.Ui.PracticeChoice);
        game.Ui.PressedPracticeLevelUp();
        Assert.Equal(12, game.Ui.PracticeChoice); // not past the highest reached
        // Two jumps of ten from 12 go to 2 and then stop at 1, because the choice does not fall
        // below the first level. The jump up from there gives 11, still within the 12 reached.
        game.Ui.PressedPracticeLevelDownTen();
        game.Ui.PressedPracticeLevelDownTen();
        Assert.Equal(1, game.Ui.PracticeChoice);
        game.Ui.PressedPracticeLevelUpTen();
        Assert.Equal(11, game.Ui.PracticeChoice);
        game.Ui.PressedButtonBackPractice();

        // Level 11 on screen is 10 in the level fields of both sides, as the asserts below show.
        StartPractice(game, 11);
        Assert.Equal(GameMode.Classic, game.Ui.Prefs.Mode);
        Assert.Equal(10, game.Left.level);
        Assert.Equal(10, game.Right.level);
        Assert.True(GameSession.Of(game.World).IsPractice);
        Assert.True(game.Host.StepUntil(() => RealGame.Shown(game.Ui.levelText?.Entity), 3f));
        Assert.Equal("Level 11", game.Ui.levelText!.Value);
        Assert.True(RealGame.Shown(game.Ui.runMarkPlay?.Entity));
        Assert.Equal("PRACTICE", game.Ui.runMarkPlay!.Value);

        // A restart from the pause panel practises the same level again; a Classic run from the menu is ranked.
        game.Ui.OnPauseGame();
        game.Ui.RestartBtnPausePanel();
        game.Host.StepFrames(2);
        Assert.Equal(10, game.Left.level);
        game.Ui.PressedButtonHomePausePanel();
        // This run starts from the menu after a practice run in the same game, so it also shows
        // that the practice level and mark do not carry over.
        game.StartRun();
        Assert.Equal(0, game.Left.level);
        Assert.True(GameSession.Of(game.World).IsRanked);
        Assert.False(RealGame.Shown(game.Ui.runMarkPlay?.Entity));
    }

    [Fact]
    public void The_levels_reached_are_stored_per_device_as_classic_goes_on()
    {
        var (game, _) = Boot();
        Assert.Equal(1, game.Ui.Prefs.PracticeReached);
        game.StartRun();
        // The fields count from 0, so 6 stands for level 7, and 7 is the value stored as reached.
        // With 2 further down the candidate would be 3, which is lower than the stored 7 and
        // leaves it alone.
        game.Left.level = game.Right.level = 6; // as if levels 1-6 were cleared
        game.Ui.OnCompleteLevel();
        Assert.Equal(7, game.World.Prefs.GetInt(PrefKeys.PracticeReached));
        game.Left.level = game.Right.level = 2;
        game.Ui.OnCompleteLevel();
        Assert.Equal(7, game.World.Prefs.GetInt(PrefKeys.PracticeReached)); // never lowered
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void Practice_and_assisted_runs_never_reach_the_board_or_the_stored_best(bool practice, bool assist, bool ranked)
    {
        // Level 5 is stored as reached so that StartPractice can step down to 3. The assist is
        // written here as well, because a run takes it over when it starts.
        var (game, board) = Boot(p => { p.SetInt(PrefKeys.PracticeReached, 5); p.SetInt(PrefKeys.Assist, assist ? 1 : 0); });
        if (practice) StartPractice(game, 3);
        else game.StartRun();
        Assert.Equal(ranked, GameSession.Of(game.World).IsRanked);
        // The same 480 points are earned in all four cases, so an empty board or a stored best of
        // 0 comes from the ranking and not from a run without a score.
        game.Ship.AddCoin(480);
        LoseShip(game);
        game.Host.StepFrames(3);

        // Only the run with neither practice nor assist expects a score, and exactly one: a second
        // sending of 480 would fail the comparison too.
        Assert.Equal(ranked ? [480] : [], board.ScoresSent);
        Assert.Equal(ranked ? 480 : 0, game.World.Prefs.GetInt(PrefKeys.ScoreClassic));
        Assert.Equal(!ranked, RealGame.Shown(game.Ui.runMarkGameOver?.Entity));
        if (!ranked) Assert.StartsWith("UNRANKED", game.Ui.runMarkGameOver!.Value);
        if (assist) Assert.Contains("ASSIST", game.Ui.runMarkGameOver!.Value);
    }

    [Fact]
    public void Assist_flies_enemy_bullets_at_three_quarters_speed_and_doubles_health()
    {
        // Boots a separate game per setting, so the two measurements share no state. It waits for
        // an active enemy bullet whose speed is above zero, since one that has not been given its
        // speed yet would make the comparison meaningless.
        float FirstBulletSpeed(bool assist, out float health)
        {
            var (game, _) = Boot(p => p.SetInt(PrefKeys.Assist, assist ? 1 : 0));
            game.StartRun().QuietField();
            health = game.Ship.HPmax;
            game.PlaceEnemy(EnemyTemplates.Dart, new Vec3(0f, 3f, 0f), hp: 1000f);
            Assert.True(game.Host.StepUntil(() => game.World.FindAllWithTag(PlaneController.EnemyBulletTag).Any(b => b.ActiveInHierarchy && b.GetComponent<PatternBullet>()!.Speed > 0f), 8f));
            var bullet = game.World.FindAllWithTag(PlaneController.EnemyBulletTag).First(b => b.ActiveInHierarchy && b.GetComponent<PatternBullet>()!.Speed > 0f);
            return bullet.GetComponent<PatternBullet>()!.Speed;
        }
        float normal = FirstBulletSpeed(false, out float normalHealth);
        float assisted = FirstBulletSpeed(true, out float assistedHealth);
        // The expected speed is taken from the normal run and not written as a number, so retuning
        // the Dart's bullets does not break the test. Only the ratio is fixed: a bullet at 4 would
        // have to fly at 3.
        Assert.Equal(0.75f * normal, assisted, 3);
        Assert.Equal(10f, normalHealth);
        Assert.Equal(20f, assistedHealth);
    }

    [Fact]
    public void The_assist_switch_is_stored_and_a_run_records_it()
    {
        var (game, _) = Boot();
        game.Ui.PressedButtonPractice();
        game.Ui.PressedAssistButton();
        // The button has to change both the stored setting and the mark on the panel, and the run
        // started afterwards has to pick the setting up.
        Assert.True(game.Ui.Prefs.Assist);
        Assert.True(RealGame.Shown(game.Ui.assistMark));
        game.Ui.PressedButtonBackPractice();
        game.StartRun();
        Assert.True(GameSession.Of(game.World).IsAssisted);
        Assert.Equal("ASSIST", game.Ui.runMarkPlay!.Value);
        // Switched off mid-run, the run stays what it started as.
        game.Ui.Prefs.Assist = false;
        Assert.True(GameSession.Of(game.World).IsAssisted);
    }
}
