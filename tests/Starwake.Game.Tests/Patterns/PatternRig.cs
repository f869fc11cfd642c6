using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Patterns;

/// <summary>One fired bullet as the subsystem saw it begin its flight.</summary>
internal sealed record FiredBullet(int Frame, float Time, float Speed, float Angle, Entity Entity);

/// <summary>A world at 60 frames per second with a bullet template, a log capture and a record of every fired bullet.</summary>
internal sealed class PatternRig
{
    public const float Dt = 1f / 60f;

    public PatternRig(int seed = 1)
    {
        World = new World(new WorldOptions
        {
            Seed = seed,
            RethrowHookExceptions = true,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
        });
        World.Log.AddSink(Log);
        Host = new HeadlessHost(World, Dt);
        Bullet = BulletTemplate("EnemyBullet", "EnemyBullet");
        PatternWorld.Of(World).ShotObserver = (b, speed, angle) =>
            Fired.Add(new FiredBullet(World.Time.FrameCount, World.Time.Now, speed, angle, b.Entity));
        // The subsystem clock ticks from here on, so the first firing already sees a frame's delta.
        ShotClock.Of(World);
        Host.Step();
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public CaptureLogSink Log { get; } = new();
    public List<FiredBullet> Fired { get; } = new();
    public EntityTemplate Bullet { get; }
    public BulletPool Pool => BulletPool.Of(World);

    /// <summary>A bullet template as the content builds them: sprite, trigger circle, kinematic body, tag, pattern bullet.</summary>
    public static EntityTemplate BulletTemplate(string name, string tag, bool withPatternBullet = true) => new(name, w =>
    {
        var e = new Entity(w, name) { Tag = tag };
        e.AddComponent(new SpriteRenderer { SpriteId = "bullet", Size = new Vec2(0.2f, 0.2f) });
        e.AddComponent(new CircleCollider2D { Radius = 0.1f, IsTrigger = true });
        e.AddComponent(new Rigidbody2D { BodyType = BodyType.Kinematic });
        if (withPatternBullet) e.AddComponent(new PatternBullet());
        return e;
    });

    /// <summary>A controller entity at <paramref name="position"/> with one pattern child of kind <typeparamref name="T"/>.</summary>
    public T Pattern<T>(Action<T>? setup = null, Vec3 position = default) where T : BaseShot, new()
    {
        var owner = World.CreateEntity("Shooter");
        owner.Position = position;
        var ctrl = owner.AddComponent(new ShotController());
        var child = World.CreateEntity(typeof(T).Name, owner);
        var shot = new T { _BulletTemplate = Bullet };
        setup?.Invoke(shot);
        child.AddComponent(shot);
        shot._ShotCtrl = ctrl;
        return shot;
    }

    public Entity Target(string tag, Vec3 position)
    {
        var e = World.CreateEntity(tag);
        e.Tag = tag;
        e.Position = position;
        return e;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Fired bullets grouped by frame, in order.</summary>
    public List<List<FiredBullet>> Lines() => Fired.GroupBy(f => f.Frame).OrderBy(g => g.Key).Select(g => g.ToList()).ToList();

    public static float Norm(float a) => ShotUtil.Get360Angle(a) % 360f;

    /// <summary>Equal as directions (mod 360), within <paramref name="tolerance"/> degrees.</summary>
    public static void AngleEqual(float expected, float actual, float tolerance = 1e-3f)
        => Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) <= tolerance, $"expected angle {expected}, got {actual}");
}
