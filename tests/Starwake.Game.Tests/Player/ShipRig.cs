using Starwake.Engine;
using Starwake.Engine.Audio;
using Starwake.Engine.Hosting;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Engine.Storage;
using Starwake.Engine.UI;
using Starwake.Game.Content.Templates.Player;
using Starwake.Game.Flow;
using Starwake.Game.Player;

namespace Starwake.Game.Tests.Player;

/// <summary>
/// The real ship from its template in a small game scene: the run state, a screen controller with its HUD gauges
/// and game-over panel, two spawners (the left one tagged "GenEnemy"), the "ObjectPool" parent and the bomb control.
/// After construction the first frame has run and a Classic run is on (the ship placed and reset).
/// </summary>
internal sealed class ShipRig
{
    public const float Dt = 0.02f;

    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly CaptureLogSink Log = new();
    public readonly Manager Manager;
    public readonly UIManager Ui;
    public readonly PlaneController Ship;
    public readonly TestSpawner Left;
    public readonly TestSpawner Right;
    public readonly Entity ObjectPool;
    public readonly Button BombButton;

    public ShipRig(int mode = GameMode.Classic, int move = MoveScheme.Direct, bool startRun = true)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(PrefKeys.Mode, mode);
        prefs.SetInt(PrefKeys.Move, move);
        World = new World(new WorldOptions { Seed = 3, RethrowHookExceptions = true, Prefs = prefs });
        World.Log.AddSink(Log);
        Host = new HeadlessHost(World, Dt);

        Manager = World.CreateEntity("Manager").AddComponent(new Manager());

        var canvas = World.CreateEntity("Canvas");
        canvas.AddComponent(new Canvas());
        Ui = canvas.AddComponent(new UIManager());
        Ui.playPanel = Child(canvas, "PlayPanel", true);
        Ui.gameOverPanel = Child(canvas, "GameOverPanel", false);
        Ui.pausePanel = Child(canvas, "PausePanel", false);
        Ui.scoreTextGameOverPanel = Child(Ui.gameOverPanel, "Score", true).AddComponent(new Text());
        Ui.healthObj = Child(Ui.playPanel, "Health", true);
        Ui.healthBar = Child(Ui.healthObj, "HealthBar", true).AddComponent(new Image());
        Ui.scoreText = Child(Ui.playPanel, "Score", true).AddComponent(new Text());
        Ui.countDownItemObj = Child(Ui.playPanel, "ItemGauge", false);
        Ui.coundDownItem = Child(Ui.countDownItemObj, "ItemFill", true).AddComponent(new Image());
        Ui.countDownAim = Gauge(Ui.playPanel, "Aim");
        Ui.countDownDantoa = Gauge(Ui.playPanel, "Spread");
        Ui.countDownLaser = Gauge(Ui.playPanel, "Laser");
        Ui.countDownShield = Gauge(Ui.playPanel, "Shield");
        Ui.countDownMagnet = Gauge(Ui.playPanel, "Magnet");
        var bombPlace = Child(Ui.playPanel, "BombPlace", true);
        bombPlace.AddComponent(new RectTransform { SizeDelta = new Vec2(160f, 160f) });

        ObjectPool = World.CreateEntity("ObjectPool");
        ObjectPool.Tag = PlaneController.ObjectPoolTag;

        var spawners = World.CreateEntity("Spawners");
        var left = Child(spawners, "GenEnemyLeft", false);
        left.Tag = PlaneController.GenEnemyTag;
        Left = left.AddComponent(new TestSpawner());
        Right = Child(spawners, "GenEnemyRight", false).AddComponent(new TestSpawner());
        Ui.genEnemy_Left = Left;
        Ui.genEnemy_Right = Right;

        Ship = PlayerShip.Build(World, name => World.CreateEntity(name), ObjectPool);
        Ui.player = Ship;
        BombButton = BombControl.Build(World, bombPlace, Ship);

        Host.Step();
        if (startRun)
        {
            // As the screens do when a run begins.
            Left.Entity.SetActive(true);
            Right.Entity.SetActive(true);
            Ship.OnStart();
            Host.Step();
        }
    }

    public Entity ShipEntity => Ship.Entity;

    public NullAudioBackend Audio => (NullAudioBackend)AudioListener.Of(World).Backend;

    public int Layer(string name) => ShipLayers.Layer(World, name);

    public Entity Child(Entity parent, string name, bool active)
    {
        var e = World.CreateEntity(name, parent);
        e.SetActive(active);
        return e;
    }

    private Image Gauge(Entity parent, string name)
    {
        var image = Child(parent, name, false).AddComponent(new Image());
        return image;
    }

    /// <summary>An enemy under <paramref name="parent"/> (or the left spawner) at a world position, with a trigger box.</summary>
    public TestEnemy Enemy(Vec3 position, float hp = 10f, Entity? parent = null, Vec2? size = null)
    {
        var e = World.CreateEntity("Enemy", parent ?? Left.Entity);
        e.Tag = PlaneController.EnemyTag;
        e.Layer = Layer(ShipLayers.Enemy);
        e.Position = position;
        e.AddComponent(new BoxCollider2D { Size = size ?? new Vec2(1f, 1f), IsTrigger = true });
        return e.AddComponent(new TestEnemy { Hp = hp });
    }

    /// <summary>Steps frames of <see cref="Dt"/> until the clock has advanced by <paramref name="seconds"/>.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Host.Step();
    }

    public static Vec2 ScreenOf(World world, Vec2 worldPoint)
    {
        var s = Camera.Of(world).WorldToScreen(new Vec3(worldPoint.X, worldPoint.Y, 0f));
        return new Vec2(s.X, s.Y);
    }
}
