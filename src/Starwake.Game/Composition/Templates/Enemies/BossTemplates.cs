using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Enemies;
using Starwake.Game.Patterns;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Templates.Enemies;

// The four bosses. Bullets, the laser and the ship hit the parts, which pass every hit to the boss's one health
// pool. Boss bodies face down and do not turn; parts face +x.
public sealed partial class EnemyTemplates
{
    /// <summary>Item kinds of the bosses' rewards: big coin, level up, health, big coin.</summary>
    public static readonly int[] BossRewardKinds = [4, 3, 1, 4];

    private static Entity BossRoot(World w, string name, string sprite, Vec2 size, string? tag)
    {
        var e = new Entity(w, name) { Layer = ShipLayers.Layer(w, ShipLayers.Enemy) };
        if (tag != null) e.Tag = tag;
        var body = new Entity(w, "Body");
        body.SetParent(e, worldPositionStays: false);
        body.AddComponent(new SpriteRenderer { SpriteId = sprite, Size = size, SortingLayer = SortingLayers.Default, Order = 3 });
        return e;
    }

    // A part: guns first, then the enemy component, so its guns are awake when the part starts them.
    private EnemyController Part(Entity boss, string name, string? sprite, float size, Vec3 local, float radius, TypePath move,
        Action<Entity>? guns, float rotation = 0f)
    {
        var w = boss.World;
        var p = new Entity(w, name) { Tag = EnemyController.EnemyTag, Layer = ShipLayers.Layer(w, ShipLayers.Enemy) };
        p.SetParent(boss, worldPositionStays: false);
        p.LocalPosition = local;
        p.LocalEulerAngles = new Vec3(0f, 0f, rotation);
        if (sprite != null)
        {
            var look = new Entity(w, "Look");
            look.SetParent(p, worldPositionStays: false);
            look.AddComponent(new SpriteRenderer { SpriteId = sprite, Size = new Vec2(size, size), SortingLayer = SortingLayers.Default, Order = 4 });
        }
        p.AddComponent(new CircleCollider2D { Radius = radius, IsTrigger = true });
        guns?.Invoke(p);
        var c = new EnemyController
        {
            isChildOfBoss = true,
            canMove = false,
            typePath = move,
            maxHp = 1f,
            _Hp = 1f,
            explosionBulletPlayer = _drops.Impact,
        };
        p.AddComponent(c);
        return c;
    }

    private BossController Boss(Entity e, int reward, float health, int point, int coins)
    {
        var b = new BossController
        {
            maxHp = health,
            hp = health,
            point = point,
            countCoin = coins,
            coin = _drops.Coin,
            explosion = _drops.BossExplosion,
            item = _drops.Item(BossRewardKinds[reward]),
            itemId = BossRewardKinds[reward],
        };
        return e.AddComponent(b);
    }

    // Moving and spinning: a ring fortress looping its path, four turrets spiralling out as it turns.
    private EntityTemplate RingBoss() => new("BossRing", w =>
    {
        var e = BossRoot(w, "BossRing", SpriteIds.Boss1, new Vec2(2.4f, 2.4f), null);
        var b = Boss(e, 0, 300f, 500, 12);
        b.displayName = "RING FORTRESS";
        b.isMove = true;
        b.speedMove = 9f;
        b.isRotate = true;
        b.speedRotate = 10f;
        Part(e, "Core", null, 0f, Vec3.Zero, 0.75f, TypePath.none, null);
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f;
            var local = new Vec3(MathF.Cos(a * MathF.PI / 180f) * 1.05f, MathF.Sin(a * MathF.PI / 180f) * 1.05f, 0f);
            int k = i;
            Part(e, "Turret" + i, SpriteIds.BossTurret, 0.75f, local, 0.34f, TypePath.none, p =>
            {
                var spiral = EnemyShots.Add(p, new SpiralShot { _StartAngle = 180f + k * 90f, _ShiftAngle = 17f, _BetweenDelay = 0.18f },
                    k % 2 == 0 ? EnemyBullets.MagentaSmall : EnemyBullets.OrangeSmall, 2.2f, 8);
                EnemyShots.Controller(p, false, (spiral, 3.4f));
            }, a);
        }
        return e;
    });

    // Entering: a dreadnought that stops at the top and launches four drones along the path; its core fires a star,
    // and two electric pylons under its wings discharge in turns.
    private EntityTemplate DreadnoughtBoss() => new("BossDreadnought", w =>
    {
        var e = BossRoot(w, "BossDreadnought", SpriteIds.Boss0, new Vec2(3f, 2.25f), null);
        var b = Boss(e, 1, 450f, 800, 14);
        b.displayName = "DREADNOUGHT";
        b.isMove = true;
        b.speedMove = 0f;
        Part(e, "Core", null, 0f, Vec3.Zero, 0.9f, TypePath.none, p =>
        {
            var star = EnemyShots.Add(p, new PaintShot { _PaintDataText = "star", _BetweenAngle = 3f, _NextLineDelay = 0.12f }, EnemyBullets.MagentaSmall, 2.2f);
            var fan = EnemyShots.Add(p, new NwayShot { _WayNum = 5, _CenterAngle = 180f, _BetweenAngle = 18f, _NextLineDelay = 0f }, EnemyBullets.OrangeLarge, 2.2f);
            EnemyShots.Controller(p, false, (star, 4.5f), (fan, 3.2f));
        });
        // Two electric pylons under its wings discharge in turns, closing one lane below it at a time.
        ElectricPylons.Add(e, new Vec3(-1.15f, -0.9f, 0f), phase: 0f);
        ElectricPylons.Add(e, new Vec3(1.15f, -0.9f, 0f), phase: 2.5f);
        for (int i = 0; i < 4; i++)
        {
            Part(e, "Drone" + i, SpriteIds.BossDrone, 0.7f, Vec3.Zero, 0.3f, TypePath.path, p =>
            {
                var aimed = EnemyShots.Add(p, new NwayLockOnShot { _WayNum = 3, _BetweenAngle = 15f, _NextLineDelay = 0f }, EnemyBullets.MagentaSmall, 2.3f);
                EnemyShots.Controller(p, false, (aimed, 4.5f));
            });
        }
        return e;
    });

    // Stationary, bar hidden ("Boss8"): a carrier lurking past the top corner; its six blade wings fly the path.
    private EntityTemplate MantisBoss() => new("BossMantis", w =>
    {
        var e = BossRoot(w, "BossMantis", SpriteIds.Boss2, new Vec2(2.9f, 2.2f), BossController.Boss8Tag);
        var b = Boss(e, 2, 380f, 700, 12);
        b.displayName = "MANTIS CARRIER";
        b.isMove = false;
        for (int i = 0; i < 6; i++)
        {
            int k = i;
            Part(e, "Wing" + i, SpriteIds.BossWing, 0.8f, Vec3.Zero, 0.3f, TypePath.path, p =>
            {
                BaseShot shot = k % 2 == 0
                    ? EnemyShots.Add(p, new NwayShot { _WayNum = 3, _CenterAngle = 180f, _BetweenAngle = 20f, _NextLineDelay = 0f }, EnemyBullets.OrangeSmall, 2.4f)
                    : EnemyShots.Add(p, new LinearLockOnShot { _BetweenDelay = 0.15f }, EnemyBullets.NeedleMagenta, 3.4f, 2);
                EnemyShots.Controller(p, false, (shot, 3f + 0.3f * k));
            });
        }
        return e;
    });

    // Entering: a star citadel; its core fires a winged picture and rings, three pods fly the path spiralling.
    private EntityTemplate CitadelBoss() => new("BossCitadel", w =>
    {
        var e = BossRoot(w, "BossCitadel", SpriteIds.Boss3, new Vec2(2.8f, 2.8f), null);
        var b = Boss(e, 3, 500f, 1200, 18);
        b.displayName = "STAR CITADEL";
        b.isMove = true;
        b.speedMove = 0f;
        Part(e, "Core", null, 0f, Vec3.Zero, 1f, TypePath.none, p =>
        {
            var wing = EnemyShots.Add(p, new PaintShot { _PaintDataText = "wing", _BetweenAngle = 3f, _NextLineDelay = 0.1f }, EnemyBullets.OrangeSmall, 2.3f);
            var ring = EnemyShots.Add(p, new HoleCircleLockOnShot { _HoleSize = 50f }, EnemyBullets.MagentaLarge, 2f, 18);
            var spray = EnemyShots.Add(p, new RandomShot { _RandomCenterAngle = 180f, _RandomRangeSize = 120f, _RandomSpeedMin = 1.6f, _RandomSpeedMax = 3f }, EnemyBullets.MagentaSmall, 2f, 16);
            EnemyShots.Controller(p, false, (wing, 4.5f), (ring, 4f), (spray, 4.5f));
        });
        for (int i = 0; i < 3; i++)
        {
            Part(e, "Pod" + i, SpriteIds.BossPod, 0.8f, Vec3.Zero, 0.36f, TypePath.path, p =>
            {
                var spiral = EnemyShots.Add(p, new SpiralMultiShot { _SpiralWayNum = 3, _ShiftAngle = 12f, _BetweenDelay = 0.2f }, EnemyBullets.OrangeSmall, 2f, 9);
                EnemyShots.Controller(p, false, (spiral, 4f));
            });
        }
        return e;
    });
}
