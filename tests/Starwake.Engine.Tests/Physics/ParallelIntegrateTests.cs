using Starwake.Engine.Physics;
using Starwake.Engine.Threading;

namespace Starwake.Engine.Tests.Physics;

/// <summary>
/// Above the parallel threshold the bodies' velocities (and, when no body sits under another, their moves) are
/// integrated across worker threads: every position, rotation, velocity and contact must be exactly those of the same
/// world stepped on one thread.
/// </summary>
public class ParallelIntegrateTests
{
    private sealed class Recorder : Component
    {
        public required List<string> Log { get; init; }
        public override void OnTriggerEnter(Collider2D other) => Log.Add(Entity.Name + ">" + other.Entity.Name + "@" + Time.FrameCount);
    }

    private sealed class Pusher : Component
    {
        public required Rigidbody2D Body { get; init; }
        public int Every;
        public override void FixedUpdate()
        {
            int f = Time.FrameCount;
            if (f % Every == 0) Body.AddForce(new Vec2(0.5f, 2f));
            if (f % (Every * 3) == 0) Body.AddTorque(30f);
            if (f % (Every * 7) == 0) Body.MovePosition(new Vec2(-Body.Position.X, Body.Position.Y));
        }
    }

    private const int Count = 6_000;

    private static (List<string> Log, List<(Vec3, Vec3, Vec2, float)> Bodies, bool MovedInParallel) Run(bool parallel, bool nested)
    {
        var world = new World(new WorldOptions { Seed = 5, RethrowHookExceptions = true });
        world.GetService(_ => new WorkerPool(parallel ? 4 : 0));
        var physics = Physics2D.Of(world);
        physics.ParallelIntegrateThreshold = parallel ? 1000 : int.MaxValue;
        physics.ParallelGatherThreshold = int.MaxValue;
        physics.CellSize = 0.5f;
        var log = new List<string>();
        var rnd = new Random(11);
        var pool = world.CreateEntity("pool");
        pool.LocalPosition = new Vec3(0.25f, -0.5f, 0f);
        var bodies = new List<Rigidbody2D>();
        Entity? last = null;
        for (int i = 0; i < Count; i++)
        {
            // Every 50th body carries the next one as its child when nested: its moves must then wait their turn.
            var parent = nested && last != null && i % 50 == 1 ? last : pool;
            var e = world.CreateEntity("b" + i, parent);
            e.LocalPosition = new Vec3((float)rnd.NextDouble() * 16f - 8f, (float)rnd.NextDouble() * 16f - 8f, 0f);
            e.AddComponent(new CircleCollider2D { Radius = 0.1f, IsTrigger = true });
            var type = (i % 3) switch { 0 => BodyType.Dynamic, 1 => BodyType.Kinematic, _ => BodyType.Static };
            var b = e.AddComponent(new Rigidbody2D
            {
                BodyType = type,
                Velocity = new Vec2((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f),
                AngularVelocity = i % 4 == 0 ? 45f : 0f,
                Drag = 0.3f,
                GravityScale = 0.2f,
            });
            if (i % 5 == 0) e.AddComponent(new Pusher { Body = b, Every = 2 + i % 3 });
            e.AddComponent(new Recorder { Log = log });
            bodies.Add(b);
            last = e;
        }
        for (int f = 0; f < 40; f++) world.Step(1f / 60f);
        var result = new List<(Vec3, Vec3, Vec2, float)>();
        foreach (var b in bodies) result.Add((b.Entity.Position, b.Entity.EulerAngles, b.Velocity, b.AngularVelocity));
        return (log, result, physics.LastStepMovedInParallel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Parallel_integration_gives_the_single_thread_result(bool nested)
    {
        var one = Run(parallel: false, nested);
        var many = Run(parallel: true, nested);
        Assert.NotEmpty(one.Log);
        Assert.False(one.MovedInParallel);
        Assert.Equal(!nested, many.MovedInParallel); // a body under a moving body keeps the moves in order
        Assert.Equal(one.Bodies, many.Bodies);
        Assert.Equal(one.Log, many.Log);
    }
}
