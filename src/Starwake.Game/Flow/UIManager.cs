using Starwake.Engine;
using Starwake.Engine.UI;
using Starwake.Game.Content;
using Starwake.Game.Session;

namespace Starwake.Game.Flow;

/// <summary>
/// The screen controller of the game scene: the seven panels and the level banner, every transition between
/// them, the menu effects and options, and the play HUD. The scene builder sets the references.
/// </summary>
public sealed partial class UIManager : Component
{
    /// <summary>Compatibility: the screens of the session that registered last. Game code uses <see cref="GameSession.Screens"/>.</summary>
    public static UIManager? Instance => GameSession.Latest?.Screens;

    // Panels.
    public Entity? mainPanel;
    public Entity? optionPanel;
    public Entity? highScorePanel;
    public Entity? playPanel;
    public Entity? pausePanel;
    public Entity? gameOverPanel;
    public Entity? winPanel;

    /// <summary>The level banner; its animator has the bool "levelAnim".</summary>
    public Entity? completeLevel;

    public Text? levelText;
    public Text? levelTextPlayPanel;
    public Text? scoreClassic;
    public Text? scoreFreeStyle;
    public Text? scoreTextGameOverPanel;
    public Text? levelTextGameOverPanel;

    /// <summary>Game-over label shown only after a Classic run.</summary>
    public Text? LevelObj;

    public Text? scoreTextWinPanel;
    public Button? btnShowVideo;

    /// <summary>Shown during Classic play only.</summary>
    public Entity? bgLevel;

    // Other parts of the game, reached through the seams in this folder.
    public IShip? player;
    public ISpawner? genEnemy_Left;
    public ISpawner? genEnemy_Right;
    public Scroll? scrollBg;

    /// <summary>The ads component; found by its object name "AdsManager" at start when not set.</summary>
    public IAdsHook? ads;

    /// <summary>The leaderboard component; found in the live scenes when not set.</summary>
    public ILeaderboardHook? leaderboard;

    /// <summary>Returns bullets to their pool during the clean-up; the world's bullet pool when not set.</summary>
    public IBulletRelease? bulletPool;

    /// <summary>Opening addresses and quitting.</summary>
    public IDeviceServices? devices;

    /// <summary>The configuration record (store page of the rate button).</summary>
    public GameConfig? config;

    /// <summary>Whether the next start of a run plays the menu transition.</summary>
    public bool check = true;

    private GamePrefs? _prefs;

    /// <summary>Typed preferences of this world.</summary>
    public GamePrefs Prefs => _prefs ??= new GamePrefs(World.Prefs);

    public override void Awake()
    {
        var session = GameSession.Of(World);
        session.Register(this);
        session.ShipLost += OnShipLost;
        BindFeel(session);
    }

    public override void Start()
    {
        ads ??= World.Find(ManagerLoading.AdsObjectName, true)?.GetComponent<IAdsHook>();

        Prefs.ApplyFirstRunAudioDefault();
        SetText(scoreClassic, Dec(Prefs.ScoreClassic));
        SetText(scoreFreeStyle, Dec(Prefs.ScoreFreeStyle));
        ApplyOptionsAtStart();
        _ = LevelTexts(0); // every level's banner text, made now rather than at a level start
        ShowWaveTableProblem();
        ads?.RequestInterstitial();
    }

    public override void OnDestroy()
    {
        var session = GameSession.Of(World);
        session.ShipLost -= OnShipLost;
        UnbindFeel(session);
        session.Leave(this);
    }

    // The world's screens (the one registered last) answer the end of the run.
    private void OnShipLost()
    {
        if (GameSession.Of(World).Screens == this) OnGameOver();
    }

    private ILeaderboardHook? Leaderboard => leaderboard ?? World.FindComponent<ILeaderboardHook>();
}
