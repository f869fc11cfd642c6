/*
 * Drives UIManager through the game's screens and checks panels, time scale, log lines, spawners,
 * ship, stored scores and the calls made to ads and leaderboard. Most tests start a run with
 * StartRunDirectly, set the fields that matter, call one or more transition methods and read the
 * outcome; the menu animation is tested by stepping simulated time through rig.Host. The rig holds
 * the shared record: Journal keeps the order of spawner calls, and Log keeps the "=>" lines by
 * which transitions are told apart. Later calls in a test depend on the state left by earlier
 * ones, so their order is part of what is checked.
 */
using Starwake.Game.Flow;
using Starwake.Game.Session;

namespace Starwake.Game.Tests.Flow;

public sealed class UIManagerTransitionTests
{
    // Panels: main, options, high scores, play, pause, game over, win ('-' untouched). Time scale NaN: unchanged.
    [Theory]
    [InlineData(nameof(UIManager.Start1), "0001000", 1f, new[] { "=> 02" })]
    [InlineData(nameof(UIManager.OnContinueGame), "0001000", 1f, new[] { "=> 03" })]
    [InlineData(nameof(UIManager.OnPauseGame), "0000100", 0f, new[] { "=> 04" })]
    [InlineData(nameof(UIManager.OnResumeGame), "0001000", 1f, new[] { "=> 05" })]
    [InlineData(nameof(UIManager.OnGameOver), "---0010", 0f, new string[0])]
    [InlineData(nameof(UIManager.OnWinGame), "0000001", float.NaN, new[] { "=> 07" })]
    [InlineData(nameof(UIManager.PressedButtonHighScore), "0010000", float.NaN, new[] { "=> 08" })]
    [InlineData(nameof(UIManager.PressedButtonSetting), "0100000", float.NaN, new[] { "=> 10" })]
    [InlineData(nameof(UIManager.PressedButtonHomePausePanel), "1000000", 1f, new[] { "=> 11", "HOME!!!True" })]
    [InlineData(nameof(UIManager.PressedButtonBack), "1000000", 1f, new[] { "=> 11", "HOME!!!True" })]
    [InlineData(nameof(UIManager.GameOver2), "1000000", 1f, new[] { "=> 06", "=> 11", "HOME!!!True" })]
    [InlineData(nameof(UIManager.DefaultMain), "0------", float.NaN, new[] { "=> 01" })]
    [InlineData(nameof(UIManager.RestartBtnPausePanel), "0001000", 1f, new[] { "=> 02" })]
    [InlineData(nameof(UIManager.RestartBtnGameOverPanel), "0001000", 1f, new[] { "=> 02" })]
    [InlineData(nameof(UIManager.RestartBtnWinPanel), "0001000", 1f, new[] { "=> 02" })]
    public void Each_transition_sets_its_panels_time_scale_and_log_lines(string operation, string panels, float timeScale, string[] lines)
    {
        // Each row runs once with the panels on and once with them off, so a panel that already
        // had the right state cannot hide a missing call. For "---0010" the expected strings are
        // "1110010" and then "0000010", as the first three panels keep what they had.
        foreach (bool before in new[] { true, false })
        {
            var rig = new FlowRig();
            rig.SetPanels(before);
            // None of the rows sets 0.5, so finding it afterwards proves that a NaN row left the
            // time scale alone.
            rig.World.Time.TimeScale = 0.5f;
            rig.Log.Clear();

            typeof(UIManager).GetMethod(operation)!.Invoke(rig.Ui, null);

            var expected = string.Concat(panels.Select(c => c == '-' ? (before ? '1' : '0') : c));
            Assert.Equal(expected, rig.Panels);
            Assert.Equal(float.IsNaN(timeScale) ? 0.5f : timeScale, rig.World.Time.TimeScale);
            // Other log output is filtered out, but the order of the remaining lines counts:
            // GameOver2 must log its own "=> 06" before the two lines of the home transition it
            // runs into.
            Assert.Equal(lines, rig.Log.Lines.Where(l => l.StartsWith("=>", StringComparison.Ordinal) || l.StartsWith("HOME", StringComparison.Ordinal)).ToArray());
        }
    }

    [Fact]
    public void A_run_begins_with_fresh_counters_active_spawners_and_a_reset_ship()
    {
        var rig = new FlowRig();
        rig.Mode = 0;
        // The state is made dirty, as if a run had just ended, so the clean values below can only
        // come from Start1.
        rig.Manager.isEndGame = true;
        rig.Left.level = 4;
        rig.Right.level = 4;
        rig.Ship.coin = 77;

        rig.Ui.Start1();

        Assert.Equal(0, rig.Left.level);
        Assert.Equal(0, rig.Right.level);
        Assert.Equal(0, rig.Ship.coin);
        Assert.True(rig.Left.Entity.ActiveSelf);
        Assert.True(rig.Right.Entity.ActiveSelf);
        // Journal lists calls in the order they happened, so the right spawner must be activated
        // before the left.
        Assert.Equal(new[] { "activate right", "activate left" }, rig.Journal);
        Assert.Equal(1, rig.Ship.OnStartCount);
        Assert.True(rig.Ship.Entity.ActiveSelf);
        Assert.False(rig.Manager.isEndGame);
        Assert.True(rig.Ui.bgLevel!.ActiveSelf);
        Assert.Equal("0", rig.Ui.scoreText!.Value);
        Assert.Equal(1f, rig.Ui.healthBar!.FillAmount);

        // The second start reuses the same rig, so freestyle has to hide the level background that
        // the classic start has just shown.
        rig.Mode = 1;
        rig.Ui.Start1();
        Assert.False(rig.Ui.bgLevel.ActiveSelf);
        Assert.False(rig.Ui.healthObj!.ActiveSelf);
    }

    [Fact]
    public void Pausing_counts_an_ad_point_before_time_stops_and_resuming_restarts_time()
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(0);

        rig.Ui.OnPauseGame();
        Assert.Equal(1, rig.Ads.AdPoints);
        // The ad service notes the time scale at the moment it is called. Reading 1 here, with 0
        // on the next line, proves that the ad point comes before the freeze.
        Assert.Equal(1f, rig.Ads.TimeScaleAtLastAdPoint);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        float frozen = rig.World.Time.Now;
        // A whole second of host steps must not move the game clock while the scale is 0.
        rig.Host.StepSeconds(1f);
        Assert.Equal(frozen, rig.World.Time.Now);

        rig.Ui.OnResumeGame();
        rig.Host.StepSeconds(0.5f);
        // Half a second is stepped but just over 0.4 is demanded, which leaves room for frame
        // rounding.
        Assert.True(rig.World.Time.Now > frozen + 0.4f);
    }

    [Fact]
    public void Pausing_ends_a_running_camera_shake()
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(0);
        rig.Shake.Shake(0.1f, 5f);
        rig.Host.StepFrames(3);
        // Confirms that the shake is still running right before the pause; without this, a shake
        // that had ended by itself would pass too.
        Assert.True(rig.Shake.IsShaking);

        rig.Ui.OnPauseGame();

        Assert.False(rig.Shake.IsShaking);
        // More frames are stepped to show that the shake does not take up again while paused.
        rig.Host.StepFrames(3);
        Assert.False(rig.Shake.IsShaking);
    }

    [Fact]
    public void The_menu_transition_takes_three_seconds_and_then_starts_the_run()
    {
        var rig = new FlowRig();
        // Positions are captured before the animation, first to measure how far things move and
        // later to prove that all five are put back for the next visit to the menu.
        var title = rig.Ui.trnTitle!.LocalPosition;
        var ship = rig.Ui.trnPlayer!.LocalPosition;
        var classic = rig.Ui.trnBtnClassic!.LocalPosition;
        var freestyle = rig.Ui.trnBtnFreeStyle!.LocalPosition;
        var other = rig.Ui.trnBtnOther!.LocalPosition;
        rig.Log.Clear();

        rig.Ui.PressedButtonFreestyle();
        Assert.Equal(1, rig.Mode);
        Assert.True(rig.Ui.goEffPlayer!.ActiveSelf);
        // The background scrolls at 1 during the transition and returns to 0.2 once the run has
        // begun.
        Assert.Equal(1f, rig.Scroll.speed);

        rig.Host.StepSeconds(0.5f);
        // After half a second the title is 500 up, the other buttons 800 down, and the two mode
        // buttons 800 out to opposite sides.
        Assert.Equal(title.Y + 500f, rig.Ui.trnTitle.LocalPosition.Y, 3);
        Assert.Equal(other.Y - 800f, rig.Ui.trnBtnOther.LocalPosition.Y, 3);
        Assert.Equal(classic.X - 800f, rig.Ui.trnBtnClassic.LocalPosition.X, 3);
        Assert.Equal(freestyle.X + 800f, rig.Ui.trnBtnFreeStyle.LocalPosition.X, 3);

        // 0.5 + 2.3 makes 2.8 seconds, just short of the three. The run must not have begun yet:
        // the main panel still shows and the spawners are off, although the ship has climbed past
        // 1000.
        rig.Host.StepSeconds(2.3f);
        Assert.DoesNotContain("=> 02", rig.Log.Lines);
        Assert.True(rig.Ui.mainPanel!.ActiveSelf);
        Assert.False(rig.Left.Entity.ActiveSelf);
        Assert.True(rig.Ui.trnPlayer.LocalPosition.Y > ship.Y + 1000f);

        // Up to half a second more is allowed, so the start may fall on a frame slightly to either
        // side of three seconds.
        Assert.True(rig.Host.StepUntil(() => rig.Log.Lines.Contains("=> 02"), 0.5f));
        // Start1 logs "=> 02" before DefaultMain logs "=> 01". DefaultMain turns off the main
        // panel alone, so the play panel opened by Start1 survives it.
        Assert.Equal(new[] { "=> 02", "=> 01" }, rig.Log.Lines.Where(l => l.StartsWith("=>", StringComparison.Ordinal)).ToArray());
        Assert.Equal("0001000", rig.Panels);
        Assert.False(rig.Ui.goEffPlayer.ActiveSelf);
        Assert.Equal(0.2f, rig.Scroll.speed);
        Assert.True(rig.Left.Entity.ActiveSelf && rig.Right.Entity.ActiveSelf);
        Assert.Equal(ship, rig.Ui.trnPlayer.LocalPosition);
        Assert.Equal(title, rig.Ui.trnTitle.LocalPosition);
        Assert.Equal(classic, rig.Ui.trnBtnClassic.LocalPosition);
        Assert.Equal(freestyle, rig.Ui.trnBtnFreeStyle.LocalPosition);
        Assert.Equal(other, rig.Ui.trnBtnOther.LocalPosition);
        Assert.True(rig.Ui.check);
    }

    [Fact]
    public void A_second_mode_press_during_the_transition_is_ignored()
    {
        var rig = new FlowRig();
        rig.Ui.PressedButtonClassic();
        rig.Host.StepSeconds(1f);
        // The second press comes one second into the animation. Had it been accepted, the mode
        // would be 1; the single "=> 02" and "=> 01" after 3.5 seconds show that one transition
        // ran and started one run.
        rig.Ui.PressedButtonFreestyle();
        Assert.Equal(0, rig.Mode);
        rig.Host.StepSeconds(2.5f);
        Assert.Equal(1, rig.Log.Count("=> 02"));
        Assert.Equal(1, rig.Log.Count("=> 01"));
    }

    [Fact]
    public void A_restart_skips_the_menu_transition_but_the_next_start_from_home_plays_it()
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(0);
        rig.Ui.OnPauseGame();

        rig.Ui.RestartBtnPausePanel();
        Assert.Contains("=> 02", rig.Log.Lines);
        // "=> 01" belongs to the end of the menu transition, so its absence shows that the restart
        // did not pass through it.
        Assert.DoesNotContain("=> 01", rig.Log.Lines);
        Assert.Equal("0001000", rig.Panels);
        Assert.Equal(0.2f, rig.Scroll.speed);
        Assert.True(rig.Ui.check);
        Assert.False(rig.Ui.goEffPlayer!.ActiveSelf);

        rig.Ui.PressedButtonHomePausePanel();
        // The log still holds "=> 02" from the restart and must be emptied before its absence can
        // show that the run is waiting for the animation.
        rig.Log.Clear();
        rig.Ui.PressedButtonClassic();
        Assert.DoesNotContain("=> 02", rig.Log.Lines);
        Assert.True(rig.Ui.goEffPlayer.ActiveSelf);
        rig.Host.StepSeconds(3.2f);
        Assert.Contains("=> 02", rig.Log.Lines);
    }

    [Fact]
    public void Restarting_from_game_over_restarts_the_spawners_and_keeps_the_mode()
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(1);
        rig.Ship.coin = 40;
        rig.Left.level = 3;
        rig.Right.level = 3;
        rig.Ui.OnGameOver();
        // Counted after game over, so the one extra activation below belongs to the restart. An
        // entity that is already active gets no new activation, so the spawner must have been
        // switched off and on again.
        int leftActivations = rig.Left.Activations;

        rig.Ui.RestartBtnGameOverPanel();

        Assert.Equal(1, rig.Mode);
        Assert.Equal(0, rig.Ship.coin);
        Assert.Equal(0, rig.Left.level);
        Assert.Equal(0, rig.Right.level);
        Assert.True(rig.Left.Entity.ActiveSelf);
        Assert.Equal(leftActivations + 1, rig.Left.Activations);
        // The deactivations are the first entries, so the game over recorded no spawner call, and
        // the restart switches both spawners off before it activates them again.
        Assert.Equal("deactivate right", rig.Journal[0]);
        Assert.Equal("deactivate left", rig.Journal[1]);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(GameSession.Of(rig.World).IsShowVideo);
        Assert.False(rig.Manager.isEndGame);
        Assert.False(rig.Ui.levelText!.Entity.ActiveSelf);
    }

    [Fact]
    public void The_video_button_follows_the_one_revival_per_run_rule()
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(0);
        rig.Ship.coin = 30;
        // Set by hand so that the false read after the revival shows a real change.
        rig.Manager.isEndGame = true;

        rig.Ui.OnGameOver();
        Assert.True(rig.Ui.btnShowVideo!.Interactable);

        rig.Ui.OnClickShowVideo();
        Assert.Equal(1, rig.Ads.Rewards);
        // The button just asks the ad service for the video, so the test grants the reward itself.
        // This call marks the revival as used, clears isEndGame and returns to the play screen
        // with the 30 coins kept.
        rig.Ship.HoiSinh(true); // the video's reward
        Assert.True(GameSession.Of(rig.World).IsShowVideo);
        Assert.False(rig.Manager.isEndGame);
        Assert.Equal("0001000", rig.Panels);
        Assert.Equal(30, rig.Ship.coin);
        Assert.Equal(1f, rig.World.Time.TimeScale);

        // Screens visited in between keep the flag.
        rig.Ui.OnPauseGame();
        rig.Ui.OnResumeGame();
        rig.Ship.coin = 55;
        rig.Ui.OnGameOver();
        Assert.False(rig.Ui.btnShowVideo.Interactable);
        // Both game overs of the run submit their score, 30 before the revival and 55 after it,
        // and the stored best ends at the higher one.
        Assert.Equal(new[] { 30, 55 }, rig.Leaderboard.Sent);
        Assert.Equal(55, rig.World.Prefs.GetInt("ScoreClassic"));

        // A restart begins a new run and clears the flag, so the next game over offers the video
        // again.
        rig.Ui.RestartBtnGameOverPanel();
        Assert.False(GameSession.Of(rig.World).IsShowVideo);
        rig.Ui.OnGameOver();
        Assert.True(rig.Ui.btnShowVideo.Interactable);
    }

    [Fact]
    public void Continuing_after_a_revival_reactivates_the_spawners_and_lets_them_resume()
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(0);
        rig.Ui.OnGameOver();
        int before = rig.Left.Activations;

        rig.Ui.OnContinueGame();

        Assert.Equal(before, rig.Left.Activations); // already active: no new activation
        // Game over left the spawners active, so activating them again does nothing. The separate
        // resume call is what reaches them, once each.
        Assert.Equal(1, rig.Left.Resumes);
        Assert.Equal(1, rig.Right.Resumes);
        Assert.True(rig.Ship.Entity.ActiveSelf);
    }

    [Fact]
    public void Game_over_shows_the_score_and_level_submits_and_stores_the_best()
    {
        var rig = new FlowRig(p => p.SetInt("ScoreClassic", 20));
        rig.StartRunDirectly(0);
        // A marker written straight to the HUD text: finding "07" on the game-over panel shows
        // that it is copied from there and not worked out from the spawner.
        rig.Ui.levelTextPlayPanel!.Value = "07";
        rig.Ship.coin = 25;
        int clears = rig.Left.Clears;

        rig.Ui.OnGameOver();

        Assert.Equal("25", rig.Ui.scoreTextGameOverPanel!.Value);
        Assert.Equal("07", rig.Ui.levelTextGameOverPanel!.Value);
        Assert.Equal(new[] { 25 }, rig.Leaderboard.Sent);
        Assert.Equal(25, rig.World.Prefs.GetInt("ScoreClassic"));
        Assert.Equal(1, rig.Ads.AdPoints);
        // The field stays and the spawners stay active.
        Assert.True(rig.Left.Entity.ActiveSelf);
        Assert.Equal(clears, rig.Left.Clears);
    }

    [Fact]
    public void A_failed_submission_does_not_stop_the_game_over_steps()
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(1);
        // The submission fails inside OnGameOver. If that failure escaped, the call would throw
        // here and the best score and level text would not be in place.
        rig.Leaderboard.Fail = true;
        rig.Ui.levelTextPlayPanel!.Value = "03";
        rig.Ship.coin = 9;

        rig.Ui.OnGameOver();

        Assert.Equal(9, rig.World.Prefs.GetInt("ScoreFreeStyle"));
        Assert.Equal("03", rig.Ui.levelTextGameOverPanel!.Value);
    }

    [Fact]
    public void Game_over_works_without_leaderboard_and_ads()
    {
        // Both services are optional to UIManager. The rig still has its Ads object, but it is not
        // connected, so its count must stay 0.
        var rig = new FlowRig(withAds: false, withLeaderboard: false);
        rig.StartRunDirectly(0);
        rig.Ship.coin = 3;
        rig.Ui.OnGameOver();
        Assert.Equal("3", rig.Ui.scoreTextGameOverPanel!.Value);
        Assert.Equal(3, rig.World.Prefs.GetInt("ScoreClassic"));
        Assert.Equal(0, rig.Ads.AdPoints);
    }

    [Theory]
    // mode, stored best (-1: missing), coins, expected stored (-1: missing)
    [InlineData(0, 12, 12, 12)]   // tie
    [InlineData(0, -1, 0, -1)]    // zero on a fresh device
    [InlineData(1, 5, 6, 6)]
    [InlineData(3, -1, 50, -1)]   // unknown mode
    public void The_best_score_update_runs_on_game_over_and_on_win(int mode, int best, int coins, int expected)
    {
        // Each ending gets a fresh rig; in a shared one the second pass would meet the best score
        // stored by the first.
        foreach (bool win in new[] { false, true })
        {
            // A best of -1 writes nothing, which leaves the key missing as on a new device.
            var rig = new FlowRig(p => { if (best >= 0) p.SetInt(mode == 1 ? "ScoreFreeStyle" : "ScoreClassic", best); });
            rig.StartRunDirectly(mode);
            rig.Ship.coin = coins;

            if (win) rig.Ui.OnWinGame(); else rig.Ui.OnGameOver();

            var key = mode == 1 ? "ScoreFreeStyle" : "ScoreClassic";
            // For mode 0 with no stored best and 0 coins the key must stay missing: a missing best
            // counts as 0, and 0 does not beat it. In mode 1, 6 beats 5 and is written.
            Assert.Equal(expected >= 0, rig.World.Prefs.HasKey(key));
            if (expected >= 0) Assert.Equal(expected, rig.World.Prefs.GetInt(key));
            // Mode 3 has no score of its own, so its 50 coins must not end up under either key.
            if (mode == 3) Assert.False(rig.World.Prefs.HasKey("ScoreClassic") || rig.World.Prefs.HasKey("ScoreFreeStyle"));
        }
    }

    [Fact]
    public void Winning_leaves_time_running_hides_the_ship_clears_the_field_and_submits_nothing()
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(0);
        rig.Ship.coin = 140;
        var item = rig.Tagged("Item1", "Item");

        rig.Ui.OnWinGame();

        Assert.Equal("140", rig.Ui.scoreTextWinPanel!.Value);
        Assert.Equal(140, rig.World.Prefs.GetInt("ScoreClassic"));
        // Unlike game over, winning does not freeze time, and the next two checks show that it
        // neither submits a score nor counts an ad point.
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.Empty(rig.Leaderboard.Sent);
        Assert.Equal(0, rig.Ads.AdPoints);
        Assert.False(rig.Ship.Entity.ActiveSelf);
        Assert.False(item.ActiveSelf);
        Assert.False(rig.Left.Entity.ActiveSelf);
        Assert.False(rig.Right.Entity.ActiveSelf);
        // Both spawners are cleared before either is deactivated, right before left each time, in
        // the same order as when returning home.
        Assert.Equal(new[] { "clear right", "clear left", "deactivate right", "deactivate left" }, rig.Journal);
    }

    [Fact]
    public void Returning_home_clears_the_field_hides_ship_and_banner_and_leaves_time_running()
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(0);
        // The enemy is a child of the spawner, while items and bullets are found by tag. The
        // clean-up treats them differently: enemies are destroyed, items are just hidden, and
        // bullets are handed to the pool.
        var enemy = rig.World.CreateEntity("Enemy", rig.Left.Entity);
        var item = rig.Tagged("Item1", "Item");
        var enemyBullet = rig.Tagged("EB", "EnemyBullet");
        var playerBullet = rig.Tagged("PB", "PlayerBullet");
        rig.Ui.OnCompleteLevel();
        rig.Ui.OnPauseGame();
        rig.Journal.Clear();

        rig.Ui.PressedButtonHomePausePanel();
        // One frame is stepped so that a destruction put off until the frame's end would have
        // happened before IsDestroyed is read.
        rig.Host.Step();

        Assert.True(enemy.IsDestroyed);
        Assert.False(item.ActiveSelf);
        Assert.False(item.IsDestroyed);
        // Enemy bullets are released before player bullets, and both must stay undestroyed so that
        // the pool can use them again.
        Assert.Equal(new[] { enemyBullet, playerBullet }, rig.Bullets.Released);
        Assert.False(enemyBullet.IsDestroyed);
        Assert.False(rig.Ship.Entity.ActiveSelf);
        Assert.False(rig.Ui.levelText!.Entity.ActiveSelf);
        Assert.False(rig.Ui.completeLevel!.GetComponent<Engine.Animation.Animator>()!.GetBool("levelAnim"));
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.Equal(new[] { "clear right", "clear left", "deactivate right", "deactivate left" }, rig.Journal);
    }

    [Fact]
    public void Without_its_own_bullet_pool_the_clean_up_returns_bullets_to_the_worlds_pool()
    {
        var rig = new FlowRig();
        // With no pool of its own, UIManager falls back to the world's pool, which must switch the
        // bullets off and not destroy them.
        rig.Ui.bulletPool = null;
        rig.StartRunDirectly(0);
        var bullets = new[] { rig.Tagged("EB", "EnemyBullet"), rig.Tagged("PB", "PlayerBullet") };

        rig.Ui.PressedButtonHomePausePanel();
        rig.Host.Step();

        Assert.All(bullets, b => Assert.False(b.ActiveSelf));
        Assert.All(bullets, b => Assert.False(b.IsDestroyed));
    }

    [Fact]
    public void The_home_line_reports_a_main_panel_that_cannot_show()
    {
        var rig = new FlowRig();
        // The panel's own flag is still turned on, but its hidden parent keeps it off the screen.
        // The logged value therefore reports whether the panel really shows, not its own flag.
        rig.Ui.mainPanel!.Parent!.SetActive(false); // the canvas itself is hidden
        rig.Ui.PressedButtonHomePausePanel();
        Assert.Contains("HOME!!!False", rig.Log.Lines);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Leaving_game_over_sets_the_level_label_by_mode(int mode, bool labelShown)
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(mode);
        rig.Left.level = 6;
        rig.Ui.levelTextGameOverPanel!.Value = "xx";
        rig.Ui.OnGameOver();
        int adPoints = rig.Ads.AdPoints;

        rig.Ui.GameOver2();

        Assert.Equal(labelShown, rig.Ui.LevelObj!.Entity.ActiveSelf);
        // Level 6 is shown as 6 + 1 without padding. GameOver2 writes this text itself, whereas
        // OnGameOver copies the padded HUD text.
        if (labelShown) Assert.Equal("7", rig.Ui.levelTextGameOverPanel.Value);
        // Leaving the screen counts an ad point of its own, on top of the one from OnGameOver.
        Assert.Equal(adPoints + 1, rig.Ads.AdPoints);
        Assert.False(rig.Left.Entity.ActiveSelf);
        Assert.False(rig.Ship.Entity.ActiveSelf);

        // The game-over screen of the next run shows the label by that run's own mode (Freestyle has no levels).
        rig.StartRunDirectly(1 - mode);
        // The second run uses the other mode, so a label state left behind by GameOver2 would be
        // wrong, and OnGameOver has to set it anew.
        rig.Ui.OnGameOver();
        Assert.Equal(!labelShown, rig.Ui.LevelObj.Entity.ActiveSelf);
        Assert.Equal(!labelShown, rig.Ui.levelTextGameOverPanel.Entity.ActiveSelf);
    }

    [Fact]
    public void High_scores_show_the_stored_bests()
    {
        var rig = new FlowRig(p => { p.SetInt("ScoreClassic", 321); });
        Assert.Equal("321", rig.Ui.scoreClassic!.Value);
        Assert.Equal("0", rig.Ui.scoreFreeStyle!.Value);
        // Stored after start-up had already shown "0", so "45" proves that opening the screen
        // reads the scores again.
        rig.World.Prefs.SetInt("ScoreFreeStyle", 45);
        rig.Ui.PressedButtonHighScore();
        Assert.Equal("45", rig.Ui.scoreFreeStyle.Value);
    }

    [Fact]
    public void The_screens_request_an_interstitial_at_start()
    {
        var rig = new FlowRig();
        // The single request comes from start-up itself, as no button has been pressed.
        Assert.Equal(1, rig.Ads.Requests);
        Assert.Same(rig.Ads, rig.Ui.ads);
    }

    [Fact]
    public void Menu_leaderboard_rate_and_quit_buttons_reach_their_services()
    {
        var rig = new FlowRig();
        rig.Ui.PressedButtonLeaderboard();
        rig.Ui.PressedButtonQuit();
        rig.Ui.PressButtonRate();
        Assert.Equal(1, rig.Leaderboard.Opened);
        // With a leaderboard present, quitting goes through its exit call; the rig without one,
        // below, quits through the device directly.
        Assert.Equal(1, rig.Leaderboard.Exits);
        // The rating address is the configured path with the application's identifier appended.
        Assert.Equal(new[] { Content.GameConfig.pathRate + "com.starwake.test" }, rig.Devices.OpenedUrls);

        var bare = new FlowRig(withLeaderboard: false);
        bare.Ui.PressedButtonQuit();
        Assert.Equal(1, bare.Devices.QuitCount);
    }
}
