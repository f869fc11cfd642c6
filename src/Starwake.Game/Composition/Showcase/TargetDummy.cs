using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Showcase;

/// <summary>
/// A target for the ship's weapons: tagged and layered like an enemy, it takes the ship's bullets and laser,
/// flashes on a hit, and at zero health explodes and goes out of play until its <see cref="DummySquad"/> brings it
/// back. It drops nothing and gives no coins.
/// </summary>
public sealed class TargetDummy : Component, IDamageable
{
    private static readonly Color HitTint = new(1f, 0.45f, 0.45f, 1f);

    /// <summary>Health when (re)entering play.</summary>
    public float MaxHp = 30f;

    /// <summary>Seconds the hit flash lasts.</summary>
    public float FlashTime = 0.08f;

    private float _flash;

    public float Hp { get; private set; }

    /// <summary>Hits taken from bullets and the laser since the dummy was made.</summary>
    public int Hits { get; private set; }

    /// <summary>Times the dummy was shot down.</summary>
    public int Downs { get; private set; }

    /// <summary>Scaled time it was last shot down.</summary>
    public float DownAt { get; private set; }

    public SpriteRenderer? Look;

    public float _Hp => Hp;

    /// <summary>A dummy with the look of Classic enemy kind <paramref name="kind"/>, facing down, inactive until placed.</summary>
    public static TargetDummy Create(World world, Entity parent, string name, int kind)
    {
        var e = world.CreateEntity(name, parent);
        e.Tag = PlaneController.EnemyTag;
        e.Layer = ShipLayers.Layer(world, ShipLayers.Enemy);
        var body = world.CreateEntity("Body", e);
        body.LocalEulerAngles = new Vec3(0f, 0f, -90f); // Classic art faces +x
        var look = body.AddComponent(new SpriteRenderer { SpriteId = SpriteIds.ClassicEnemies[kind][0], Size = new Vec2(0.85f, 0.85f), Order = 5 });
        e.AddComponent(new CircleCollider2D { Radius = 0.38f, IsTrigger = true });
        e.AddComponent(new Rigidbody2D { BodyType = BodyType.Kinematic, GravityScale = 0f });
        var dummy = e.AddComponent(new TargetDummy { Look = look });
        // An aimed fan for the shield's turn: bullets at the ship that the shield shrugs off.
        var fan = e.AddComponent(new NwayLockOnShot
        {
            _WayNum = 3, _BetweenAngle = 14f, _NextLineDelay = 0f, _BulletNum = 3,
            _BulletTemplate = EnemyBullets.MagentaSmall, _BulletSpeed = 3.2f,
            _UseAutoRelease = true, _AutoReleaseTime = PatternShowcase.AutoRelease,
        });
        var controller = e.AddComponent(new ShotController { _Loop = true });
        controller._ShotList.Add(new ShotInfo { _ShotObj = fan, _AfterDelay = 0.7f });
        return dummy;
    }

    public override void OnEnable()
    {
        Hp = MaxHp;
        _flash = 0f;
        if (Look != null) Look.Tint = Color.White;
    }

    public override void Update()
    {
        if (_flash <= 0f) return;
        _flash -= Time.DeltaTime;
        if (_flash <= 0f && Look != null) Look.Tint = Color.White;
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        if (other.Tag != PlaneController.PlayerBulletTag) return;
        var bullet = other.Entity;
        var at = bullet.Position;
        float power = bullet.GetComponent<BulletController>()?._Power ?? 1f;
        ShotPatternKit.ReleaseBullet(bullet);
        World.Pool.Spawn(PlayerEffects.ImpactPlayerBullet, at, null);
        HitEnemy(power);
    }

    public void HitEnemy(float power)
    {
        if (!Entity.ActiveInHierarchy) return;
        Hits++;
        Hp -= power;
        _flash = FlashTime;
        if (Look != null) Look.Tint = HitTint;
        if (Hp > 0f) return;
        Downs++;
        DownAt = Time.Now;
        World.Pool.Spawn(EnemyEffects.Explosion, Entity.Position, null);
        Entity.SetActive(false);
    }
}
