using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Engine.Tweens;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Waves;
using Starwake.Game.Content;

namespace Starwake.Game.Enemies;

/// <summary>
/// An ordinary enemy or a part of a boss. On each activation it reads what its spawner prepared (waypoints, flight
/// duration, formation slot), sets its health for the level and starts its flight; every flight ends in
/// <see cref="EnemyDie"/>, which rewards the player only when the enemy was shot down.
/// </summary>
public sealed partial class EnemyController : Component, IDamageable
{
    public const string EnemyTag = Tags.Enemy;
    public const string PlayerBulletTag = Tags.PlayerBullet;
    public const string ObjectPoolTag = Tags.ObjectPool;

    /// <summary>Looks by the wave row's path variant 0-5.</summary>
    public string[] spriteEnemy = [];

    /// <summary>Points credited when shot down.</summary>
    public int point;

    /// <summary>Starts its own movement on activation.</summary>
    public bool canMove = true;

    public TypePath typePath = TypePath.path;

    /// <summary>Base health.</summary>
    public float maxHp = 10f;

    /// <summary>Current health; the template value stays for boss parts.</summary>
    public float _Hp { get; set; }

    /// <summary>A part of the boss on the parent entity; its damage goes to the boss.</summary>
    public bool isChildOfBoss;

    /// <summary>Spins continuously, one turn per <see cref="speedRotate"/> seconds.</summary>
    public bool isRotate;
    public float speedRotate = 2f;

    /// <summary>Formation slot number, copied from the spawner on formation rows.</summary>
    public int index;

    /// <summary>Coins dropped when shot down.</summary>
    public int countCoin;

    public EntityTemplate? coin;
    public EntityTemplate? explosion;
    public EntityTemplate? explosionBulletPlayer;

    /// <summary>The spawner above this enemy; not set for boss parts.</summary>
    public GenEnemy? genEnemy;

    /// <summary>Parent of effects and drops (the entity tagged "ObjectPool").</summary>
    public Entity? objectPool;

    // Room for the longest waypoint set, a dive or a boss path, so a pooled enemy's flights do not grow it.
    /// <summary>Waypoints of the current flight; emptied, never replaced.</summary>
    public readonly List<Vec3> listPath = new(PathCapacity);

    /// <summary>Points a flight's list holds without growing: more than any built-in path has.</summary>
    public const int PathCapacity = 32;

    /// <summary>Visible field height and width in world units, measured at creation.</summary>
    public float height;
    public float width;

    /// <summary>Divisor turning a row's enemy count into the formation's column count.</summary>
    public readonly int row = 4;

    /// <summary>Formation slot computed by <see cref="ToLine"/>.</summary>
    public Vec3 posOfQueue;

    /// <summary>Drop table entries 0-7 (item templates).</summary>
    public List<EntityTemplate?> Item = new();

    /// <summary>Coin looks used when the dropped coin does not carry its own (first three are drawn from).</summary>
    public string[] coinLooks = [];

    private BossController? _boss;

    public override void Awake()
    {
        var cam = Camera.Of(World);
        var screen = ScreenInfo.Of(World);
        float x0 = cam.ScreenToWorld(new Vec3(0f, 0f, 0f)).X;
        height = cam.ScreenToWorld(new Vec3(screen.Height, 0f, 0f)).X - x0;
        width = cam.ScreenToWorld(new Vec3(screen.Width, 0f, 0f)).X - x0;
        objectPool ??= World.FindWithTag(ObjectPoolTag);
    }

    public override void OnEnable()
    {
        listPath.Clear();
        if (isChildOfBoss)
        {
            _boss = Entity.Parent?.GetComponent<BossController>();
            if (_boss != null)
            {
                listPath.AddRange(_boss.path);
                ShotPatternKit.StartShotRoutines(_boss.Entity);
            }
        }
        else
        {
            genEnemy = Entity.GetComponentInParent<GenEnemy>();
            var g = genEnemy;
            var table = g?.data;
            int lv = g?.level ?? 0;
            bool hasRow = table != null && lv >= 0 && lv < table.LevelCount;
            if (hasRow && table!.path[lv] != -1) ApplyVariant(table.typePath[lv]);
            _Hp = ScaledHealth(maxHp, lv);
            if (g != null && g.isQueue) index = g.index;
            ShotPatternKit.StartShotRoutine(GetComponent<ShotController>());
        }

        if (isRotate)
            Tween.Rotate(Entity, new Vec3(0f, 0f, 360f), speedRotate, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetRecyclable();

        if (canMove && typePath != TypePath.none) Move(genEnemy?.speedMove ?? 0f);
    }

    public override void OnDisable()
    {
        Tween.Kill(Entity);
    }

    // Built ahead of play: the flight callbacks, hold and dive step and wait each instance makes once, room for
    // the hold's routine, and the look's renderer list grown to what it gathers.
    public override void Prepare()
    {
        _die ??= EnemyDie;
        _toLine ??= ToLine;
        _fall ??= Fall;
        _falling ??= new Falling(this);
        _hold ??= Engine.Routines.Wait.Seconds(HoldSeconds);
        ReserveRoutines(1);
        if (Entity.ChildCount > 0)
        {
            Entity.GetChild(0).GetComponentsInChildren(true, _renderers);
            _renderers.Clear();
        }
    }

    /// <summary>Health at <paramref name="level"/>: one third of the base more for every ten levels.</summary>
    public static float ScaledHealth(float maxHp, int level) => maxHp + maxHp / 3f * (level / 10);

    // The first active sprite renderer on the first child entity or below it shows the variant's look.
    private void ApplyVariant(int variant)
    {
        if (Entity.ChildCount == 0 || variant < 0 || variant >= spriteEnemy.Length) return;
        // "Active" is judged by the children's own flags up to this entity, whatever the activation in progress.
        var renderers = _renderers;
        renderers.Clear();
        Entity.GetChild(0).GetComponentsInChildren(true, renderers);
        foreach (var sr in renderers)
        {
            if (!ActiveUnder(sr.Entity)) continue;
            sr.SpriteId = spriteEnemy[variant];
            break;
        }
        renderers.Clear();
    }

    // Gathered anew at every activation into the same list.
    private readonly List<SpriteRenderer> _renderers = new();

    private bool ActiveUnder(Entity e)
    {
        for (var x = e; x != null && x != Entity; x = x.Parent)
            if (!x.ActiveSelf) return false;
        return true;
    }
}
