using System.Globalization;
using Starwake.Engine;
using Starwake.Engine.UI;
using Starwake.Game.Patterns;
using Starwake.Game.Session;

namespace Starwake.Game.Flow;

// Feedback: score pop-ups, the boss warning, the flash and shake of a boss's death and the ship's, the line of what
// the last level took, and the marks of an unranked run. The session tells; these screens show.
public sealed partial class UIManager
{
    /// <summary>Enemy bullets' speed while the assist is on.</summary>
    public const float AssistBulletSpeed = 0.75f;

    /// <summary>Camera shake of a boss's death, world units (a hit shakes by 0.1).</summary>
    public const float BossDeathShake = 0.3f;

    /// <summary>Camera shake of the ship's death, world units; the ship is out of play, so the screens shake.</summary>
    public const float ShipDeathShake = 0.45f;

    public ScorePopups? popups;
    public ScreenPunch? punch;
    public BossWarning? bossWarning;

    /// <summary>The level banner's second line: what the level just cleared took.</summary>
    public Text? levelSummaryText;

    /// <summary>On the HUD under the top bar: "PRACTICE" and/or "ASSIST" while the run is unranked.</summary>
    public Text? runMarkPlay;

    /// <summary>On the game-over screen: why the score will not be ranked.</summary>
    public Text? runMarkGameOver;

    private int _levelKills;
    private int _levelStartCoins;
    private float _levelStartTime;
    private int _levelsStartedThisRun;

    /// <summary>The last level-summary line shown (empty at a run's first level).</summary>
    public string LevelSummary => levelSummaryText?.Value ?? "";

    private void BindFeel(GameSession session)
    {
        session.EnemyShotDown += OnEnemyShotDown;
        session.BossEntering += OnBossEntering;
        session.BossShotDown += OnBossShotDown;
        session.ShipShotDown += OnShipShotDown;
    }

    private void UnbindFeel(GameSession session)
    {
        session.EnemyShotDown -= OnEnemyShotDown;
        session.BossEntering -= OnBossEntering;
        session.BossShotDown -= OnBossShotDown;
        session.ShipShotDown -= OnShipShotDown;
    }

    private bool IsOwnSession(GameSession session) => session.Screens == this;

    private void OnEnemyShotDown(Vec3 at, int points)
    {
        if (!IsOwnSession(GameSession.Of(World))) return;
        _levelKills++;
        popups?.Show(at, points);
    }

    private void OnBossEntering(string name)
    {
        if (!IsOwnSession(GameSession.Of(World))) return;
        bossWarning?.Show(name);
    }

    private void OnBossShotDown(Vec3 at)
    {
        if (!IsOwnSession(GameSession.Of(World))) return;
        _levelKills++;
        // The ship is in play: its own camera shake, stronger than a hit's; the screens only flash.
        punch?.Punch(new Color(1f, 0.95f, 0.85f, 1f), 0.75f, 0.6f, 0f, 0f);
        player?.Entity.GetComponent<IShakeHook>()?.Shake(BossDeathShake, 0.6f);
    }

    private void OnShipShotDown(Vec3 at)
    {
        if (!IsOwnSession(GameSession.Of(World))) return;
        punch?.Punch(new Color(1f, 0.35f, 0.4f, 1f), 0.6f, 0.8f, ShipDeathShake, 0.8f);
    }

    // A run begins: what kind it is, the assist's bullet speed, the marks and fresh level counters.
    private void BeginRunFeel(bool practice)
    {
        var session = GameSession.Of(World);
        bool classic = Prefs.Mode == GameMode.Classic;
        session.BeginRun(practice && classic, Prefs.Assist);
        ShotPatternKit.SetEnemyBulletSpeedScale(World, session.IsAssisted ? AssistBulletSpeed : 1f);
        SetText(runMarkPlay, RunMark(session));
        Show(runMarkPlay?.Entity, !session.IsRanked);
        _levelsStartedThisRun = 0;
        _levelStarted = -1;
        SetText(levelSummaryText, "");
        ClearFeel();
    }

    /// <summary>"PRACTICE", "ASSIST", both, or empty for a ranked run.</summary>
    public static string RunMark(GameSession session) => (session.IsPractice, session.IsAssisted) switch
    {
        (true, true) => "PRACTICE  ·  ASSIST",
        (true, false) => "PRACTICE",
        (false, true) => "ASSIST",
        _ => "",
    };

    // Room for the longest summary line: four 10-digit numbers and the words between them.
    internal const int SummaryCapacity = 128;

    // Once per level start (the two spawners call in the same frame): the line of what the level before took.
    private void OnLevelStartedFeel()
    {
        int coins = player?.coin ?? 0;
        float now = World.Time.Now;
        int n = (genEnemy_Left?.level ?? 0) + 1;
        if (Prefs.Mode == GameMode.Classic) Prefs.ReachLevel(n);
        // Nothing to say at a run's first level, or after a level that had no enemies (a pause in the table).
        bool empty = _levelKills == 0 && now - _levelStartTime < 1f;
        // Written into a stack buffer and copied into the text's own: a level start makes no string for its line.
        // The seconds are formatted apart: a float through the interpolation handler allocates.
        Span<char> line = stackalloc char[SummaryCapacity];
        Span<char> seconds = stackalloc char[32];
        int length = 0;
        if (_levelsStartedThisRun > 0 && !empty)
        {
            if (!(now - _levelStartTime).TryFormat(seconds, out int secondsLength, "0", CultureInfo.InvariantCulture)) secondsLength = 0;
            if (!line.TryWrite(CultureInfo.InvariantCulture,
                    $"LEVEL {n - 1} CLEAR  ·  {_levelKills} DOWN  ·  +{Math.Max(0, coins - _levelStartCoins)} COINS  ·  {seconds[..secondsLength]} S",
                    out length))
                length = 0;
        }
        levelSummaryText?.SetChars(line[..length]);
        Show(levelSummaryText?.Entity, length > 0);
        _levelsStartedThisRun++;
        _levelKills = 0;
        _levelStartCoins = coins;
        _levelStartTime = now;
    }

    /// <summary>Hides the level banner at once (a panel opens over the field; its animation would freeze with the clock).</summary>
    public void HideLevelBanner()
    {
        SetLevelAnim(false);
        Show(levelText?.Entity, false);
        Show(levelSummaryText?.Entity, false);
        var group = completeLevel?.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = 0f;
    }

    // The game-over screen's level (Classic only; Freestyle has no levels) and why the run is unranked.
    private void ShowGameOverFeel()
    {
        var session = GameSession.Of(World);
        bool classic = Prefs.Mode == GameMode.Classic;
        Show(LevelObj?.Entity, classic);
        Show(levelTextGameOverPanel?.Entity, classic);
        string mark = RunMark(session);
        SetText(runMarkGameOver, mark.Length == 0 ? "" : "UNRANKED  ·  " + mark);
        Show(runMarkGameOver?.Entity, mark.Length > 0);
    }

    // Pop-ups, warning and punch off the screen.
    private void ClearFeel()
    {
        popups?.Clear();
        bossWarning?.Hide();
        punch?.Stop();
    }
}
