/*
 * Measures the managed memory allocated on the current thread while frames are built, once for the
 * animator, particle and render systems called directly and once for whole world steps. BusyWorld
 * makes the scene for both tests: moving sprites, a line, an animated ship, two particle systems
 * and a screen text contributor. Both measurements start after 600 warm-up steps, so that buffer
 * growth and first-call costs fall outside the 100 measured frames. The size of the draw list is
 * checked too, since a scene that drew nothing could pass the allocation check.
 */
using Starwake.Engine.Animation;
using Starwake.Engine.Particles;
using Starwake.Engine.Rendering;

namespace Starwake.Engine.Tests.Rendering;

public class RenderAllocationTests
{
    [Fact]
    public void Building_the_frame_allocates_nothing_in_steady_state()
    {
        var w = BusyWorld(out var moving);
        var r = RenderService.Of(w);
        var particles = ParticleService.Of(w);
        var animators = AnimatorService.Of(w);
        // 600 steps of 1/60 s are ten seconds, well past the bursts at 0.1 s and many particle
        // lifetimes of 0.2 to 0.6 s, so the particle counts have levelled out before measuring.
        for (int i = 0; i < 600; i++) w.Step(1 / 60f);

        // Drive the three systems directly: the clock keeps the last frame's delta.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 100; f++)
        {
            // No Step runs in this loop, so Spinner moves nothing; writing the positions by hand
            // keeps the builds from seeing an unchanged scene. The reach of 2 by 4 units stays
            // inside the camera's view.
            for (int i = 0; i < moving.Count; i++) moving[i].Position = new Vec3(MathF.Sin(f + i) * 2f, MathF.Cos(f * 0.3f + i) * 4f, 0f);
            animators.Tick();
            particles.Tick();
            r.Build();
        }
        // Taken before the asserts, whose interpolated message allocates.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(r.DrawList.Count > 300, $"only {r.DrawList.Count} items drawn");
        Assert.True(particles.SystemCount == 2 && animators.AnimatorCount == 1);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void Renderers_particles_and_animators_add_no_allocation_to_a_whole_frame()
    {
        // Compared with a bare world running the same systems, so only what this work adds is measured.
        var bare = new World(new WorldOptions { Seed = 7, RethrowHookExceptions = true });
        RenderService.Of(bare);
        ParticleService.Of(bare);
        AnimatorService.Of(bare);
        var busy = BusyWorld(out _);

        long bareBytes = StepAndMeasure(bare);
        long busyBytes = StepAndMeasure(busy);

        Assert.True(RenderService.Of(busy).DrawList.Count > 300);
        // Equality rather than zero: whatever a bare step allocates is allowed, and anything the
        // busy scene adds shows up as a difference.
        Assert.Equal(bareBytes, busyBytes);
    }

    private static long StepAndMeasure(World w)
    {
        for (int i = 0; i < 600; i++) w.Step(1 / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) w.Step(1 / 60f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static World BusyWorld(out List<Entity> moving)
    {
        var w = new World(new WorldOptions { Seed = 7, RethrowHookExceptions = true });
        moving = new List<Entity>();
        var root = w.CreateEntity("field");
        for (int i = 0; i < 300; i++)
        {
            var e = w.CreateEntity("s" + i, root);
            e.AddComponent(new SpriteRenderer { SpriteId = "bullet", SortingLayer = i % 4 * 10, Order = i % 7 });
            e.AddComponent(new Spinner { Phase = i * 0.37f });
            moving.Add(e);
        }
        var beam = w.CreateEntity("beam").AddComponent(new LineRenderer { SpriteId = "beam", Width = 0.2f });
        beam.SetPosition(1, new Vec3(0f, 6f, 0f));

        var clip = new AnimationClip("pulse", 0.5f, loop: true)
            .KeyTint(0f, Color.White).KeyTint(0.25f, Color.Red).KeyTint(0.5f, Color.White)
            .KeyScale(0f, Vec3.One).KeyScale(0.25f, new Vec3(1.5f, 1.5f, 1f)).KeyScale(0.5f, Vec3.One);
        var controller = new AnimatorController("pulse");
        var idle = controller.AddState("idle", clip);
        controller.AddState("hit").AddTransition(idle).AfterExitTime();
        var ship = w.CreateEntity("ship");
        ship.AddComponent(new SpriteRenderer { SpriteId = "ship" });
        ship.AddComponent(new Animator { Controller = controller });

        for (int i = 0; i < 2; i++)
        {
            var fx = w.CreateEntity("fx" + i).AddComponent(new ParticleSystem
            {
                SpriteId = "spark", Looping = true, RateOverTime = 120f, StartLifetime = new ParticleRange(0.2f, 0.6f),
                StartSpeed = new ParticleRange(1f, 3f), Shape = ParticleShape.Circle, ShapeRadius = 0.5f,
                GravityModifier = 0.2f, ColorOverLife = ColorGradient.FadeOut(Color.Cyan), SizeOverLifeEnd = 0f,
            });
            fx.Bursts.Add(new ParticleBurst(0.1f, 20));
        }

        RenderService.Of(w).AddContributor(0, list =>
        {
            ref var it = ref list.Add();
            it.Space = DrawSpace.Screen;
            it.Kind = DrawKind.Text;
            it.Text = "SCORE";
        });
        return w;
    }
}
