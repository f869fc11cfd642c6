using Starwake.Engine;
using Starwake.Engine.Animation;
using Starwake.Engine.Audio;
using Starwake.Engine.Hosting;
using Starwake.Engine.Rendering;
using Starwake.Engine.Storage;
using Starwake.Engine.UI;
using Starwake.Game.Content;
using Starwake.Game.Content.Scenes;
using Starwake.Game.Flow;

namespace Starwake.Game.Tests.Flow;

/// <summary>
/// A small game scene wired like the real one, with recording stand-ins for the ship, spawners, ads and
/// leaderboard. The main menu is shown; the first frame has run.
/// </summary>
internal sealed class FlowRig
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly CaptureLogSink Log = new();
    public readonly List<string> Journal = new();
    public readonly UIManager Ui;
    public readonly Manager Manager;
    public readonly FakeShip Ship;
    public readonly FakeShake Shake;
    public readonly FakeSpawner Left;
    public readonly FakeSpawner Right;
    public readonly FakeAds Ads;
    public readonly FakeLeaderboard Leaderboard;
    public readonly FakeBulletPool Bullets = new();
    public readonly HeadlessDeviceServices Devices = new();
    public readonly Scroll Scroll;
    public readonly Entity SpawnerParent;

    public FlowRig(Action<PrefStore>? seedPrefs = null, bool withAds = true, bool withLeaderboard = true)
    {
        var prefs = PrefStore.InMemory();
        seedPrefs?.Invoke(prefs);
        World = new World(new WorldOptions { Seed = 7, RethrowHookExceptions = true, Prefs = prefs });
        World.Log.AddSink(Log);
        Host = new HeadlessHost(World, 1f / 60f);

        Manager = World.CreateEntity("Manager").AddComponent(new Manager());

        var canvas = World.CreateEntity("Canvas");
        var ui = canvas.AddComponent(new UIManager());
        Ui = ui;

        ui.mainPanel = Panel(canvas, "MainPanel", true);
        ui.optionPanel = Panel(canvas, "OptionPanel", false);
        ui.highScorePanel = Panel(canvas, "HighScorePanel", false);
        ui.playPanel = Panel(canvas, "PlayPanel", false);
        ui.pausePanel = Panel(canvas, "PausePanel", false);
        ui.gameOverPanel = Panel(canvas, "GameOverPanel", false);
        ui.winPanel = Panel(canvas, "WinPanel", false);

        // Main menu pieces.
        ui.trnTitle = Piece(ui.mainPanel, "Title", new Vec3(0, 600, 0));
        ui.trnBtnClassic = Piece(ui.mainPanel, "BtnClassic", new Vec3(-200, -100, 0));
        ui.trnBtnFreeStyle = Piece(ui.mainPanel, "BtnFreestyle", new Vec3(200, -100, 0));
        ui.trnBtnOther = Piece(ui.mainPanel, "Other", new Vec3(0, -600, 0));
        ui.trnPlayer = Piece(ui.mainPanel, "MenuShip", new Vec3(0, 150, 0));
        ui.goEffPlayer = World.CreateEntity("EffPlayer", ui.trnPlayer);
        ui.goEffPlayer.SetActive(false);
        ui.touchMove = World.CreateEntity("TouchMark", ui.trnBtnOther);
        ui.directMove = World.CreateEntity("DirectMark", ui.trnBtnOther);
        ui.sound = AddImage(ui.trnBtnOther, "SoundIcon");

        // Options.
        ui.touchMoveOptionPanel = World.CreateEntity("TouchMarkOptions", ui.optionPanel);
        ui.directMoveOptionPanel = World.CreateEntity("DirectMarkOptions", ui.optionPanel);
        ui.sound1 = AddImage(ui.optionPanel, "SoundIconOptions");
        ui.audioSlider = World.CreateEntity("AudioSlider", ui.optionPanel).AddComponent(new Slider());
        ui.audioSlider.OnValueChanged.AddListener(ui.ChangeAudioSlider);

        // High scores.
        ui.scoreClassic = AddText(ui.highScorePanel, "ScoreClassic");
        ui.scoreFreeStyle = AddText(ui.highScorePanel, "ScoreFreeStyle");

        // HUD.
        ui.healthObj = World.CreateEntity("Health", ui.playPanel);
        ui.healthBar = AddImage(ui.healthObj, "HealthBar");
        ui.scoreText = AddText(ui.playPanel, "Score");
        ui.levelTextPlayPanel = AddText(ui.playPanel, "Level");
        ui.countDownItemObj = World.CreateEntity("ItemGauge", ui.playPanel);
        ui.coundDownItem = AddImage(ui.countDownItemObj, "ItemFill");
        ui.countDownAim = AddImage(ui.playPanel, "Aim");
        ui.countDownDantoa = AddImage(ui.playPanel, "Spread");
        ui.countDownLaser = AddImage(ui.playPanel, "Laser");
        ui.countDownShield = AddImage(ui.playPanel, "Shield");
        ui.countDownMagnet = AddImage(ui.playPanel, "Magnet");

        // Game over and win.
        ui.scoreTextGameOverPanel = AddText(ui.gameOverPanel, "Score");
        ui.levelTextGameOverPanel = AddText(ui.gameOverPanel, "Level");
        ui.LevelObj = AddText(ui.gameOverPanel, "LevelLabel");
        ui.btnShowVideo = World.CreateEntity("BtnVideo", ui.gameOverPanel).AddComponent(new Button());
        ui.scoreTextWinPanel = AddText(ui.winPanel, "Score");

        // Level banner.
        ui.completeLevel = World.CreateEntity("CompleteLevel", canvas);
        ui.completeLevel.AddComponent(new CanvasGroup { Alpha = 0f });
        ui.completeLevel.AddComponent(new Animator { Controller = LevelBannerAnimation.CreateController() });
        ui.completeLevel.AddComponent(new CompleteLevel());
        ui.levelText = AddText(ui.completeLevel, "LevelText");
        ui.levelText.Entity.SetActive(false);

        ui.bgLevel = World.CreateEntity("BgLevel");
        ui.bgLevel.SetActive(false);

        var bg = World.CreateEntity("Background");
        bg.AddComponent(new SpriteRenderer());
        Scroll = bg.AddComponent(new Scroll { speed = 0.2f });
        for (int i = 0; i < 5; i++) Scroll.LstMaterials.Add(new Material());
        ui.scrollBg = Scroll;

        var shipEntity = World.CreateEntity("Player");
        shipEntity.Tag = "Player";
        Ship = shipEntity.AddComponent(new FakeShip());
        Shake = shipEntity.AddComponent(new FakeShake());
        shipEntity.SetActive(false);
        ui.player = Ship;

        SpawnerParent = World.CreateEntity("Spawners");
        var left = World.CreateEntity("GenEnemyLeft", SpawnerParent);
        left.Tag = "GenEnemy";
        left.SetActive(false);
        Left = left.AddComponent(new FakeSpawner(Journal, "left"));
        var right = World.CreateEntity("GenEnemyRight", SpawnerParent);
        right.SetActive(false);
        Right = right.AddComponent(new FakeSpawner(Journal, "right"));
        ui.genEnemy_Left = Left;
        ui.genEnemy_Right = Right;

        Ads = World.CreateEntity(withAds ? "AdsManager" : "NoAds").AddComponent(new FakeAds());
        if (!withAds) Ads.Entity.SetActive(false);
        Leaderboard = World.CreateEntity("Leaderboard").AddComponent(new FakeLeaderboard());
        if (!withLeaderboard) Leaderboard.Entity.SetActive(false);

        ui.bulletPool = Bullets;
        ui.devices = Devices;
        ui.config = new GameConfig { PackageName = " com.starwake.test " };

        Host.Step();
    }

    public AudioListener Listener => AudioListener.Of(World);

    public int Mode { get => World.Prefs.GetInt("Mode"); set => World.Prefs.SetInt("Mode", value); }

    /// <summary>Panels as a string of 0/1 in the order main, options, high scores, play, pause, game over, win.</summary>
    public string Panels =>
        string.Concat(new[] { Ui.mainPanel, Ui.optionPanel, Ui.highScorePanel, Ui.playPanel, Ui.pausePanel, Ui.gameOverPanel, Ui.winPanel }
            .Select(p => p!.ActiveSelf ? '1' : '0'));

    public void SetPanels(bool shown)
    {
        foreach (var p in new[] { Ui.mainPanel, Ui.optionPanel, Ui.highScorePanel, Ui.playPanel, Ui.pausePanel, Ui.gameOverPanel, Ui.winPanel })
            p!.SetActive(shown);
    }

    /// <summary>Starts a run without the menu transition (as after a restart) and clears the log.</summary>
    public void StartRunDirectly(int mode)
    {
        Mode = mode;
        Ui.check = false;
        Ui.RestartBtnGameOverPanel();
        Host.Step();
        Log.Clear();
        Journal.Clear();
    }

    public Entity Tagged(string name, string tag)
    {
        var e = World.CreateEntity(name);
        e.Tag = tag;
        return e;
    }

    private Entity Panel(Entity canvas, string name, bool shown)
    {
        var e = World.CreateEntity(name, canvas);
        e.SetActive(shown);
        return e;
    }

    private Entity Piece(Entity parent, string name, Vec3 local)
    {
        var e = World.CreateEntity(name, parent);
        e.LocalPosition = local;
        return e;
    }

    private Text AddText(Entity parent, string name) => World.CreateEntity(name, parent).AddComponent(new Text());

    private Image AddImage(Entity parent, string name) => World.CreateEntity(name, parent).AddComponent(new Image());
}
