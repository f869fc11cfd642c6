using Starwake.Engine;
using Starwake.Engine.Animation;
using Starwake.Engine.Rendering;
using Starwake.Game.Flow;
using Starwake.Game.Patterns;
using Starwake.Game.Services.Ads;
using Starwake.Game.Session;
using Starwake.Game.Content;

namespace Starwake.Game.Player;

/// <summary>
/// The player's ship: health, coins (the run's score), weapon level and gun sets, the timed power-ups and their
/// countdowns, and the two steering schemes. One per game scene, reached through its world's <see cref="GameSession"/>.
/// </summary>
public sealed partial class PlaneController : Component, IShip, IRevivable, IAimSteering
{
    public const string PlayerTag = Tags.Player;
    public const string EnemyTag = Tags.Enemy;
    public const string EnemyBulletTag = Tags.EnemyBullet;
    public const string PlayerBulletTag = Tags.PlayerBullet;
    public const string GenEnemyTag = Tags.GenEnemy;
    public const string ParticlesTag = Tags.Particles;
    public const string ObjectPoolTag = Tags.ObjectPool;
    public const string DamageTrigger = "isDamage";

    /// <summary>Compatibility: the ship of the session that registered last. Game code uses <see cref="GameSession.Ship"/>.</summary>
    public static PlaneController? Instance => GameSession.Latest?.Ship;

    /// <summary>Shield power-up on: every hit is ignored.</summary>
    public bool isShield;

    /// <summary>Aim power-up on: player bullets home on an enemy.</summary>
    public bool isAim;

    /// <summary>Full health: 10 in Classic, 1 in Freestyle.</summary>
    public float HPmax { get; set; }

    /// <summary>Current health; at or below 0 the ship is dead.</summary>
    public float preHP { get; set; }

    /// <summary>Coins collected: the run's score.</summary>
    public int coin { get; set; }

    /// <summary>Direct steering: fraction of the way to the target covered per second (clamped to 1 per frame).</summary>
    public int speedMove = 12;

    /// <summary>Direct steering: world units between the finger and the ship.</summary>
    public float distanceToHand = 1.2f;

    /// <summary>The ship's animator; "isDamage" plays the hit flash.</summary>
    public Animator? anim;

    private bool canController;
    private bool isClick;
    private Vec2 tPos1;
    private Vec2 tPos2;
    private int lv = 1;
    private Vec3 playerPosBeforeClicked;
    private Entity? genEnemy;

    /// <summary>Gun sets; a set's name holds the level digits it serves. Entries tagged "Particles" are effects.</summary>
    public Entity[] LvPlayers = [];

    /// <summary>The death explosion (carries the explosion component that opens the game-over screen).</summary>
    public EntityTemplate? _ExplosionTemplate;

    /// <summary>The bomb's explosion effect.</summary>
    public EntityTemplate? _ExplosionBoom;

    public Entity? bulletSpread;
    public Entity? laser;

    /// <summary>The on-screen bomb control, shown while a bomb is held.</summary>
    public Entity? boomItem;

    /// <summary>Parent of pooled effects (tagged "ObjectPool").</summary>
    public Entity? objectPool;

    public Entity? pointBornPlayer;
    public Entity? shield;

    // The timed power-ups, one row each (kind, running, start, duration, effect, expiry), in checking order.
    private readonly PowerUpTimer[] _powerUps;

    public PlaneController()
    {
        _powerUps =
        [
            new(PowerUpKind.Item, 10f, null, Reset),
            new(PowerUpKind.Aim, 10f, AddAimItem, ResetAim),
            new(PowerUpKind.Dantoa, 10f, AddSpreadBulletItem, ResetDantoa),
            new(PowerUpKind.Laser, 8f, AddLaser, ResetLaser, countdownBeforeEffect: true),
            new(PowerUpKind.Shield, 8f, AddShield, ResetShield),
            new(PowerUpKind.Magnet, 12f, null, ResetMagnet),
        ];
    }

    /// <summary>The power-up table, in the order the countdowns are checked.</summary>
    public IReadOnlyList<PowerUpTimer> PowerUps => _powerUps;

    /// <summary>The row of <paramref name="kind"/>.</summary>
    public PowerUpTimer PowerUp(PowerUpKind kind) => _powerUps[(int)kind];

    // The names the rules use, over the table.
    public bool isCountDown { get => PowerUp(PowerUpKind.Item).Running; set => PowerUp(PowerUpKind.Item).Running = value; }
    public float startTime { get => PowerUp(PowerUpKind.Item).Start; set => PowerUp(PowerUpKind.Item).Start = value; }
    public float timeItemActive { get => PowerUp(PowerUpKind.Item).Duration; set => PowerUp(PowerUpKind.Item).Duration = value; }

    public bool isAimCountDown { get => PowerUp(PowerUpKind.Aim).Running; set => PowerUp(PowerUpKind.Aim).Running = value; }
    public float AimstartTime { get => PowerUp(PowerUpKind.Aim).Start; set => PowerUp(PowerUpKind.Aim).Start = value; }
    public float AimtimeItemActive { get => PowerUp(PowerUpKind.Aim).Duration; set => PowerUp(PowerUpKind.Aim).Duration = value; }

    public bool isDantoaCountDown { get => PowerUp(PowerUpKind.Dantoa).Running; set => PowerUp(PowerUpKind.Dantoa).Running = value; }
    public float DantoastartTime { get => PowerUp(PowerUpKind.Dantoa).Start; set => PowerUp(PowerUpKind.Dantoa).Start = value; }
    public float DantoatimeItemActive { get => PowerUp(PowerUpKind.Dantoa).Duration; set => PowerUp(PowerUpKind.Dantoa).Duration = value; }

    public bool isLaserCountDown { get => PowerUp(PowerUpKind.Laser).Running; set => PowerUp(PowerUpKind.Laser).Running = value; }
    public float LaserstartTime { get => PowerUp(PowerUpKind.Laser).Start; set => PowerUp(PowerUpKind.Laser).Start = value; }
    public float LasertimeItemActive { get => PowerUp(PowerUpKind.Laser).Duration; set => PowerUp(PowerUpKind.Laser).Duration = value; }

    public bool isShieldCountDown { get => PowerUp(PowerUpKind.Shield).Running; set => PowerUp(PowerUpKind.Shield).Running = value; }
    public float ShieldstartTime { get => PowerUp(PowerUpKind.Shield).Start; set => PowerUp(PowerUpKind.Shield).Start = value; }
    public float ShieldtimeItemActive { get => PowerUp(PowerUpKind.Shield).Duration; set => PowerUp(PowerUpKind.Shield).Duration = value; }

    public bool isMagnetCountDown { get => PowerUp(PowerUpKind.Magnet).Running; set => PowerUp(PowerUpKind.Magnet).Running = value; }
    public float MagnetstartTime { get => PowerUp(PowerUpKind.Magnet).Start; set => PowerUp(PowerUpKind.Magnet).Start = value; }
    public float MagnettimeItemActive { get => PowerUp(PowerUpKind.Magnet).Duration; set => PowerUp(PowerUpKind.Magnet).Duration = value; }

    private float height;
    private float width;

    /// <summary>Hide the ship once it has started, until the first run places it (the scene builds it active so it registers).</summary>
    public bool hideUntilFirstRun = true;

    private bool hasRun;

    /// <summary>Weapon level, 1 to 3.</summary>
    public int Level => lv;

    /// <summary>Steering allowed (set at every start and revival).</summary>
    public bool CanController => canController;

    /// <summary>Visible field height in world units.</summary>
    public float FieldHeight => height;

    /// <summary>Visible field width in world units.</summary>
    public float FieldWidth => width;

    /// <summary>The entity tagged "GenEnemy" whose level and enemies the ship uses.</summary>
    public Entity? GenEnemy => genEnemy is { IsDestroyed: false } g ? g : genEnemy = FindGenEnemy();

    public override void Awake()
    {
        GameSession.Of(World).Register(this);
        ShotPatternKit.SetAimSteering(World, this);
    }

    /// <summary>The aim power-up's homing step for a player bullet (called by the bullet movement).</summary>
    public bool SteerPlayerBullet(Entity bullet, float deltaTime) => AimHoming.TryStep(bullet, deltaTime);

    public override void Start()
    {
        var camera = Camera.Of(World);
        var screen = ScreenInfo.Of(World);
        height = camera.ScreenToWorld(new Vec3(screen.Height, 0f, 0f)).X - camera.ScreenToWorld(Vec3.Zero).X;
        width = camera.ScreenToWorld(new Vec3(screen.Width, 0f, 0f)).X - camera.ScreenToWorld(Vec3.Zero).X;
        genEnemy = FindGenEnemy();
        if (hideUntilFirstRun && !hasRun) Entity.SetActive(false);
    }

    public override void Update()
    {
        UpdateCountDowns();
        UpdateMercyBlink();
        UpdateHitboxDot();
        if (GameSession.Of(World).IsEndGame) return;
        switch (World.Prefs.GetInt(PrefKeys.Move, MoveScheme.Direct))
        {
            case MoveScheme.Touch: MoveOnModeTouch(); break;
            case MoveScheme.Direct: MoveOnModeDirect(); break;
        }
        MoveWithActions();
        BombWithActions();
        ReportCoins();
    }

    public override void OnDestroy()
    {
        GameSession.Of(World).Leave(this);
        ShotPatternKit.SetAimSteering(World, null);
    }

    // The spawners are inactive between runs, and the engine's tag search sees active entities only.
    private Entity? FindGenEnemy()
    {
        var active = World.FindWithTag(GenEnemyTag);
        if (active != null) return active;
        foreach (var spawner in World.FindComponents<ISpawner>(includeInactive: true))
            if (spawner.Entity.Tag == GenEnemyTag) return spawner.Entity;
        return null;
    }

    private int SpawnerLevel => GenEnemy?.GetComponent<ISpawner>()?.level ?? 0;

    // Twice as much while the run has the assist on.
    private float FullHealth => (World.Prefs.GetInt(PrefKeys.Mode, GameMode.Classic) == GameMode.Classic ? 10f : 1f)
        * (GameSession.Of(World).IsAssisted ? 2f : 1f);
}
