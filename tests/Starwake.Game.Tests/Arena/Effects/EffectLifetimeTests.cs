/*
 * Measures how long effects stay in play and checks that they end up in the pool. Rig gives each
 * test a fresh world stepped at 0.02 seconds, and SecondsInPlay steps it until an entity goes
 * inactive. FreeCount then shows whether the entity went back under its template. Covered are
 * effects ended by a timer, by their particles or by a direct call, followed by the ship's own
 * effects.
 */
using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Particles;
using Starwake.Engine.Storage;
using Starwake.Game.Arena.Effects;
using Starwake.Game.Composition.Templates.Player;

namespace Starwake.Game.Tests.Arena.Effects;

public sealed class EffectLifetimeTests
{
    private static (World world, HeadlessHost host) Rig()
    {
        // Preferences stay in memory, so the tests neither read nor change stored ones.
        var world = new World(new WorldOptions { Seed = 5, RethrowHookExceptions = true, Prefs = PrefStore.InMemory() });
        var host = new HeadlessHost(world, 0.02f);
        host.Step();
        return (world, host);
    }

    private static readonly EntityTemplate TimedEffect = new("TimedEffect", w =>
    {
        var e = new Entity(w, "TimedEffect");
        e.AddComponent(new DestroyEffect { TimeOff = 0.5f });
        return e;
    });

    private static EntityTemplate Impact(float lifetime) => new("Impact", w =>
    {
        var e = new Entity(w, "Impact");
        var ps = new ParticleSystem { Duration = 0.05f, StartLifetime = lifetime, StartSpeed = 1f };
        // The five particles all start at time 0, so the last one dies after the given lifetime;
        // the shorter Duration does not cut them off.
        ps.Bursts.Add(new ParticleBurst(0f, 5));
        e.AddComponent(ps);
        e.AddComponent(new ExplosionBullet());
        return e;
    });

    private static float SecondsInPlay(World world, HeadlessHost host, Entity e, float limit)
    {
        // Counts from this call and not from the spawn, so call it before stepping the host.
        // Hitting the limit fails the assertion instead of returning a time.
        float start = world.Time.Now;
        Assert.True(host.StepUntil(() => !e.ActiveSelf, limit));
        return world.Time.Now - start;
    }

    [Fact]
    public void Timed_effect_returns_to_the_pool_its_time_after_every_spawn()
    {
        var (world, host) = Rig();
        // The second round gets the pooled entity back, so it shows that the timer starts anew.
        // The free count stays 1 in both rounds; a second copy would make it 2.
        for (int round = 0; round < 2; round++)
        {
            var e = world.Pool.Spawn(TimedEffect, new Vec3(1f, 2f, 0f), null);
            Assert.Equal(0.5f, SecondsInPlay(world, host, e, 2f), 2);
            Assert.Equal(1, world.Pool.FreeCount(TimedEffect));
            host.StepFrames(5);
        }
    }

    [Fact]
    public void Impact_returns_at_the_first_tenth_of_a_second_check_after_its_particles_die()
    {
        var (world, host) = Rig();
        var template = Impact(0.25f);
        var e = world.Pool.Spawn(template, Vec3.Zero, null);
        // The check comes every 0.1 seconds. With particles living 0.25 seconds it still finds
        // some at 0.2 and none at 0.3.
        Assert.Equal(0.3f, SecondsInPlay(world, host, e, 2f), 2);
        Assert.Equal(1, world.Pool.FreeCount(template));

        var again = world.Pool.Spawn(template, Vec3.Zero, null);
        Assert.Same(e, again);
        Assert.Equal(0.3f, SecondsInPlay(world, host, again, 2f), 2);
    }

    [Fact]
    public void Boss_explosion_leaves_when_its_animation_says_so()
    {
        var (world, host) = Rig();
        var template = new EntityTemplate("BossBoom", w =>
        {
            var e = new Entity(w, "BossBoom");
            e.AddComponent(new ExplosionBoss());
            return e;
        });
        var boom = world.Pool.Spawn(template, Vec3.Zero, null);
        // One second passes with nothing to end the effect, so it has to be still in play.
        host.StepFrames(50);
        Assert.True(boom.ActiveSelf);
        // Called directly in place of the animation; the entity must be inactive at once, without
        // another step.
        boom.GetComponent<ExplosionBoss>()!.DestroyParentObject();
        Assert.False(boom.ActiveSelf);
        Assert.Equal(1, world.Pool.FreeCount(template));
    }

    [Fact]
    public void The_ships_impact_and_bomb_effects_leave_play_by_themselves()
    {
        var (world, host) = Rig();
        var impact = world.Pool.Spawn(PlayerEffects.ImpactPlayerBullet, Vec3.Zero, null);
        var bomb = world.Pool.Spawn(PlayerEffects.BombExplosion, Vec3.Zero, null);
        // Both effects play at the same time, so the wait for the bomb below begins when the
        // impact is already gone.
        Assert.InRange(SecondsInPlay(world, host, impact, 1f), 0.15f, 0.45f);
        Assert.True(host.StepUntil(() => !bomb.ActiveSelf, 2f));
        Assert.Equal(1, world.Pool.FreeCount(PlayerEffects.BombExplosion));
    }

    [Fact]
    public void Death_explosion_particles_die_out_in_about_one_and_a_half_seconds()
    {
        var (world, host) = Rig();
        // Made with Instantiate and not spawned from the pool, yet it is expected to be counted
        // there when it ends.
        var e = world.Instantiate(PlayerEffects.DeathExplosion, Vec3.Zero);
        var ps = e.GetComponent<ParticleSystem>()!;
        host.StepFrames(50);
        Assert.True(ps.IsAlive(true));
        Assert.True(host.StepUntil(() => !e.ActiveSelf, 1f));
        // Reads the world's clock directly. That works because the effect was made after a single
        // step, 0.02 seconds in.
        Assert.InRange(world.Time.Now, 1.1f, 1.6f);
        Assert.Equal(1, world.Pool.FreeCount(PlayerEffects.DeathExplosion));
    }

    [Fact]
    public void A_death_explosion_from_the_pool_plays_again_as_long_as_a_new_one()
    {
        var (world, host) = Rig();
        var first = world.Pool.Spawn(PlayerEffects.DeathExplosion, Vec3.Zero, null);
        Assert.True(host.StepUntil(() => !first.ActiveSelf, 2f));

        // The first explosion has already used up time, so the second is measured from here.
        float start = world.Time.Now;
        var again = world.Pool.Spawn(PlayerEffects.DeathExplosion, new Vec3(1f, 2f, 0f), null);
        Assert.Same(first, again);
        Assert.Equal(new Vec3(1f, 2f, 0f), again.Position);
        var systems = again.GetComponentsInChildren<ParticleSystem>();
        // Fixes the number of systems first, since the check on all of them below would also pass
        // on an empty list.
        Assert.Equal(4, systems.Count);
        host.StepFrames(5);
        // Asks the systems one by one, so a single one that fails to restart is named even while
        // the others play.
        Assert.All(systems, ps => Assert.True(ps.IsAlive(false), $"{ps.Entity.Name} does not play again"));
        Assert.True(host.StepUntil(() => !again.ActiveSelf, 2f));
        Assert.InRange(world.Time.Now - start, 1.1f, 1.6f);
        Assert.Equal(1, world.Pool.FreeCount(PlayerEffects.DeathExplosion));
    }
}
