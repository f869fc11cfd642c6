/*
 * Checks 2D trigger contacts in two ways: against a slow all-pairs overlap test, and for memory
 * allocated once the simulation is warm. In the first test the colliders report what they touch
 * into one shared set, which is cleared before each step and then compared with the overlaps that
 * were absent a step earlier. The set from one step is carried to the next as the baseline, so the
 * steps must be checked in order. The second test drives the physics service directly, so only
 * simulation and contact hooks are measured.
 */
using Starwake.Engine.Physics;

namespace Starwake.Engine.Tests.Physics;

/// <summary>
/// The spatial hash against a brute-force reference: moving trigger bullets, targets, walls spanning many cells and
/// a layer matrix; every step the contacts the engine begins must be exactly the pairs that newly overlap.
/// </summary>
public class BroadphaseReferenceTests
{
    /// <summary>
    /// All instances write to the same set, so a pair is recorded once from each side, as (a, b)
    /// and (b, a). Contacts are keyed by entity name, which is why the names in this test must be
    /// unique.
    /// </summary>
    private sealed class Counter : Component
    {
        public required HashSet<(string, string)> Begun { get; init; }

        public override void OnTriggerEnter(Collider2D other)
        {
            // Directed: each side of a contact hears it exactly once.
            var pair = (Entity.Name, other.Entity.Name);
            Assert.True(Begun.Add(pair), $"{pair} heard twice in one step");
        }
    }

    /// <summary>
    /// A plain description of a shape for the reference check. Circles use R and boxes use the half
    /// extents Hx and Hy; the unused values are 0. Position is not held here but read from the
    /// entity, so it follows the movement.
    /// </summary>
    private sealed record Body(string Name, Entity Entity, int Layer, bool Circle, float R, float Hx, float Hy)
    {
        public bool Trigger => Entity.GetComponent<Collider2D>()!.IsTrigger;
    }

    /// <summary>
    /// Off clears SplitQueryLayers and the other two values set it. Threads also registers a pool
    /// of three workers and lowers the gather threshold.
    /// </summary>
    public enum Split
    {
        /// <summary>Every collider binned.</summary>
        Off,
        /// <summary>The engine's choice on one thread: the bullets look the grid up when it has more cells than bullets.</summary>
        OneThread,
        /// <summary>The bullets look the targets and walls up, split across threads from a low count.</summary>
        Threads,
    }

    [Theory]
    [InlineData(1f, 1, true, Split.Off, false)]
    [InlineData(3f, 3, true, Split.Off, false)]
    [InlineData(0.05f, 2, false, Split.Off, false)] // many more cells than entries: the hashed cell table
    [InlineData(1f, 1, true, Split.OneThread, false)] // fewer cells than bullets: binned
    [InlineData(0.05f, 2, false, Split.OneThread, true)] // more cells than bullets: the bullets look the grid up
    [InlineData(1f, 1, true, Split.Threads, true)]
    [InlineData(0.05f, 2, false, Split.Threads, true)]
    public void Begun_contacts_match_brute_force_every_step(float cellSize, int seed, bool denseGrid, Split split, bool bulletsQuery)
    {
        var world = new World(new WorldOptions { Seed = seed, RethrowHookExceptions = true });
        // GetService hands back the existing instance once there is one, so the pool has to be
        // registered before anything else asks for it.
        if (split == Split.Threads) world.GetService(_ => new Threading.WorkerPool(3));
        var physics = Physics2D.Of(world);
        // The 1200 bullets are well above 200, so this workload is large enough for the parallel
        // path.
        if (split == Split.Threads) physics.ParallelGatherThreshold = 200;
        physics.SplitQueryLayers = split != Split.Off;
        physics.CellSize = cellSize;
        int bulletLayer = physics.Layers.Define("Bullet");
        int targetLayer = physics.Layers.Define("Target");
        int wallLayer = physics.Layers.Define("Wall");
        // Bullets ignore each other and so do walls, leaving bullet–target, bullet–wall,
        // target–target and target–wall pairs.
        physics.SetLayerCollision(bulletLayer, bulletLayer, false);
        physics.SetLayerCollision(wallLayer, wallLayer, false);

        var rnd = new Random(seed);
        var begun = new HashSet<(string, string)>();
        var bodies = new List<Body>();

        Entity Make(string name, int layer, float x, float y)
        {
            var e = world.CreateEntity(name);
            e.Layer = layer;
            e.Position = new Vec3(x, y, 0);
            e.AddComponent(new Counter { Begun = begun });
            return e;
        }

        for (int i = 0; i < 1200; i++)
        {
            var e = Make($"b{i:0000}", bulletLayer, rnd.NextSingle() * 12 - 6, rnd.NextSingle() * 20 - 10);
            float r = 0.05f + rnd.NextSingle() * 0.1f;
            e.AddComponent(new CircleCollider2D { Radius = r });
            float a = rnd.NextSingle() * MathF.Tau, speed = 1f + rnd.NextSingle() * 5f;
            // Speeds run from 1 to 6 units per second, at most 0.12 per step of 0.02 s, so bullets
            // drift in and out of contact over several steps.
            e.AddComponent(new Rigidbody2D { IsKinematic = true, Velocity = new Vec2(MathF.Cos(a) * speed, MathF.Sin(a) * speed) });
            bodies.Add(new Body(e.Name, e, bulletLayer, true, r, 0, 0));
        }
        for (int i = 0; i < 30; i++)
        {
            var e = Make($"t{i:00}", targetLayer, rnd.NextSingle() * 12 - 6, rnd.NextSingle() * 20 - 10);
            // Every third target is a box and every even one a trigger, so both shapes occur with
            // both settings: 0 is a trigger box, 3 a solid box, 2 a trigger circle, 1 a solid
            // circle.
            if (i % 3 == 0)
            {
                float hx = 0.2f + rnd.NextSingle() * 0.4f, hy = 0.2f + rnd.NextSingle() * 0.4f;
                e.AddComponent(new BoxCollider2D { Size = new Vec2(hx * 2, hy * 2), IsTrigger = i % 2 == 0 });
                bodies.Add(new Body(e.Name, e, targetLayer, false, 0, hx, hy));
            }
            else
            {
                float r = 0.2f + rnd.NextSingle() * 0.5f;
                e.AddComponent(new CircleCollider2D { Radius = r, IsTrigger = i % 2 == 0 });
                bodies.Add(new Body(e.Name, e, targetLayer, true, r, 0, 0));
            }
            e.AddComponent(new Rigidbody2D { IsKinematic = true, Velocity = new Vec2(rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f) });
        }
        // The walls have no body and never move. The tall one is 22 units high, which is 440 cells
        // at a cell size of 0.05, so it tests entries that span many cells.
        foreach (var (name, x, y, w, h) in new[] { ("wallL", -6f, 0f, 0.4f, 22f), ("wallB", 0f, -10f, 14f, 0.4f) })
        {
            var e = Make(name, wallLayer, x, y);
            e.AddComponent(new BoxCollider2D { Size = new Vec2(w, h), IsTrigger = false });
            bodies.Add(new Body(name, e, wallLayer, false, 0, w / 2, h / 2));
        }

        {
            // A sweeping beam on the bullet layer: among the colliders that look the grid up, or too big for it.
            var e = Make("beam", bulletLayer, 0f, -9f);
            e.AddComponent(new BoxCollider2D { Size = new Vec2(13f, 0.6f) });
            // At 12 units per second the beam climbs 0.24 per step, from y = −9 to about 5.4 in 60
            // steps, and so sweeps across most of the targets.
            e.AddComponent(new Rigidbody2D { IsKinematic = true, Velocity = new Vec2(0f, 12f) });
            bodies.Add(new Body("beam", e, bulletLayer, false, 0, 6.5f, 0.3f));
        }

        var previous = new HashSet<(string, string)>();
        int totalBegun = 0;
        for (int step = 0; step < 60; step++)
        {
            // Without this, a pair that parts and meets again in a later step would trip the
            // duplicate check in Counter.
            begun.Clear();
            world.Step(0.02f);

            // Positions are read after the step, so the reference describes the state the step
            // ended in.
            var now = BruteForceOverlaps(bodies, physics);
            var expected = new HashSet<(string, string)>(now);
            // Only pairs that did not overlap a step ago should begin. At the first step the
            // previous set is empty, so every overlap counts as new.
            expected.ExceptWith(previous);
            // The reference holds each pair once while the hooks report both directions, so the
            // mirrored pairs are added. The copy is needed because a set cannot grow while it is
            // being enumerated.
            foreach (var (a, b) in expected.ToList()) expected.Add((b, a));
            Assert.True(expected.SetEquals(begun),
                $"step {step}: missing [{string.Join(", ", expected.Except(begun).Take(5))}] extra [{string.Join(", ", begun.Except(expected).Take(5))}]");
            // The contact count includes pairs that go on touching, so it is compared with all
            // current overlaps and not just the new ones.
            Assert.Equal(now.Count, physics.ContactCount);
            Assert.Equal(denseGrid, physics.LastStepUsedDenseGrid);
            // From the second step on (the first has no counts to choose by), only the bullets query.
            if (step > 0) Assert.Equal(bulletsQuery ? 1u << bulletLayer : 0u, physics.LastStepQueryLayers);
            totalBegun += begun.Count / 2;
            previous = now;
        }
        // Guards against a run that passes because hardly anything touched.
        Assert.True(totalBegun > 100, $"workload too sparse: {totalBegun} contacts");
    }

    /// <summary>
    /// Visits each unordered pair once, about 760,000 for the 1233 bodies. Names are put in ordinal
    /// order so that a pair has the same key at each step and can be subtracted from the previous
    /// set.
    /// </summary>
    private static HashSet<(string, string)> BruteForceOverlaps(List<Body> bodies, Physics2D physics)
    {
        var set = new HashSet<(string, string)>();
        var trigger = bodies.Select(b => b.Trigger).ToArray();
        for (int i = 0; i < bodies.Count; i++)
            for (int j = i + 1; j < bodies.Count; j++)
            {
                var a = bodies[i];
                var b = bodies[j];
                if (!physics.GetLayerCollision(a.Layer, b.Layer)) continue;
                // A trigger contact needs a trigger on at least one side, so two solid colliders
                // are left out even when they overlap.
                if (!(trigger[i] || trigger[j])) continue;
                if (!Overlap(a, b)) continue;
                set.Add(string.CompareOrdinal(a.Name, b.Name) < 0 ? (a.Name, b.Name) : (b.Name, a.Name));
            }
        return set;
    }

    // Independent of the engine's shape code: circles and axis-aligned boxes only.
    private static bool Overlap(Body a, Body b)
    {
        Vec3 pa = a.Entity.Position, pb = b.Entity.Position;
        double dx = (double)pb.X - pa.X, dy = (double)pb.Y - pa.Y;
        // Squared distances avoid a square root, and the inclusive comparison means that shapes
        // which just touch count as overlapping.
        if (a.Circle && b.Circle) return dx * dx + dy * dy <= (double)(a.R + b.R) * (a.R + b.R);
        if (!a.Circle && !b.Circle) return Math.Abs(dx) <= a.Hx + b.Hx && Math.Abs(dy) <= a.Hy + b.Hy;
        var (box, circle, sx, sy) = a.Circle ? (b, a, dx, dy) : (a, b, -dx, -dy);
        // (sx, sy): circle centre relative to the box centre
        double qx = Math.Max(Math.Abs(sx) - box.Hx, 0), qy = Math.Max(Math.Abs(sy) - box.Hy, 0);
        return qx * qx + qy * qy <= (double)circle.R * circle.R;
    }

    [Fact]
    public void A_steady_workload_steps_without_allocating()
    {
        var world = new World(new WorldOptions { Seed = 3, RethrowHookExceptions = true });
        var physics = Physics2D.Of(world);
        int bullet = physics.Layers.Define("Bullet");
        physics.SetLayerCollision(bullet, bullet, false);
        var hits = new List<string>();
        var rnd = new Random(3);
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < 2000; i++)
        {
            var e = world.CreateEntity("b");
            e.Layer = bullet;
            e.Position = new Vec3(rnd.NextSingle() * 10 - 5, rnd.NextSingle() * 10 - 5, 0);
            e.AddComponent(new CircleCollider2D { Radius = 0.08f });
            bodies.Add(e.AddComponent(new Rigidbody2D { IsKinematic = true, Velocity = new Vec2(rnd.NextSingle() * 4 - 2, rnd.NextSingle() * 4 - 2) }));
        }
        // A one-element array gives all counters a shared number they can raise without
        // allocating.
        var count = new int[1];
        for (int i = 0; i < 32; i++)
        {
            var e = world.CreateEntity("t");
            e.Position = new Vec3(rnd.NextSingle() * 10 - 5, rnd.NextSingle() * 10 - 5, 0);
            e.AddComponent(new CircleCollider2D { Radius = 0.4f });
            e.AddComponent(new HitCounter(count));
        }

        void Run(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                // Each call to Run(100) flips the velocities ten times, so bodies end near where
                // they began with their first velocity. The measured run therefore retraces the
                // warm-up, and buffers that grew there are large enough.
                if (s % 10 == 0) foreach (var b in bodies) b.Velocity = -b.Velocity; // back and forth: a bounded, steady workload
                physics.Simulate(0.02f);
            }
        }

        Run(100); // warm: every buffer at its size
        int warm = count[0];
        // This counter covers the calling thread only, and it is read right around the run so that
        // setup and assertions stay out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Zero allocation would mean little if nothing touched, so contacts must also have begun
        // during the measured steps.
        Assert.True(count[0] > warm, "no contacts in the measured steps");
        Assert.Equal(0, allocated);
    }

    private sealed class HitCounter(int[] count) : Component
    {
        public override void OnTriggerEnter(Collider2D other) => count[0]++;
    }
}
