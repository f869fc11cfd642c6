using Starwake.Engine;
using Starwake.Engine.Animation;
using Starwake.Engine.Particles;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Templates.Player;

/// <summary>
/// Builds the player's ship for a scene: the ship (tagged "Player") with its sprite, engine flame, shield bubble,
/// hit flash, camera shake, three gun sets ("Guns_1", "Guns_2", "Guns_3", each stronger), a muzzle effect entry
/// tagged "Particles", the spread gun and the laser; plus the birth point and the plane that direct steering's ray hits.
/// </summary>
public static class PlayerShip
{
    public const string ShipName = "Player";
    public const string BirthPointName = "PointBornPlayer";
    public const string SteeringPlaneName = "SteeringPlane";

    private static readonly Color Cyan = Color.FromHex(0x35E0FF);

    private readonly record struct Muzzle(float X, float Y, float Angle, EntityTemplate Bullet, float Speed);

    /// <summary>
    /// Builds the ship and its two companions as roots made by <paramref name="createRoot"/> (a scene's
    /// <c>CreateEntity</c> while building, or the world's in a live test). The ship is built active so that it
    /// registers as the ship at activation; it hides itself until the first run places it.
    /// </summary>
    /// <param name="objectPool">The entity tagged "ObjectPool" (the bomb blast appears at its position).</param>
    /// <param name="camera">The main camera's entity for the shake; null shakes the world camera directly.</param>
    public static PlaneController Build(World world, Func<string, Entity> createRoot, Entity? objectPool = null, Entity? camera = null)
    {
        var birth = createRoot(BirthPointName);
        birth.Position = new Vec3(0f, ShipTuning.BirthY, 0f);

        var plane = createRoot(SteeringPlaneName);
        plane.AddComponent(new BoxCollider3D { Size = new Vec3(40f, 40f, 0.2f) });

        var ship = createRoot(ShipName);
        ship.Tag = PlaneController.PlayerTag;
        ship.Layer = ShipLayers.Layer(world, ShipLayers.Player);
        ship.Position = birth.Position;
        ship.AddComponent(new SpriteRenderer { SpriteId = SpriteIds.PlayerShip, Size = new Vec2(1.05f, 1.05f), SortingLayer = SortingLayers.Default, Order = 3 });
        ship.AddComponent(new CircleCollider2D { Radius = ShipTuning.HitRadius, IsTrigger = true });
        ship.AddComponent(new Rigidbody2D { BodyType = BodyType.Kinematic, GravityScale = 0f });
        var anim = ship.AddComponent(new Animator { Controller = HitFlashController() });
        ship.AddComponent(new ShipGunSound());
        ship.AddComponent(new ShakeCamera { smoothTimeX = ShipTuning.ShakeSmoothTime, smoothTimeY = ShipTuning.ShakeSmoothTime, cam = camera });

        Child(world, ship, Flame(world), 0f, -0.62f);
        Child(world, ship, MagnetField(world), 0f, 0f);
        var shield = Child(world, ship, Shield(world), 0f, 0f, active: false);

        var guns1 = Child(world, ship, GunSet(world, "Guns_1", ShipTuning.Level1Interval,
            new Muzzle(0f, 0.55f, 0f, PlayerBullets.Cyan, ShipTuning.BoltSpeed)), 0f, 0f, active: false);
        var guns2 = Child(world, ship, GunSet(world, "Guns_2", ShipTuning.Level2Interval,
            new Muzzle(-0.12f, 0.55f, 0f, PlayerBullets.Cyan, ShipTuning.BoltSpeed),
            new Muzzle(0.12f, 0.55f, 0f, PlayerBullets.Cyan, ShipTuning.BoltSpeed),
            new Muzzle(-0.34f, 0.2f, 5f, PlayerBullets.Yellow, ShipTuning.BoltSpeed),
            new Muzzle(0.34f, 0.2f, -5f, PlayerBullets.Yellow, ShipTuning.BoltSpeed)), 0f, 0f, active: false);
        var guns3 = Child(world, ship, GunSet(world, "Guns_3", ShipTuning.Level3Interval,
            new Muzzle(0f, 0.62f, 0f, PlayerBullets.Big, ShipTuning.BigBoltSpeed),
            new Muzzle(-0.18f, 0.5f, 0f, PlayerBullets.Cyan, ShipTuning.BoltSpeed),
            new Muzzle(0.18f, 0.5f, 0f, PlayerBullets.Cyan, ShipTuning.BoltSpeed),
            new Muzzle(-0.38f, 0.15f, 9f, PlayerBullets.Yellow, ShipTuning.BoltSpeed),
            new Muzzle(0.38f, 0.15f, -9f, PlayerBullets.Yellow, ShipTuning.BoltSpeed)), 0f, 0f, active: false);
        // Named for every level, so the substring rule keeps it on at all three; power-ups leave it alone by its tag.
        var muzzleFx = Child(world, ship, MuzzleFlash(world), 0f, 0.58f);
        // The hitbox dot: exactly the collider's circle, drawn over the hull and the shield; hidden until the option shows it.
        var dot = new Entity(world, "HitboxDot");
        var dotSprite = dot.AddComponent(new SpriteRenderer
        {
            SpriteId = SpriteIds.PlayerHitbox,
            Size = new Vec2(2f * ShipTuning.HitRadius, 2f * ShipTuning.HitRadius),
            SortingLayer = SortingLayers.Effects,
            Order = 9,
            Visible = false,
        });
        Child(world, ship, dot, 0f, 0f);

        var spread = Child(world, ship, GunSet(world, "SpreadGun", ShipTuning.SpreadInterval,
            new Muzzle(0f, 0.5f, 28f, PlayerBullets.Spread, ShipTuning.SpreadBoltSpeed),
            new Muzzle(0f, 0.5f, 14f, PlayerBullets.Spread, ShipTuning.SpreadBoltSpeed),
            new Muzzle(0f, 0.5f, 0f, PlayerBullets.Spread, ShipTuning.SpreadBoltSpeed),
            new Muzzle(0f, 0.5f, -14f, PlayerBullets.Spread, ShipTuning.SpreadBoltSpeed),
            new Muzzle(0f, 0.5f, -28f, PlayerBullets.Spread, ShipTuning.SpreadBoltSpeed)), 0f, 0f, active: false);
        var laser = Child(world, ship, Laser(world), 0f, 0.5f, active: false);

        return ship.AddComponent(new PlaneController
        {
            speedMove = ShipTuning.SpeedMove,
            distanceToHand = ShipTuning.DistanceToHand,
            anim = anim,
            LvPlayers = [guns1, guns2, guns3, muzzleFx],
            _ExplosionTemplate = PlayerEffects.DeathExplosion,
            _ExplosionBoom = PlayerEffects.BombExplosion,
            bulletSpread = spread,
            laser = laser,
            objectPool = objectPool,
            pointBornPlayer = birth,
            shield = shield,
            hitboxDot = dotSprite,
            timeItemActive = ShipTuning.ItemDuration,
            AimtimeItemActive = ShipTuning.AimDuration,
            DantoatimeItemActive = ShipTuning.SpreadDuration,
            LasertimeItemActive = ShipTuning.LaserDuration,
            ShieldtimeItemActive = ShipTuning.ShieldDuration,
            MagnettimeItemActive = ShipTuning.MagnetDuration,
        });
    }

    private static Entity Child(World world, Entity parent, Entity child, float x, float y, bool active = true)
    {
        child.SetActive(active);
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vec3(x, y, 0f);
        return child;
    }

    // A gun set: one looping controller whose entries all start in the same frame, then pause for the interval.
    private static Entity GunSet(World world, string name, float interval, params Muzzle[] muzzles)
    {
        var set = new Entity(world, name);
        var controller = new ShotController { _Loop = true, _AtRandom = false, _AxisMove = AXIS.X_AND_Y };
        for (int i = 0; i < muzzles.Length; i++)
        {
            var m = muzzles[i];
            var point = new Entity(world, $"{name}_Muzzle{i}");
            point.SetParent(set, worldPositionStays: false);
            point.LocalPosition = new Vec3(m.X, m.Y, 0f);
            var shot = point.AddComponent(new LinearShot
            {
                _BulletTemplate = m.Bullet,
                _BulletNum = 1,
                _BulletSpeed = m.Speed,
                _Angle = m.Angle,
                _BetweenDelay = 0f,
                _UseAutoRelease = true,
                _AutoReleaseTime = ShipTuning.BoltAutoRelease,
            });
            controller._ShotList.Add(new ShotInfo { _ShotObj = shot, _AfterDelay = i == muzzles.Length - 1 ? interval : 0f });
        }
        set.AddComponent(controller);
        return set;
    }

    private static AnimatorController HitFlashController()
    {
        var hurt = new Color(1f, 0.35f, 0.4f, 1f);
        var clip = new AnimationClip("HitFlash", 0.36f)
            .KeyTint(0f, Color.White).KeyTint(0.06f, hurt).KeyTint(0.12f, Color.White)
            .KeyTint(0.18f, hurt).KeyTint(0.24f, Color.White).KeyTint(0.3f, hurt).KeyTint(0.36f, Color.White);
        var controller = new AnimatorController("Ship");
        var idle = controller.AddState("Idle");
        var hit = controller.AddState("Hit", clip);
        controller.AddAnyStateTransition(hit).WhenTrigger(PlaneController.DamageTrigger).CanTransitionToSelf = true;
        hit.AddTransition(idle).AfterExitTime(1f);
        return controller;
    }

    // Wider than the hit circle, on a layer that touches nothing: only the items' magnet query sees it.
    private static Entity MagnetField(World world)
    {
        var field = new Entity(world, "MagnetField") { Layer = ShipLayers.Layer(world, ShipLayers.Magnet) };
        field.AddComponent(new CircleCollider2D { Radius = ShipTuning.MagnetFieldRadius, IsTrigger = true });
        return field;
    }

    private static Entity Flame(World world)
    {
        var e = new Entity(world, "Flame");
        e.AddComponent(new SpriteRenderer { SpriteId = SpriteIds.PlayerFlame, Size = new Vec2(0.32f, 0.64f), Additive = true, Order = 2 });
        var clip = new AnimationClip("Flicker", 0.16f, loop: true)
            .KeyScale(0f, new Vec3(1f, 1f, 1f)).KeyScale(0.08f, new Vec3(0.9f, 0.8f, 1f)).KeyScale(0.16f, new Vec3(1f, 1f, 1f));
        var controller = new AnimatorController("Flame");
        controller.AddState("Flicker", clip);
        e.AddComponent(new Animator { Controller = controller });
        return e;
    }

    private static Entity Shield(World world)
    {
        var e = new Entity(world, "Shield");
        e.AddComponent(new SpriteRenderer { SpriteId = SpriteIds.PlayerShield, Size = new Vec2(1.5f, 1.5f), Additive = true, Order = 4 });
        var clip = new AnimationClip("Pulse", 0.8f, loop: true)
            .KeyScale(0f, new Vec3(1f, 1f, 1f)).KeyScale(0.4f, new Vec3(1.06f, 1.06f, 1f)).KeyScale(0.8f, new Vec3(1f, 1f, 1f))
            .KeyAlpha(0f, 0.85f).KeyAlpha(0.4f, 1f).KeyAlpha(0.8f, 0.85f);
        var controller = new AnimatorController("Shield");
        controller.AddState("Pulse", clip);
        e.AddComponent(new Animator { Controller = controller });
        return e;
    }

    private static Entity MuzzleFlash(World world)
    {
        var e = new Entity(world, "MuzzleFx_123") { Tag = PlaneController.ParticlesTag };
        e.AddComponent(new ParticleSystem
        {
            SpriteId = SpriteIds.FxSpark,
            Additive = true,
            Looping = true,
            Duration = 1f,
            RateOverTime = 24f,
            StartLifetime = new ParticleRange(0.08f, 0.16f),
            StartSpeed = new ParticleRange(1f, 2.5f),
            StartSize = new ParticleRange(0.1f, 0.2f),
            ColorOverLife = ColorGradient.FadeOut(Cyan),
            Shape = ParticleShape.Cone,
            ShapeAngle = 20f,
            MaxParticles = 12,
        });
        return e;
    }

    private static Entity Laser(World world)
    {
        var e = new Entity(world, "Laser");
        var muzzle = new Entity(world, "Muzzle");
        muzzle.SetParent(e, worldPositionStays: false);
        muzzle.LocalPosition = new Vec3(0f, 0.1f, 0f);
        var glow = new Entity(world, "Glow");
        glow.SetParent(e, worldPositionStays: false);
        glow.LocalPosition = new Vec3(0f, 0.1f, 0f);
        // The glow's y scale is four times the beam length: a quarter-unit sprite a quarter-unit step up spans the beam.
        var glowSprite = new Entity(world, "GlowSprite");
        glowSprite.SetParent(glow, worldPositionStays: false);
        glowSprite.LocalPosition = new Vec3(0f, 0.125f, 0f);
        glowSprite.AddComponent(new SpriteRenderer { SpriteId = SpriteIds.LaserGlowShip, Size = new Vec2(0.9f, 0.25f), Additive = true, SortingLayer = SortingLayers.Effects, Order = 4 });

        e.AddComponent(new LineRenderer { SpriteId = SpriteIds.LaserBeamShip, Width = 0.32f, Additive = true, SortingLayer = SortingLayers.Effects, Color = Color.White });
        e.AddComponent(new Animator { Controller = LaserController(ShipTuning.LaserChargeTime) });
        e.AddComponent(new LaserBeam
        {
            rayBeginPos = muzzle,
            enemyHitLayer = ShipLayers.LaserMask(world),
            maxLaserSize = ShipTuning.LaserMaxSize,
            laserGlowMultiplier = ShipTuning.LaserGlowMultiplier,
            laserHitEmitter = PlayerEffects.LaserHitShip,
            laserMeltEmitter = PlayerEffects.LaserMeltShip,
            rayDuration = ShipTuning.LaserRayDuration,
            laserGlow = glow,
            power = ShipTuning.LaserPower,
        });
        return e;
    }

    /// <summary>
    /// A laser's animator: "startLaser" on plays a charge of <paramref name="chargeTime"/> seconds that ends with the
    /// <c>actvieLaser</c> event, then a flicker while firing; "startLaser" off returns to idle.
    /// </summary>
    public static AnimatorController LaserController(float chargeTime)
    {
        var controller = new AnimatorController("Laser");
        controller.AddBool(LaserBeam.StartLaserParameter);
        var idle = controller.AddState("Idle");
        // The clip runs a little past its event, so the exit to "Firing" can never be taken before the event fires.
        var charge = controller.AddState("Charge", new AnimationClip("Charge", chargeTime + 0.05f)
            .KeyAlpha(0f, 0.2f).KeyAlpha(chargeTime, 1f)
            .AddEvent(chargeTime, nameof(LaserBeam.actvieLaser)));
        var firing = controller.AddState("Firing", new AnimationClip("Firing", 0.2f, loop: true)
            .KeyAlpha(0f, 1f).KeyAlpha(0.1f, 0.8f).KeyAlpha(0.2f, 1f));
        idle.AddTransition(charge).When(LaserBeam.StartLaserParameter, true);
        charge.AddTransition(firing).AfterExitTime(1f);
        charge.AddTransition(idle).When(LaserBeam.StartLaserParameter, false);
        firing.AddTransition(idle).When(LaserBeam.StartLaserParameter, false);
        return controller;
    }
}
