using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Engine.Routines;
using Starwake.Engine.Tweens;
using Starwake.Game.Player;
using Starwake.Game.Session;
using Starwake.Game.Waves;
using Starwake.Game.Content;

namespace Starwake.Game.Enemies;

/// <summary>
/// A boss: one health pool for all its parts (child enemies that pass their damage on). Moving bosses fly in and
/// loop along their path; entering bosses fly in to (0, 4.25) and release their parts along the path; stationary
/// bosses release them where they were spawned. The last boss alive drops its reward item.
/// </summary>
public sealed class BossController : Component
{
    public const string Boss2Tag = Tags.Boss2;
    public const string Boss8Tag = Tags.Boss8;

    /// <summary>Kind of the big coin, the one reward that pops out with a push.</summary>
    public const int BigCoinId = 4;

    public int point;
    public float maxHp = 500f;

    /// <summary>Current health; the template value at creation.</summary>
    public float hp;

    /// <summary>Health at activation: the full value of the health bar.</summary>
    public float _Hp;

    /// <summary>The point the boss flies to when it enters.</summary>
    public Vec3 savePos;

    /// <summary>Waypoints copied from the spawner at activation.</summary>
    public Vec3[] path = [];

    /// <summary>Reward item dropped by the last boss to die.</summary>
    public EntityTemplate? item;

    /// <summary>Kind of <see cref="item"/> when its template does not tell.</summary>
    public int itemId = -1;

    public EntityTemplate? coin;
    public int countCoin;
    public bool isMove;
    public bool isRotate;
    public float speedRotate = 6f;

    /// <summary>Seconds per loop of the path for a moving boss; 0 or below makes an entering boss.</summary>
    public float speedMove;

    public GenEnemy? genEnemy;
    public EntityTemplate? explosion;
    public Entity? objectPool;
    public float height;

    /// <summary>Visible field width in world units, measured at creation.</summary>
    public float width;

    /// <summary>Where an entering boss stops when its body's height is not known: its centre under the HUD band.</summary>
    public static readonly Vec3 EnterPoint = new(0f, Content.PlayField.TopY - 1.5f, 0f);

    /// <summary>The boss's name, shown in the warning as it comes in.</summary>
    public string displayName = "BOSS";

    /// <summary>World height of the boss's body (its "Body" sprite); 0 until it is measured at creation.</summary>
    public float bodyHeight;

    private float _templateHp;

    /// <summary>A moving boss: it loops along its path itself.</summary>
    public bool IsMovingKind => isMove && speedMove > 0f;

    public override void Awake()
    {
        objectPool ??= World.FindWithTag(EnemyController.ObjectPoolTag);
        var cam = Camera.Of(World);
        var screen = ScreenInfo.Of(World);
        height = cam.ScreenToWorld(new Vec3(screen.Height, 0f, 0f)).X - cam.ScreenToWorld(Vec3.Zero).X;
        width = cam.ScreenToWorld(new Vec3(screen.Width, 0f, 0f)).X - cam.ScreenToWorld(Vec3.Zero).X;
        _templateHp = hp;
        if (bodyHeight <= 0f && Entity.FindChild("Body")?.GetComponent<SpriteRenderer>() is { } body) bodyHeight = body.Size.Y;
    }

    /// <summary>Where an entering boss stops: on the centre line, its body's top edge just under the HUD band.</summary>
    public Vec3 RestPoint => bodyHeight > 0f ? RestPointFor(bodyHeight) : EnterPoint;

    /// <summary>
    /// <paramref name="p"/> moved just enough that the body (as tall as <see cref="bodyHeight"/>, as wide as it is
    /// tall at most for a turning body) stays under the HUD band and inside the side edges.
    /// </summary>
    public Vec3 KeepInPlay(Vec3 p)
    {
        float half = bodyHeight / 2f;
        float maxY = Content.PlayField.TopY - Content.PlayField.BossMargin - half;
        float maxX = MathF.Max(0f, width / 2f - half);
        return new Vec3(Math.Clamp(p.X, -maxX, maxX), MathF.Min(p.Y, maxY), p.Z);
    }

    /// <summary>The resting centre of a body <paramref name="height"/> world units tall.</summary>
    public static Vec3 RestPointFor(float height) => new(0f, Content.PlayField.TopY - Content.PlayField.BossMargin - height / 2f, 0f);

    public override void OnEnable()
    {
        genEnemy = Entity.Parent?.GetComponent<GenEnemy>();
        // Every boss fight starts at full health: what earlier levels took must not decide it before it begins.
        if (genEnemy != null) GameSession.Of(World).Ship?.AddHP();
        path = genEnemy != null ? [.. genEnemy.listPath] : [];
        hp = _Hp = StartHealth(maxHp, _templateHp, genEnemy?.level ?? 0);
        if (!isMove)
        {
            // A stationary boss waits where it was put, but never behind the HUD band or past the side edges.
            Entity.Position = KeepInPlay(Entity.Position);
            GameSession.Of(World).ReportBossEntering(displayName);
            ActiveBoss();
            return;
        }
        // A moving boss loops the spawner's waypoints, each held inside the play area for its body.
        for (int i = 0; i < path.Length; i++) path[i] = KeepInPlay(path[i]);
        GameSession.Of(World).ReportBossEntering(displayName);
        Vec3 start = speedMove > 0f && path.Length > 0 ? path[0] : RestPoint;
        Entity.Position = start;
        savePos = Entity.Position;
        Entity.Position = new Vec3(0f, height / 2f + 0.5f, 0f);
        Tween.Move(Entity, savePos, 2.5f).SetEase(Ease.Linear).OnComplete(ActiveBoss);
    }

    /// <summary>
    /// Starting health: the base below level 10, then a quarter of the template's health more for every ten levels.
    /// Based on the template value, not on what a pooled instance had left at its last death.
    /// </summary>
    public static float StartHealth(float maxHp, float templateHp, int level) =>
        level < 10 ? maxHp : maxHp + templateHp * 0.25f * (level / 10);

    /// <summary>Starts the main movement: the loop of a moving boss, or the release of the parts.</summary>
    public void ActiveBoss()
    {
        if (!Entity.ActiveInHierarchy) return;
        Engine.Audio.AudioListener.Of(World).PlayOneShot(Content.SoundIds.BossWarning, 0.8f);
        if (!isMove || speedMove <= 0f)
        {
            StartRoutine(ChildCanMove());
            return;
        }
        if (path.Length > 0)
            Tween.Path(Entity, path, speedMove, PathType.Linear, PathMode.Full3D).SetLoops(-1).SetEase(Ease.Linear);
        if (isRotate)
            Tween.Rotate(Entity, new Vec3(0f, 0f, 360f), speedRotate, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
    }

    /// <summary>Releases the parts one by one, 0.1 s apart, each to fly the path for 10 s per loop.</summary>
    public IEnumerator ChildCanMove()
    {
        // A stationary boss starts this inside its own activation, before its parts are active: gather them after
        // the first wait, or none would ever fly.
        yield return Wait.Seconds(0.1f);
        var parts = Parts(false);
        for (int i = 0; i < parts.Count; i++)
        {
            if (i > 0) yield return Wait.Seconds(0.1f);
            parts[i].Move(10f);
        }
    }

    public override void OnDisable()
    {
        // The entry tween too: left running it would call ActiveBoss on the pooled boss.
        Tween.Kill(Entity);
        if (IsMovingKind) return;
        foreach (var part in Parts(true))
        {
            Tween.Kill(part.Entity);
            part.Entity.LocalPosition = Vec3.Zero;
        }
    }

    /// <summary>The enemy parts on the boss and its descendants, in hierarchy order.</summary>
    public List<EnemyController> Parts(bool includeInactive) => Entity.GetComponentsInChildren<EnemyController>(includeInactive);

    /// <summary>Explodes, drops coins (and the reward when last), credits the points and returns to the pool.</summary>
    public void Die()
    {
        var root = Entity;
        while (root.Parent != null) root = root.Parent;
        int alive = root.GetComponentsInChildren<BossController>(false).Count;
        if (alive == 1 && item != null)
        {
            var reward = World.Instantiate(item, ExplosionPos(), Vec3.Zero, null);
            if (DropLooks.ItemIdOf(reward, itemId) == BigCoinId) Push(reward);
        }
        if (explosion != null) World.Pool.Spawn(explosion, ExplosionPos(), Entity.Parent);
        for (int i = 0; i < countCoin; i++)
        {
            var c = coin != null ? World.Pool.Spawn(coin, ExplosionPos(), objectPool is { IsDestroyed: false } ? objectPool : null) : null;
            Push(c);
        }
        var session = GameSession.Of(World);
        session.ReportBossShotDown(ExplosionPos());
        World.Pool.Recycle(Entity);
        session.Ship?.AddCoin(point);
    }

    private void Push(Entity? drop)
    {
        int fx = World.Random.Range(-12, 12);
        int fy = World.Random.Range(30, 35);
        var body = drop?.GetComponent<Rigidbody2D>();
        if (body == null) return;
        body.AddForce(new Vec2(fx, fy));
        body.AddTorque(EnemyController.DropTorque);
    }

    /// <summary>Where the explosion and drops go: the boss itself when it moves, else a clamped part position.</summary>
    public Vec3 ExplosionPos()
    {
        if (isMove) return Entity.Position;
        var parts = Parts(true);
        int i = parts.Count / 2 + 1;
        if (i >= parts.Count) return Vec3.Zero;
        var p = parts[i].Entity.Position;
        return new Vec3(Math.Clamp(p.X, -2.5f, 2.5f), Math.Clamp(p.Y, -4.5f, 4.5f), p.Z);
    }
}
