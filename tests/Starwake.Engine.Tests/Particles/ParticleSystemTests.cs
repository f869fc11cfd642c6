/*
 * Exercises the particle system through worlds stepped by hand at 1/60 s, so each expected count
 * follows from a number of frames. A test builds a world, attaches one or more systems to
 * entities, steps, then reads the particle count, the alive and emitting flags, the particles
 * themselves or the draw list. The Burst and Run helpers cover the common case: one burst at time
 * zero, then a stretch of seconds turned into whole frames. Nothing is shared between tests, since
 * each creates its own worlds from a fixed seed.
 */
using Starwake.Engine.Particles;
using Starwake.Engine.Rendering;

namespace Starwake.Engine.Tests.Particles;

public class ParticleSystemTests
{
    private const float Dt = 1 / 60f;

    private static World NewWorld(int seed = 1) => new(new WorldOptions { Seed = seed, RethrowHookExceptions = true });

    /// <summary>
    /// The burst sits at time 0, so the first step after this call emits it; callers can still
    /// change speed, size or colour on the returned system before that step. The default duration
    /// of 0.1 s is six frames.
    /// </summary>
    private static ParticleSystem Burst(World w, string name, int count, float lifetime, Entity? parent = null, float duration = 0.1f)
    {
        var ps = new ParticleSystem { Duration = duration, StartLifetime = lifetime, SpriteId = "spark" };
        ps.Bursts.Add(new ParticleBurst(0f, count));
        return w.CreateEntity(name, parent).AddComponent(ps);
    }

    private static void Run(World w, float seconds)
    {
        // Rounding keeps a quotient that lands just under a whole number from losing a frame: 0.2
        // s gives 12 steps and 0.05 s gives 3.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) w.Step(Dt);
    }

    [Fact]
    public void A_burst_lives_its_lifetime_and_then_the_system_is_dead()
    {
        var w = NewWorld();
        var ps = Burst(w, "impact", 12, 0.25f);
        w.Step(Dt);
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsAlive());

        Run(w, 0.2f); // ≈ 0.217 s old
        Assert.Equal(12, ps.ParticleCount);
        // Three more frames make 16 since the start, about 0.267 s of stepped time against a
        // lifetime of 0.25 s.
        Run(w, 0.05f); // past 0.25 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Rate_emission_follows_the_rate_for_the_duration_only()
    {
        var w = NewWorld();
        var ps = w.CreateEntity("trail").AddComponent(new ParticleSystem { RateOverTime = 30f, Duration = 1f, StartLifetime = 10f });
        Run(w, 0.5f);
        // Half a second at 30 per second is 15 particles; the range allows one fewer because the
        // emission time is summed from float steps.
        Assert.InRange(ps.ParticleCount, 14, 15);
        Run(w, 1.5f);
        // Two seconds have passed but the duration is one, so emission ends near 30 instead of 60.
        // The 10 s lifetime means no particle has expired, so the live count equals the total
        // emitted.
        Assert.InRange(ps.ParticleCount, 29, 30);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive(false)); // particles still live
    }

    [Fact]
    public void A_looping_system_bursts_every_cycle_until_stopped_and_then_dies_out()
    {
        var w = NewWorld();
        var ps = w.CreateEntity("fountain").AddComponent(new ParticleSystem { Looping = true, Duration = 0.5f, StartLifetime = 0.3f });
        // Each 0.5 s cycle fires a quarter second in, so the bursts fall at 0.25, 0.75, 1.25 and
        // 1.75 s of the 120 frames.
        ps.Bursts.Add(new ParticleBurst(0.25f, 4));
        int bursts = 0, last = 0;
        for (int i = 0; i < 120; i++)
        {
            w.Step(Dt);
            // A rise in the count marks a burst. This works because particles live 0.3 s and
            // bursts are 0.5 s apart, so deaths from one burst cannot hide the births of the next.
            if (ps.ParticleCount > last) bursts++;
            last = ps.ParticleCount;
        }
        Assert.Equal(4, bursts); // two seconds, one burst per half second
        ps.Stop();
        Assert.False(ps.IsEmitting);
        // The last burst came at about 1.75 s and its particles end near 2.05 s, well before this
        // run reaches 2.5 s.
        Run(w, 0.5f);
        Assert.False(ps.IsAlive());
        // A further second spans two full cycles, so a loop that Stop had not ended would show new
        // particles along the way.
        Run(w, 1f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Capacity_caps_the_live_particles()
    {
        var w = NewWorld();
        var ps = new ParticleSystem { MaxParticles = 5, StartLifetime = 1f };
        ps.Bursts.Add(new ParticleBurst(0f, 20));
        w.CreateEntity("full").AddComponent(ps);
        w.Step(Dt);
        // The burst asks for 20 but only five fit; the excess is dropped and the burst still fills
        // the system to its limit.
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Alive_with_children_covers_a_finished_parent_and_a_live_child()
    {
        var w = NewWorld();
        var parent = Burst(w, "explosion", 3, 0.1f);
        var child = Burst(w, "smoke", 3, 1f, parent.Entity);
        // After 18 frames the parent's 0.1 s particles are gone while the child's 1 s particles
        // have most of their life left.
        Run(w, 0.3f);

        Assert.Equal(0, parent.ParticleCount);
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive(withChildren: true));
        // With no argument the children are included: the result matches the withChildren: true
        // call, not the false one above.
        Assert.True(parent.IsAlive());

        Run(w, 1f);
        Assert.False(child.IsAlive());
        Assert.False(parent.IsAlive(withChildren: true));
    }

    [Fact]
    public void An_inactive_child_does_not_keep_its_parent_alive()
    {
        var w = NewWorld();
        var parent = Burst(w, "explosion", 3, 0.1f);
        var child = Burst(w, "smoke", 3, 5f, parent.Entity);
        Run(w, 0.3f);
        Assert.True(parent.IsAlive());
        child.Entity.SetActive(false);
        // No step runs between the deactivation and this check, so the particles must be removed
        // by SetActive itself.
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_clear_removes_them()
    {
        var w = NewWorld();
        var parent = w.CreateEntity("jet").AddComponent(new ParticleSystem { Looping = true, RateOverTime = 60f, StartLifetime = 0.5f });
        var child = w.CreateEntity("glow", parent.Entity).AddComponent(new ParticleSystem { Looping = true, RateOverTime = 60f, StartLifetime = 0.5f });
        // Fifteen frames at 60 per second give about 15 particles in each system, all younger than
        // the 0.5 s lifetime.
        Run(w, 0.25f);
        int before = parent.ParticleCount;
        Assert.True(before > 0 && child.ParticleCount > 0);

        parent.Stop(); // with children
        Assert.False(parent.IsEmitting);
        Assert.False(child.IsEmitting);
        w.Step(Dt);
        // One step after Stop the oldest particle is about 0.27 s old, so some must remain, and
        // the count may not exceed the earlier one because nothing new is emitted.
        Assert.InRange(parent.ParticleCount, 1, before);
        Assert.True(parent.IsAlive());

        parent.Clear(withChildren: false);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(child.ParticleCount > 0);
        Assert.True(parent.IsAlive()); // the child's particles still live
        parent.Clear();
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Particles_stand_still_at_time_scale_zero()
    {
        var w = NewWorld();
        var ps = Burst(w, "frozen", 5, 0.2f);
        ps.StartSpeed = 2f;
        w.Step(Dt);
        var p0 = ps.Particles[0].Position;
        w.Time.TimeScale = 0f;
        // Two seconds of frames is ten times the 0.2 s lifetime, so the particles survive only if
        // ageing as well as movement follows the scaled time.
        Run(w, 2f);
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(p0, ps.Particles[0].Position);
        w.Time.TimeScale = 1f;
        Run(w, 0.3f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_speed_moves_them_along_local_up()
    {
        var w = NewWorld();
        var e = w.CreateEntity("gun");
        e.Position = new Vec3(1f, 0f, 0f);
        e.EulerAngles = new Vec3(0f, 0f, 90f); // local up points to −x
        var ps = new ParticleSystem { Shape = ParticleShape.Point, StartSpeed = 3f, StartLifetime = 5f, GravityModifier = 1f };
        ps.Bursts.Add(new ParticleBurst(0f, 1));
        e.AddComponent(ps);
        w.Step(Dt);
        Run(w, 0.5f);

        var p = ps.Particles[0];
        Assert.Equal(-3f, p.Velocity.X, 3);
        // Gravity acts for about 0.5 s, giving half its value as downward speed; one decimal
        // absorbs the frame in which the particle is born.
        Assert.Equal(-ParticleSystem.Gravity * 0.5f, p.Velocity.Y, 1);
        // At 3 units per second for 0.5 s the particle travels about 1.5 to the left, from x = 1
        // to −0.5; the bound of −0.4 leaves some slack.
        Assert.True(p.Position.X < 1f - 1.4f);
        Assert.True(p.Position.Y < -1f);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void Cone_directions_stay_within_the_angle_of_local_up(float angle)
    {
        var w = NewWorld();
        var ps = new ParticleSystem { Shape = ParticleShape.Cone, ShapeAngle = angle, StartSpeed = 1f, StartLifetime = 1f };
        ps.Bursts.Add(new ParticleBurst(0f, 100));
        w.CreateEntity("cone").AddComponent(ps);
        w.Step(Dt);

        float widest = 0f;
        foreach (var p in ps.Particles)
        {
            // Negating X and passing Y second measures the angle from local up rather than from
            // the X axis: a velocity of (0, 1) gives 0° and (−1, 0) gives 90°.
            float off = MathF.Abs(MathF.Atan2(-p.Velocity.X, p.Velocity.Y) * Mathf.Rad2Deg);
            widest = MathF.Max(widest, off);
        }
        Assert.True(widest <= angle + 0.01f, $"{widest} > {angle}");
        // The lower bound rejects a cone that has collapsed to a line: among 100 directions the
        // widest must pass 16° for a 20° cone and 48° for a 60° one.
        Assert.True(widest > angle * 0.8f, $"directions do not spread: {widest}");
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        ParticleSystem Make(World w)
        {
            var ps = new ParticleSystem { Shape = ParticleShape.Circle, ShapeRadius = 1f, StartSpeed = new ParticleRange(1f, 4f), StartLifetime = 2f };
            ps.Bursts.Add(new ParticleBurst(0f, 10));
            return w.CreateEntity("fx").AddComponent(ps);
        }
        // Each system gets its own world, so the draws of one cannot shift the random sequence of
        // another. Start position and speed both vary, which makes a different seed visible in the
        // position.
        var a = Make(NewWorld(5));
        var b = Make(NewWorld(5));
        var c = Make(NewWorld(6));
        for (int i = 0; i < 10; i++) { a.World.Step(Dt); b.World.Step(Dt); c.World.Step(Dt); }
        Assert.Equal(a.Particles[3].Position, b.Particles[3].Position);
        Assert.NotEqual(a.Particles[3].Position, c.Particles[3].Position);
    }

    [Fact]
    public void A_pooled_effect_plays_again_on_each_activation()
    {
        var w = NewWorld();
        var ps = Burst(w, "impact", 6, 0.1f);
        Run(w, 0.3f);
        Assert.False(ps.IsAlive());
        ps.Entity.SetActive(false);
        ps.Entity.SetActive(true);
        // The restart is visible before any step: the system counts as alive although its burst
        // has yet to be emitted.
        Assert.True(ps.IsAlive());
        w.Step(Dt);
        Assert.Equal(6, ps.ParticleCount);
    }

    [Fact]
    public void Particles_draw_as_sprites_that_shrink_and_fade_over_life()
    {
        var w = NewWorld();
        var ps = Burst(w, "flash", 1, 1f);
        ps.StartSpeed = 0f;
        ps.StartSize = 2f;
        ps.SizeOverLifeStart = 1f;
        ps.SizeOverLifeEnd = 0f;
        ps.ColorOverLife = ColorGradient.FadeOut(Color.Red);
        ps.Additive = true;
        ps.SortingLayer = SortingLayers.Foreground;
        w.Step(Dt);
        // With the step above this is 31 frames, about 0.52 of the 1 s life. Size 2 shrunk by half
        // is close to 1 and alpha is close to 0.5, hence the comparisons to one decimal below.
        Run(w, 0.5f);

        var r = RenderService.Of(w);
        Assert.Equal(1, r.DrawList.Count);
        var it = r.DrawList[0];
        Assert.Equal("spark", it.SpriteId);
        Assert.True(it.Additive);
        Assert.Equal(SortingLayers.Foreground, it.SortingLayer);
        Assert.Equal(1f, it.Size.X, 1);
        Assert.Equal(0.5f, it.Tint.A, 1);
        Assert.Equal(1f, it.Tint.R);
        Assert.Same(ps, it.Source);
    }
}
