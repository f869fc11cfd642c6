/*
 * Builds a seeded world of shooters, targets and edge boxes, then holds its number of flying
 * bullets at a set level. The constructor does the whole setup and a run of warm-up frames, so a
 * finished object is ready to be timed through Frame. Each frame steps the world, where
 * BulletCatcher hands touched bullets back to the pool, and TopUp then fires until the count is
 * restored. TopUp sends the two circle kinds out through Shot and the other four through Fan.
 * Timed patterns, when switched on, fire from their own routines and count towards the same level.
 */
using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Content;
using Starwake.Game.Patterns;

namespace Starwake.Bench.Patterns;

/// <summary>
/// The game's heaviest bullet scene: 64 shooters keep <see cref="LiveBullets"/> enemy bullets in the air, flying
/// straight, accelerating, turning, weaving, homing and pausing; 64 targets and the four edge boxes catch them and
/// return them to the pool, and the shooters fire again to make up the loss. One <see cref="Frame"/> is one game frame
/// at 60 frames per second (physics steps included).
/// </summary>
public sealed class PatternWorkload
{
    public const float Dt = 1f / 60f;
    /// <summary>
    /// Shooter i homes on target i, so Targets must be at least Shooters or the constructor indexes
    /// past the end of _targets.
    /// </summary>
    public const int Shooters = 64;
    public const int Targets = 64;
    private const float HalfWidth = 2.8125f, HalfHeight = 5f;

    private readonly Shooter[] _shooters;
    private readonly Entity[] _targets;
    /// <summary>
    /// Counts volleys over the life of the scene and picks both shooter (mod 64) and kind (mod 6).
    /// As both divisors are even, a shooter gets three of the six kinds: shooter 0 is reached at 0,
    /// 64 and 128, which are kinds 0, 4 and 2.
    /// </summary>
    private int _next;

    /// <summary>
    /// One ready shot component per kind that TopUp fires, so a refill reuses them instead of
    /// adding components during play.
    /// </summary>
    private sealed class Shooter
    {
        public required Entity Entity;
        public required CircleShot Circle;
        public required HoleCircleShot Hole;
        public required NwayShot Accel;
        public required SinWaveBulletNwayShot Wave;
        public required HomingShot Homing;
        public required LinearShot Pause;
    }

    public PatternWorkload(int liveBullets, bool sprites, bool timedPatterns)
    {
        LiveBullets = liveBullets;
        // The fixed seed makes runs comparable. Placement below and the angles in TopUp draw from
        // the same World.Random, so adding or reordering a draw changes the scene that follows.
        World = new World(new WorldOptions { Seed = 7 });
        // The game's own layers and collision matrix: bullets, ship-like targets, and edges on the default layer.
        int bulletLayer = ShipLayers.Layer(World, ShipLayers.EnemyBullet);
        int targetLayer = ShipLayers.Layer(World, ShipLayers.Player);
        int edgeLayer = ShipLayers.Layer(World, ShipLayers.Default);

        // The factory captures the layer and the sprites flag, so both hold for every bullet made
        // from it. The tag matters as much as the layer: BulletCatcher ignores anything not tagged
        // EnemyBullet.
        Bullet = new EntityTemplate("EnemyBullet", w =>
        {
            var e = new Entity(w, "EnemyBullet") { Tag = "EnemyBullet", Layer = bulletLayer };
            if (sprites) e.AddComponent(new SpriteRenderer { SpriteId = "bullet_orb_magenta", Size = new Vec2(0.18f, 0.18f), Additive = true });
            e.AddComponent(new CircleCollider2D { Radius = 0.08f, IsTrigger = true });
            e.AddComponent(new Rigidbody2D { BodyType = BodyType.Kinematic });
            e.AddComponent(new PatternBullet());
            return e;
        });

        var rnd = World.Random;
        _targets = new Entity[Targets];
        for (int i = 0; i < Targets; i++)
        {
            var t = World.CreateEntity("Target");
            t.Tag = "Player";
            t.Layer = targetLayer;
            // Targets lie in the lower half (y from -4.7 to 0) and shooters in the upper (y from
            // 0.5 to 4.5), so no bullet starts at a target's centre.
            t.Position = new Vec3(rnd.Range(-HalfWidth + 0.3f, HalfWidth - 0.3f), rnd.Range(-HalfHeight + 0.3f, 0f), 0f);
            t.AddComponent(new CircleCollider2D { Radius = 0.25f, IsTrigger = true });
            t.AddComponent(new BulletCatcher());
            _targets[i] = t;
        }
        // The inner faces stand 0.1 outside the field: the top box is centred at y = 5.6 and is 1
        // high, so it begins at 5.1. The extra 3 in length makes neighbouring boxes overlap at the
        // corners, leaving no gap for a bullet to slip through.
        Edge(edgeLayer, new Vec3(0f, HalfHeight + 0.6f, 0f), new Vec2(2 * HalfWidth + 3f, 1f));
        Edge(edgeLayer, new Vec3(0f, -HalfHeight - 0.6f, 0f), new Vec2(2 * HalfWidth + 3f, 1f));
        Edge(edgeLayer, new Vec3(-HalfWidth - 0.6f, 0f, 0f), new Vec2(1f, 2 * HalfHeight + 3f));
        Edge(edgeLayer, new Vec3(HalfWidth + 0.6f, 0f, 0f), new Vec2(1f, 2 * HalfHeight + 3f));

        _shooters = new Shooter[Shooters];
        for (int i = 0; i < Shooters; i++)
        {
            var e = World.CreateEntity("Shooter");
            e.Position = new Vec3(rnd.Range(-HalfWidth + 0.5f, HalfWidth - 0.5f), rnd.Range(0.5f, HalfHeight - 0.5f), 0f);
            // The controller is added in both modes, but its list is filled and its routine
            // started only with timedPatterns.
            var ctrl = e.AddComponent(new ShotController { _Loop = true });
            var target = _targets[i];
            var s = new Shooter
            {
                Entity = e,
                Circle = Add(e, new CircleShot { _BulletNum = 12, _BulletSpeed = 2.5f }),
                Hole = Add(e, new HoleCircleShot { _BulletNum = 12, _BulletSpeed = 2f, _HoleCenterAngle = 180f, _HoleSize = 60f }),
                Accel = Add(e, new NwayShot { _BulletNum = 5, _WayNum = 5, _BulletSpeed = 1f, _AccelerationSpeed = 1.5f, _AccelerationTurn = 20f }),
                Wave = Add(e, new SinWaveBulletNwayShot { _BulletNum = 5, _WayNum = 5, _BulletSpeed = 2f, _WaveSpeed = 20f, _WaveRangeSize = 50f }),
                Homing = Add(e, new HomingShot { _BulletNum = 1, _BulletSpeed = 2f, _HomingAngleSpeed = 45f, _TargetTransform = target }),
                Pause = Add(e, new LinearShot { _BulletNum = 1, _BulletSpeed = 3f, _UsePauseAndResume = true, _PauseTime = 0.5f, _ResumeTime = 1f }),
            };
            _shooters[i] = s;
            if (timedPatterns)
            {
                var nway = Add(e, new NwayShot { _BulletNum = 12, _WayNum = 3, _NextLineDelay = 0.3f, _BulletSpeed = 2f });
                var spiral = Add(e, new SpiralShot { _BulletNum = 10, _ShiftAngle = 17f, _BetweenDelay = 0.1f, _BulletSpeed = 2f });
                var random = Add(e, new RandomShot { _BulletNum = 8, _RandomSpeedMin = 1.5f, _RandomSpeedMax = 3f, _RandomDelayMin = 0.05f, _RandomDelayMax = 0.15f });
                // The delay grows with the shooter's index, from 1.30 s to 1.93 s, so the looping
                // controllers drift apart rather than all firing in the same frame.
                ctrl._ShotList.Add(new ShotInfo { _ShotObj = nway, _AfterDelay = 1.3f + 0.01f * i });
                ctrl._ShotList.Add(new ShotInfo { _ShotObj = spiral, _AfterDelay = 1.1f });
                ctrl._ShotList.Add(new ShotInfo { _ShotObj = random, _AfterDelay = 1.2f });
            }
        }

        if (timedPatterns)
            foreach (var s in _shooters) ShotPatternKit.StartShotRoutine(s.Entity.GetComponent<ShotController>());

        // Fills the air before the first step. The 600 frames after it are 10 s of game time,
        // longer than the 9 s auto-release set in Add, so the warm-up also covers bullets that
        // time out. This has to come last, since Frame uses everything built above.
        TopUp();
        // Warm up: the pool, the flight array, the physics buffers and the draw list reach their steady sizes.
        for (int i = 0; i < 600; i++) Frame();
    }

    public World World { get; }
    public EntityTemplate Bullet { get; }
    /// <summary>
    /// The level TopUp refills to, not a ceiling: the count is checked before a volley, so a circle
    /// of 12 fired at one below the level can overshoot it by 11.
    /// </summary>
    public int LiveBullets { get; }

    /// <summary>Bullets flying now.</summary>
    public int Flying => ShotPatternKit.FlyingBulletCount(World);

    /// <summary>One frame of play, then the shooters make up the bullets caught in it.</summary>
    public void Frame()
    {
        World.Step(Dt);
        TopUp();
    }

    private void TopUp()
    {
        var rnd = World.Random;
        // Allows at most LiveBullets volleys per call, so the loop still ends if shots yield no
        // bullets and Flying stops rising.
        int guard = LiveBullets;
        while (Flying < LiveBullets && guard-- > 0)
        {
            var s = _shooters[_next % Shooters];
            switch (_next++ % 6)
            {
                case 0:
                    s.Circle._BulletSpeed = rnd.Range(1.5f, 3f);
                    s.Circle.Shot();
                    break;
                case 1:
                    s.Hole._HoleCenterAngle = rnd.Range(0f, 360f);
                    s.Hole.Shot();
                    break;
                case 2:
                    Fan(s.Accel, rnd.Range(0f, 360f), 5, s.Homing._TargetTransform, Kind.Accel);
                    break;
                case 3:
                    Fan(s.Wave, rnd.Range(0f, 360f), 5, null, Kind.Wave);
                    break;
                case 4:
                    // Aims 40 degrees off the target, so the bullet has to turn in flight; at 45
                    // degrees per second that takes roughly 0.9 s.
                    float aim = ShotUtil.GetAngleFromTwoPosition(s.Entity, s.Homing._TargetTransform, AXIS.X_AND_Y);
                    Fan(s.Homing, aim + 40f, 1, s.Homing._TargetTransform, Kind.Homing);
                    break;
                default:
                    Fan(s.Pause, rnd.Range(0f, 360f), 1, null, Kind.Plain);
                    break;
            }
        }
    }

    /// <summary>
    /// Selects the ShotBullet call in Fan. The circle kinds need no entry because they go through
    /// Shot.
    /// </summary>
    private enum Kind { Plain, Accel, Wave, Homing }

    // Fans and single bullets go out through the pattern's own pool access and send-off, as the timed kinds do,
    // without a routine: the refill allocates nothing once the pool is warm.
    private static void Fan(BaseShot shot, float centre, int n, Entity? target, Kind kind)
    {
        // The n bullets leave from the shooter's position, 12 degrees apart around centre.
        var e = shot.Entity;
        float baseAngle = ShotUtil.GetLineBaseAngle(centre, n, 12f);
        for (int i = 0; i < n; i++)
        {
            float angle = ShotUtil.GetShiftedAngle(i, baseAngle, 12f);
            var b = shot.GetBullet(e.Position, new Vec3(0f, 0f, angle));
            // Without a bullet the rest of the fan is dropped; TopUp sees the shortfall in Flying
            // and tries again within its guard.
            if (b == null) return;
            switch (kind)
            {
                // Speeds, wave and homing values here are literals matching those set on the
                // components in the constructor, so a change must be made in both places. Only the
                // default case reads the speed from the shot.
                case Kind.Accel: shot.ShotBullet(b, 1f, angle); break;
                case Kind.Wave: shot.ShotBullet(b, 2f, angle, wave: true, waveSpeed: 20f, waveRangeSize: 50f); break;
                case Kind.Homing: shot.ShotBullet(b, 2f, angle, homing: true, homingTarget: target, homingAngleSpeed: 45f); break;
                default: shot.ShotBullet(b, shot._BulletSpeed, angle); break;
            }
            shot.AutoReleaseBullet(b.Entity);
        }
    }

    /// <summary>
    /// Sets the template and release time before attaching the shot, overriding whatever the
    /// caller's initializer gave them. Bullet must already be assigned.
    /// </summary>
    private T Add<T>(Entity e, T shot) where T : BaseShot
    {
        shot._BulletTemplate = Bullet;
        shot._UseAutoRelease = true;
        shot._AutoReleaseTime = 9f;
        return e.AddComponent(shot);
    }

    private void Edge(int layer, Vec3 position, Vec2 size)
    {
        var e = World.CreateEntity("Edge");
        e.Tag = "Edge";
        e.Layer = layer;
        e.Position = position;
        e.AddComponent(new BoxCollider2D { Size = size, IsTrigger = true });
        e.AddComponent(new BulletCatcher());
    }
}
