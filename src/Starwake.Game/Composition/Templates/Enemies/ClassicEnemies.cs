using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Enemies;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Templates.Enemies;

// The six Classic enemies. Art faces +x: path flights turn it toward the direction of travel.
public sealed partial class EnemyTemplates
{
    private const float ClassicSize = 0.85f;

    private EntityTemplate ClassicEnemy(string name, int kind, float radius, Color trail, Func<World, Entity, EnemyController> setup) =>
        new(name, w =>
        {
            var looks = SpriteIds.ClassicEnemies[kind];
            var e = EnemyRoot(w, name, looks[0], ClassicSize, radius);
            AddTrail(e, trail, new Vec3(-0.38f, 0f, 0f));
            var c = Rewards(setup(w, e));
            c.spriteEnemy = [.. looks];
            c.typePath = TypePath.path;
            c.canMove = true;
            e.AddComponent(c);
            return e;
        });

    // Interceptor of the random pair: a single aimed shot now and then.
    private EntityTemplate DartTemplate() => ClassicEnemy("EnemyDart", 0, 0.32f, Color.FromHex(0xFF5A5A), (w, e) =>
    {
        var aimed = EnemyShots.Add(e, new LinearLockOnShot(), EnemyBullets.MagentaSmall, 3f);
        EnemyShots.Controller(e, false, (aimed, 3.2f));
        return new EnemyController { maxHp = 3f, point = 10, countCoin = 1 };
    });

    // The random pair's ray: a slow three-way fan straight down.
    private EntityTemplate MantaTemplate() => ClassicEnemy("EnemyManta", 1, 0.36f, Color.FromHex(0xFF5AD8), (w, e) =>
    {
        var fan = EnemyShots.Add(e, new NwayShot { _WayNum = 3, _CenterAngle = 180f, _BetweenAngle = 18f, _NextLineDelay = 0f }, EnemyBullets.OrangeSmall, 2.6f);
        EnemyShots.Controller(e, false, (fan, 3.6f));
        return new EnemyController { maxHp = 4f, point = 12, countCoin = 1 };
    });

    // Armoured beetle: a five-way fan aimed at the ship.
    private EntityTemplate ScarabTemplate() => ClassicEnemy("EnemyScarab", 2, 0.38f, Color.FromHex(0xFFB04A), (w, e) =>
    {
        var fan = EnemyShots.Add(e, new NwayLockOnShot { _WayNum = 5, _BetweenAngle = 12f, _NextLineDelay = 0f }, EnemyBullets.MagentaSmall, 2.8f);
        EnemyShots.Controller(e, false, (fan, 3f));
        return new EnemyController { maxHp = 8f, point = 20, countCoin = 2 };
    });

    // Lancer: a quick burst of four needles straight down.
    private EntityTemplate StingerTemplate() => ClassicEnemy("EnemyStinger", 3, 0.3f, Color.FromHex(0x9CFF5A), (w, e) =>
    {
        var burst = EnemyShots.Add(e, new LinearShot { _Angle = 180f, _BetweenDelay = 0.12f }, EnemyBullets.NeedleOrange, 4.2f, 4);
        EnemyShots.Controller(e, false, (burst, 2.6f));
        return new EnemyController { maxHp = 5f, point = 15, countCoin = 1 };
    });

    // Spinning disc drone: rings of bullets, alternating with a slow spiral.
    private EntityTemplate OrbTemplate() => ClassicEnemy("EnemyOrb", 4, 0.36f, Color.FromHex(0xB06AFF), (w, e) =>
    {
        var ring = EnemyShots.Add(e, new CircleShot(), EnemyBullets.OrangeSmall, 2.2f, 10);
        var spiral = EnemyShots.Add(e, new SpiralShot { _ShiftAngle = 24f, _BetweenDelay = 0.08f }, EnemyBullets.MagentaSmall, 2.4f, 12);
        EnemyShots.Controller(e, false, (ring, 2.8f), (spiral, 3.2f));
        return new EnemyController { maxHp = 10f, point = 25, countCoin = 2, isRotate = true, speedRotate = 1.6f };
    });

    // Gunship: a charging laser straight down, and a waving fan between bursts.
    private EntityTemplate HammerTemplate() => ClassicEnemy("EnemyHammer", 5, 0.4f, Color.FromHex(0x4AC8FF), (w, e) =>
    {
        var wave = EnemyShots.Add(e, new WavingNwayShot { _WayNum = 4, _BetweenAngle = 14f }, EnemyBullets.OrangeLarge, 2.4f, 8);
        EnemyShots.Controller(e, false, (wave, 4f));
        AddEnemyLaser(e);
        return new EnemyController { maxHp = 18f, point = 40, countCoin = 3 };
    });

    /// <summary>Damage per frame of an enemy laser's contact with the ship (about 2 per burst at 60 fps).</summary>
    public const float EnemyLaserPower = 0.03f;

    private static void AddEnemyLaser(Entity e)
    {
        var w = e.World;
        var laser = new Entity(w, "Laser");
        laser.SetParent(e, worldPositionStays: false);
        var muzzle = new Entity(w, "Muzzle");
        muzzle.SetParent(laser, worldPositionStays: false);
        var glow = new Entity(w, "Glow");
        glow.SetParent(laser, worldPositionStays: false);
        var glowSprite = new Entity(w, "GlowSprite");
        glowSprite.SetParent(glow, worldPositionStays: false);
        glowSprite.LocalPosition = new Vec3(0f, -0.125f, 0f);
        glowSprite.AddComponent(new SpriteRenderer { SpriteId = SpriteIds.LaserGlowEnemy, Size = new Vec2(0.7f, 0.25f), Additive = true, SortingLayer = SortingLayers.Effects, Order = 4 });
        laser.AddComponent(new LineRenderer { SpriteId = SpriteIds.LaserBeamEnemy, Width = 0.22f, Additive = true, SortingLayer = SortingLayers.Effects, Color = Color.White });
        laser.AddComponent(new Starwake.Engine.Animation.Animator { Controller = PlayerShip.LaserController(0.9f) });
        var layers = Physics2D.Of(w).Layers;
        ShipLayers.Layer(w, ShipLayers.Player);
        laser.AddComponent(new LaserBeam
        {
            rayBeginPos = muzzle,
            // The ship only: the arena edges sit on the default layer, and a ray stopped by them would never reach it.
            enemyHitLayer = layers.GetMask(ShipLayers.Player),
            maxLaserSize = 12f,
            laserGlowMultiplier = 1f,
            laserHitEmitter = PlayerEffects.LaserHitEnemy,
            laserMeltEmitter = PlayerEffects.LaserMeltEnemy,
            rayDuration = 1.2f,
            laserGlow = glow,
            power = EnemyLaserPower,
        });
    }
}
