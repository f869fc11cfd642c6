/*
 * Runs one seeded scene with different worker counts and thresholds and compares the logs, draw
 * lists and contact counts for exact equality. Run builds and steps the scene and returns plain
 * values, so results from separate worlds can be compared. A second test drives the worker pool
 * alone, covering a chunk that throws and the coverage of the index range.
 */
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Engine.Threading;

namespace Starwake.Engine.Tests.Physics;

/// <summary>
/// Above the parallel threshold the shape pass and the sprite refresh run across worker threads: contacts, their
/// order and the draw list must be exactly those of the same world run on one thread.
/// </summary>
public class ParallelGatherTests
{
    private sealed class Recorder : Component
    {
        public required List<string> Log { get; init; }
        /// <summary>
        /// The list keeps the order of calls and each entry carries its frame, so a contact that
        /// arrives early, late or out of turn makes two logs differ.
        /// </summary>
        public override void OnTriggerEnter(Collider2D other) => Log.Add(Entity.Name + ">" + other.Entity.Name + "@" + Time.FrameCount);
    }

    /// <summary>
    /// Moves and turns each entity every frame, so shapes and sprites have to be refreshed
    /// throughout the run; 20 frames turn them by 30°.
    /// </summary>
    private sealed class Drift : Component
    {
        public Vec2 V;
        public override void Update()
        {
            var p = Entity.LocalPosition;
            Entity.LocalPosition = new Vec3(p.X + V.X * Time.DeltaTime, p.Y + V.Y * Time.DeltaTime, 0f);
            Entity.LocalEulerAngles = new Vec3(0f, 0f, Entity.RawLocalEulerAngles.Z + 90f * Time.DeltaTime);
        }
    }

    private const int Count = 6_000;

    private static (List<string> Log, List<(Vec2, Vec2, float)> Draws, int Contacts) Run(int workers, bool serialPaths = false)
    {
        var world = new World(new WorldOptions { Seed = 9, RethrowHookExceptions = true });
        // Registered before the physics and render services are first requested, so that this pool
        // is the one the world holds.
        world.GetService(_ => new WorkerPool(workers));
        var physics = Physics2D.Of(world);
        var render = RenderService.Of(world);
        // The parallel paths from a small count, so the test stays quick; or never.
        physics.ParallelGatherThreshold = serialPaths ? int.MaxValue : 1000;
        render.ParallelThreshold = serialPaths ? int.MaxValue : 1000;
        physics.CellSize = 0.5f;
        physics.Gravity = Vec2.Zero;
        int bullet = physics.Layers.Define("Bullet");
        int target = physics.Layers.Define("Target");
        physics.SetLayerCollision(bullet, bullet, false);
        var log = new List<string>();
        var rnd = new Random(4);
        var pool = world.CreateEntity("pool");
        int n = Count;
        for (int i = 0; i < n; i++)
        {
            // Indices 0, 97, 194 and so on make 62 targets among 6000 entities. Targets sit at the
            // root and bullets under the pool entity, so both kinds of parentage are covered.
            bool isTarget = i % 97 == 0;
            var e = world.CreateEntity((isTarget ? "t" : "b") + i, isTarget ? null : pool);
            e.Layer = isTarget ? target : bullet;
            e.LocalPosition = new Vec3((float)rnd.NextDouble() * 20f - 10f, (float)rnd.NextDouble() * 20f - 10f, 0f);
            e.AddComponent(new SpriteRenderer { SpriteId = "dot", Size = new Vec2(0.1f, 0.2f) });
            if (i % 5 == 0) e.AddComponent(new BoxCollider2D { Size = new Vec2(0.1f, 0.3f), IsTrigger = true });
            else e.AddComponent(new CircleCollider2D { Radius = isTarget ? 0.3f : 0.05f, IsTrigger = true });
            e.AddComponent(new Recorder { Log = log });
            e.AddComponent(new Drift { V = new Vec2((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f) });
        }
        render.Camera.Position = new Vec3(2f, 1f, -10f); // part of the field is culled
        for (int f = 0; f < 20; f++) world.Step(1f / 60f);
        var draws = new List<(Vec2, Vec2, float)>();
        for (int i = 0; i < render.DrawList.Count; i++)
        {
            ref readonly var it = ref render.DrawList[i];
            // Copying position, size and rotation into a tuple lets the lists be compared by value
            // and leaves out references that differ between worlds.
            draws.Add((it.Position, it.Size, it.Rotation));
        }
        return (log, draws, physics.ContactCount);
    }

    [Fact]
    public void Parallel_passes_give_the_single_thread_result()
    {
        // Three set-ups: thresholds never reached, four workers with low thresholds, and low
        // thresholds with no workers at all.
        var one = Run(0, serialPaths: true);
        var many = Run(4);
        var single = Run(0);
        Assert.Equal(one.Log, single.Log);
        Assert.Equal(one.Draws, single.Draws);
        Assert.NotEmpty(one.Log);
        Assert.True(one.Contacts > 0);
        Assert.Equal(one.Log, many.Log);
        Assert.Equal(one.Contacts, many.Contacts);
        Assert.Equal(one.Draws, many.Draws);
        // Between 600 and 5400 sprites must be drawn, so the comparison covers both culled and
        // visible ones.
        Assert.InRange(one.Draws.Count, Count / 10, Count - Count / 10); // some sprites were culled, most not
    }

    [Fact]
    public void A_failing_chunk_is_rethrown_after_the_others_finish()
    {
        var pool = new WorkerPool(3);
        int done = 0;
        var ex = Assert.Throws<AggregateException>(() => pool.For(10_000, 100, (s, e) =>
        {
            // The count is raised before the throw, so the failing chunk is included and the total
            // reaches 10,000 only if the other chunks also ran. Chunks may run on different
            // threads, hence the interlocked add.
            Interlocked.Add(ref done, e - s);
            if (s == 0) throw new InvalidOperationException("boom");
        }));
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.Equal(10_000, done);
        // The pool is usable afterwards, and every index is visited once.
        var seen = new int[50_000];
        // The plain increment relies on chunks not overlapping; a skipped index would stay at 0
        // and a repeated one would exceed 1.
        pool.For(seen.Length, 1000, (s, e) => { for (int i = s; i < e; i++) seen[i]++; });
        Assert.All(seen, v => Assert.Equal(1, v));
    }
}
