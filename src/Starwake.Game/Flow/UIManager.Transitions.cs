using Starwake.Game.Session;

namespace Starwake.Game.Flow;

// Starting, pausing, ending, continuing and restarting a run; returning home.
public sealed partial class UIManager
{
    /// <summary>Main menu: Classic.</summary>
    public void PressedButtonClassic()
    {
        if (IsMenuTransitionRunning) return;
        if (ShowWaveTableProblem())
        {
            World.Log.Warn("Classic refused: " + WaveTableProblem);
            return;
        }
        PracticeStartLevel = 0;
        Prefs.Mode = GameMode.Classic;
        OnStartGame();
    }

    /// <summary>Main menu: Freestyle.</summary>
    public void PressedButtonFreestyle()
    {
        if (IsMenuTransitionRunning) return;
        PracticeStartLevel = 0;
        Prefs.Mode = GameMode.Freestyle;
        OnStartGame();
    }

    private void OnStartGame()
    {
        GameSession.Of(World).IsShowVideo = false;
        if (check)
        {
            SetScrollSpeed(1f);
            EffectChangeScene();
        }
        else
        {
            SetScrollSpeed(0.2f);
            Start1();
            check = true;
        }
    }

    // The menu ship's flight has ended: the run begins.
    private void OnMenuTransitionComplete()
    {
        Start1();
        SetScrollSpeed(0.2f);
        DefaultMain();
    }

    /// <summary>A run begins.</summary>
    public void Start1()
    {
        StartRunCore();
        GameSession.Of(World).ReportRunStarted();
    }

    // The run's start itself: spawners from level 1, the ship placed, the play screen up.
    private void StartRunCore()
    {
        World.Time.TimeScale = 1f;
        // A practice run starts at its chosen level; a restart of it starts there again.
        bool practice = PracticeStartLevel > 0 && Prefs.Mode == GameMode.Classic;
        int first = practice ? PracticeStartLevel - 1 : 0;
        BeginRunFeel(practice);
        if (genEnemy_Left != null) genEnemy_Left.level = first;
        if (genEnemy_Right != null) genEnemy_Right.level = first;
        if (player != null) player.coin = 0;
        ActivateSpawners(true);
        player?.OnStart();
        Show(bgLevel, Prefs.Mode == GameMode.Classic);
        Show(playPanel, true);
        Show(gameOverPanel, false);
        Show(winPanel, false);
        Show(pausePanel, false);
        SetEndGame(false);
        World.Log.Info("=> 02");
        Show(mainPanel, false);
        Show(highScorePanel, false);
        Show(optionPanel, false);
    }

    /// <summary>HUD: pause button.</summary>
    public void OnPauseGame()
    {
        // As the back key: no pause while the run is ending, so the death window cannot be left half-way.
        if (IsRunEnding) return;
        ads?.ShowAds();
        PauseRun();
    }

    // The pause itself, without the ad point the pause button counts.
    private void PauseRun()
    {
        World.Time.TimeScale = 0f;
        player?.Entity.GetComponent<IShakeHook>()?.Shake(0.1f, -1f);
        Show(mainPanel, false);
        Show(optionPanel, false);
        Show(highScorePanel, false);
        Show(playPanel, false);
        Show(pausePanel, true);
        Show(gameOverPanel, false);
        Show(winPanel, false);
        World.Log.Info("=> 04");
    }

    /// <summary>Pause panel: resume.</summary>
    public void OnResumeGame()
    {
        World.Time.TimeScale = 1f;
        Show(mainPanel, false);
        Show(optionPanel, false);
        Show(highScorePanel, false);
        Show(playPanel, true);
        Show(pausePanel, false);
        Show(gameOverPanel, false);
        Show(winPanel, false);
        World.Log.Info("=> 05");
    }

    private int _levelStarted = -1; // the left spawner's level at the last level start; -1 at a run's start and after a revival

    /// <summary>The ship's death explosion has died out: stop time and show the result.</summary>
    public void OnGameOver()
    {
        Engine.Audio.AudioListener.Of(World).PlayOneShot(Content.SoundIds.GameOver, 0.8f);
        ads?.ShowAds();
        World.Time.TimeScale = 0f;
        SetInteractable(btnShowVideo, !GameSession.Of(World).IsShowVideo);
        HideLevelBanner();
        SetInteractable(btnKeepRun, Replays.RunRecorder.Of(World) != null);
        Show(playPanel, false);
        Show(pausePanel, false);
        Show(gameOverPanel, true);
        Show(winPanel, false);
        SetScoreGameOverPanel();
        // The HUD's level stayed on the level the ship was lost in: the spawners' next level shows no banner then.
        SetText(levelTextGameOverPanel, GetText(levelTextPlayPanel));
        ShowGameOverFeel();
        GameSession.Of(World).ReportRunEnded(false);
    }

    private void SetScoreGameOverPanel()
    {
        int coins = player?.coin ?? 0;
        SetNumber(scoreTextGameOverPanel, coins);
        // Practice and assisted runs are unranked: no board and no stored best.
        if (!GameSession.Of(World).IsRanked) return;
        try
        {
            Leaderboard?.SendLeaderboard(coins);
        }
        catch (Exception ex)
        {
            // An unsent score must not keep the result from being shown and stored.
            World.Log.Warn("Score not sent: " + ex.Message);
        }
        Prefs.UpdateBestScore(coins);
    }

    /// <summary>Game-over panel: watch a video to revive.</summary>
    public void OnClickShowVideo() => ads?.RewardShow();

    /// <summary>The ship was revived: the same run goes on.</summary>
    public void OnContinueGame()
    {
        _levelStarted = -1; // the level the ship was lost in starts again, banner and all
        World.Time.TimeScale = 1f;
        player?.OnStart();
        Show(playPanel, true);
        Show(pausePanel, false);
        Show(gameOverPanel, false);
        Show(winPanel, false);
        World.Log.Info("=> 03");
        Show(mainPanel, false);
        Show(optionPanel, false);
        Show(highScorePanel, false);
        SetEndGame(false);
        bool leftWasActive = genEnemy_Left?.Entity.ActiveSelf ?? false;
        bool rightWasActive = genEnemy_Right?.Entity.ActiveSelf ?? false;
        ActivateSpawners(true);
        // Spawners that stayed active through the death start no routine on activation; let them pick up waves again.
        if (rightWasActive) genEnemy_Right?.ResumeAfterRevival();
        if (leftWasActive) genEnemy_Left?.ResumeAfterRevival();
    }

    /// <summary>Game-over panel: leave for the main menu.</summary>
    public void GameOver2()
    {
        ads?.ShowAds();
        ClearField();
        ActivateSpawners(false);
        if (Prefs.Mode == GameMode.Classic)
        {
            Show(LevelObj?.Entity, true);
            SetLevelGameOverPanel();
        }
        else
        {
            Show(LevelObj?.Entity, false);
        }
        World.Log.Info("=> 06");
        Show(mainPanel, false);
        Show(optionPanel, false);
        Show(highScorePanel, false);
        PressedButtonHomePausePanel();
    }

    // The level the ship was lost in; the spawners may have moved on while its explosion burned.
    private void SetLevelGameOverPanel()
    {
        int lost = GameSession.Of(World).LevelLost;
        SetNumber(levelTextGameOverPanel, lost > 0 ? lost : (genEnemy_Left?.level ?? 0) + 1);
    }

    /// <summary>The Classic wave table is exhausted or the level counter reached 99.</summary>
    public void OnWinGame()
    {
        HideLevelBanner();
        ClearFeel();
        Show(playPanel, false);
        Show(gameOverPanel, false);
        Show(pausePanel, false);
        Show(winPanel, true);
        Show(player?.Entity, false);
        ClearField();
        ActivateSpawners(false);
        SetScoreWinPanel();
        GameSession.Of(World).ReportRunEnded(true);
        World.Log.Info("=> 07");
        Show(mainPanel, false);
        Show(optionPanel, false);
        Show(highScorePanel, false);
    }

    private void SetScoreWinPanel()
    {
        int coins = player?.coin ?? 0;
        SetNumber(scoreTextWinPanel, coins);
        if (GameSession.Of(World).IsRanked) Prefs.UpdateBestScore(coins);
    }

    /// <summary>At every Classic level start, once per spawner: plays the level banner.</summary>
    public void OnCompleteLevel()
    {
        // The spawners move on to the next level while the ship's death plays out: no banner over the game over.
        if (GameSession.Of(World).IsEndGame) return;
        // Both spawners call this at a level start, in the same frame or (the one that waited for the other in
        // lock-step) in the next: one jingle and one summary per level. A second summary would find nothing cleared
        // since the first and blank the line.
        int level = genEnemy_Left?.level ?? 0;
        if (_levelStarted != level)
        {
            Engine.Audio.AudioListener.Of(World).PlayOneShot(Content.SoundIds.LevelStart, 0.7f);
            OnLevelStartedFeel();
        }
        _levelStarted = level;
        SetLevelAnim(true);
        SetLevelText();
        // The last level opened the victory screen: no banner over it.
        if (winPanel is { ActiveSelf: true }) HideLevelBanner();
        else Show(levelText?.Entity, true);
    }

    /// <summary>Options and high scores: back to the menu.</summary>
    public void PressedButtonBack() => PressedButtonHomePausePanel();

    /// <summary>Pause panel (and the end of every way back): home.</summary>
    public void PressedButtonHomePausePanel()
    {
        CancelRunLeftovers();
        Show(player?.Entity, false);
        ClearField();
        ActivateSpawners(false);
        Show(levelText?.Entity, false);
        SetLevelAnim(false);
        ClearFeel();
        Show(practicePanel, false);
        World.Log.Info("=> 11");
        Show(mainPanel, true);
        Show(optionPanel, false);
        Show(highScorePanel, false);
        Show(playPanel, false);
        Show(pausePanel, false);
        Show(gameOverPanel, false);
        Show(winPanel, false);
        World.Time.TimeScale = 1f;
        World.Log.Info("HOME!!!" + (mainPanel?.ActiveInHierarchy == true ? "True" : "False"));
    }

    /// <summary>Pause panel: restart the run in the same mode.</summary>
    public void RestartBtnPausePanel()
    {
        CancelRunLeftovers();
        ActivateSpawners(false);
        if (genEnemy_Left != null) genEnemy_Left.level = 0;
        if (genEnemy_Right != null) genEnemy_Right.level = 0;
        ClearField();
        SetLevelAnim(false);
        World.Time.TimeScale = 1f;
        OnRestartGame();
    }

    /// <summary>Game-over panel: restart the run in the same mode.</summary>
    public void RestartBtnGameOverPanel()
    {
        CancelRunLeftovers();
        ActivateSpawners(false);
        OnRestartGame();
    }

    /// <summary>Win panel: play again in the same mode (the pause panel's restart).</summary>
    public void RestartBtnWinPanel() => RestartBtnPausePanel();

    private void OnRestartGame()
    {
        World.Time.TimeScale = 1f;
        check = false;
        if (genEnemy_Left != null) genEnemy_Left.level = 0;
        if (genEnemy_Right != null) genEnemy_Right.level = 0;
        OnStartGame();
        if (player != null)
        {
            player.coin = 0;
            player.OnStart();
        }
        ClearField();
        ActivateSpawners(true);
        Show(levelText?.Entity, false);
    }

    /// <summary>Main menu: high scores.</summary>
    public void PressedButtonHighScore()
    {
        World.Log.Info("=> 08");
        Show(mainPanel, false);
        Show(optionPanel, false);
        Show(highScorePanel, true);
        Show(playPanel, false);
        Show(pausePanel, false);
        Show(gameOverPanel, false);
        Show(winPanel, false);
        SetText(scoreClassic, Dec(Prefs.ScoreClassic));
        SetText(scoreFreeStyle, Dec(Prefs.ScoreFreeStyle));
    }

    /// <summary>Main menu: settings. Time scale untouched.</summary>
    public void PressedButtonSetting()
    {
        World.Log.Info("=> 10");
        Show(mainPanel, false);
        Show(optionPanel, true);
        Show(highScorePanel, false);
        Show(playPanel, false);
        Show(pausePanel, false);
        Show(gameOverPanel, false);
        Show(winPanel, false);
    }

    /// <summary>Main menu: leaderboard.</summary>
    public void PressedButtonLeaderboard() => Leaderboard?.GetLeadboard();

    /// <summary>Main menu: quit (through the leaderboard component when it is there).</summary>
    public void PressedButtonQuit()
    {
        var lb = Leaderboard;
        if (lb != null) lb.GameExit();
        else devices?.Quit();
    }

    private void SetEndGame(bool value) => GameSession.Of(World).IsEndGame = value;

    // Right spawner first, then left, both ways.
    private void ActivateSpawners(bool active)
    {
        genEnemy_Right?.Entity.SetActive(active);
        genEnemy_Left?.Entity.SetActive(active);
    }
}
