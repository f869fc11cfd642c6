using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Enemies;
using Starwake.Game.Flow;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Tests.Waves;
using Starwake.Game.Waves;

using Starwake.Game.Session;

namespace Starwake.Bench.Game;

/// <summary>
/// The real game booted headless as the executable boots it (loading scene, then the game scene with its ship,
/// spawners, templates and wave table), driven through the menu's own buttons. The pilot code (bot, shield, boss
/// health, bullet top-up) runs between frames; <see cref="Frame"/> says which of it counts as the game's work.
/// </summary>
internal sealed class BenchGame
{
    public readonly World World;
    public readonly HeadlessHost Host;
    private readonly SteeringBot _bot = new();
    private CircleShot[] _emitters = [];
    private int _nextEmitter;

    /// <param name="workers">Worker threads beside the stepping thread; null: the engine's default.</param>
    public BenchGame(int seed, int? workers = null)
    {
        World = new World(new WorldOptions
        {
            Seed = seed,
            RethrowHookExceptions = false,
            Prefs = PrefStore.InMemory(),
            ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "Content"),
        });
        if (workers is int n) World.GetService(_ => new Starwake.Engine.Threading.WorkerPool(n));
        new GameScenes().Register(World);
        Host = GameScenes.BootHeadless(World);
    }

    public UIManager Ui => GameSession.Of(World).Screens!;
    public PlaneController Ship => (PlaneController)Ui.player!;
    public GenEnemy Left => (GenEnemy)Ui.genEnemy_Left!;
    public GenEnemy Right => (GenEnemy)Ui.genEnemy_Right!;

    /// <summary>Bullets of the pattern subsystem flying now (the enemies' and the ship's).</summary>
    public int Flying => ShotPatternKit.FlyingBulletCount(World);

    /// <summary>Steers with the bot (or not), then brings the ship back from the game-over screen.</summary>
    public void Pilot(bool steer)
    {
        if (steer) _bot.Steer(World, Ship.Entity);
        if (Ui.gameOverPanel is { ActiveInHierarchy: true }) Ship.HoiSinh(true);
    }

    /// <summary>Classic from the menu; <paramref name="level"/> (0-based) is where the run starts.</summary>
    public void StartClassic(int level = 0)
    {
        Ui.PressedButtonClassic();
        // The run begins when the menu ship's flight ends; the spawners read their level a second later.
        if (!Host.StepUntil(() => Ship.Entity.ActiveSelf, 10f)) throw new InvalidOperationException("The run did not start.");
        Left.level = level;
        Right.level = level;
    }

    public void StartFreestyle() => Ui.PressedButtonFreestyle();

    public BossController? Boss => World.FindComponent<BossController>();

    /// <summary>
    /// Eight emitters across the upper field, each a circle of the game's own enemy orbs (pooled, auto-released,
    /// leaving through the edges), to keep <paramref name="bullets"/> in the air at a boss level.
    /// </summary>
    public void AddEmitters()
    {
        var templates = new[] { EnemyBullets.MagentaSmall, EnemyBullets.OrangeSmall, EnemyBullets.MagentaLarge, EnemyBullets.NeedleOrange };
        _emitters = new CircleShot[8];
        for (int i = 0; i < _emitters.Length; i++)
        {
            var e = World.CreateEntity("BenchEmitter");
            e.Position = new Vec3(-2.2f + 4.4f * i / (_emitters.Length - 1), 0.5f + 3.5f * (i % 3) / 2f, 0f);
            _emitters[i] = e.AddComponent(new CircleShot
            {
                _BulletTemplate = templates[i % templates.Length],
                _BulletNum = 32,
                _UseAutoRelease = true,
                _AutoReleaseTime = 15f,
            });
        }
    }

    /// <summary>Fires circles until <paramref name="bullets"/> fly: the shooting a boss level does, at the count asked for.</summary>
    public void TopUp(int bullets)
    {
        var rnd = World.Random;
        int guard = bullets;
        while (Flying < bullets && guard-- > 0)
        {
            var shot = _emitters[_nextEmitter++ % _emitters.Length];
            shot._BulletSpeed = rnd.Range(0.3f, 1.2f);
            shot.Shot();
        }
    }

    /// <summary>
    /// The boss level of the boss cases: Classic from level 10 until its boss is in, the emitters added and
    /// <paramref name="bullets"/> of the game's own bullets in the air.
    /// </summary>
    public static BenchGame AtBossLevel(int bullets, int? workers)
    {
        var g = new BenchGame(seed: 18, workers);
        g.StartClassic(level: 9);
        for (int i = 0; i < 60 * 30 && g.Boss is not { Entity.ActiveInHierarchy: true }; i++) { g.Pilot(steer: false); g.Host.Step(); }
        if (g.Boss == null) throw new InvalidOperationException("No boss at level 10.");
        g.AddEmitters();
        g.HoldBossLevel();
        // Half as many again at first, as a level that loads its bullets ahead would: the top-up picks speeds at random,
        // so how many of each kind fly drifts, and without the margin each kind's pool would keep growing a little
        // whenever its count reached a new high. The extra ones are back in their pools after one release time.
        g.TopUp(bullets + bullets / 2);
        return g;
    }

    /// <summary>One measured boss frame in ms: the level held, the top-up firing and the world step.</summary>
    public double BossFrame(int bullets)
    {
        HoldBossLevel();
        Pilot(steer: false);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        TopUp(bullets);
        Host.Step();
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Holds the boss level: the ship's shield stays up and the boss's health full.</summary>
    public void HoldBossLevel()
    {
        Ship.isShield = true;
        if (Boss is { } boss) boss.hp = boss.maxHp;
    }
}
