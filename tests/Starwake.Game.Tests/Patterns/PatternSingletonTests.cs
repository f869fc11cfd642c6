/*
 * Checks how ShotClock, RoutineRunner and BulletPool are resolved through their static Of(world)
 * call: one instance per world, made on demand, found again later and replaced once destroyed.
 * Four tests work on bare worlds and compare instances by reference. The last goes through
 * PatternRig and fires real patterns in two worlds, so the separation is shown for bullets in
 * flight as well as for the service objects.
 */
using Starwake.Engine;
using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Patterns;

public sealed class PatternSingletonTests
{
    [Fact]
    public void Each_service_is_made_on_first_use_as_an_entity_named_after_it()
    {
        var w = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true });
        var clock = ShotClock.Of(w);
        var runner = RoutineRunner.Of(w);
        var pool = BulletPool.Of(w);
        Assert.Equal("ShotClock", clock.Entity.Name);
        Assert.Equal("RoutineRunner", runner.Entity.Name);
        Assert.Equal("BulletPool", pool.Entity.Name);
        Assert.Same(clock, ShotClock.Of(w));
        Assert.Same(pool, BulletPool.Of(w));
        // Reaches the runner through the scene by name, which shows that Of hands out a component
        // living on a findable entity.
        Assert.Same(runner, w.Find("RoutineRunner")!.GetComponent<RoutineRunner>());
    }

    [Fact]
    public void An_existing_component_in_the_scene_is_found_and_a_second_one_destroys_its_entity()
    {
        var w = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true });
        // The entity is called "Pools", so the match below cannot come from the name the pool's
        // own entity would get.
        var placed = w.CreateEntity("Pools").AddComponent(new BulletPool());
        Assert.Same(placed, BulletPool.Of(w));
        var second = w.CreateEntity("AnotherPool");
        second.AddComponent(new BulletPool());
        // The duplicate is checked only after a step; nothing is claimed about its state right
        // after being added.
        w.Step(1f / 60f);
        Assert.True(second.IsDestroyed);
        Assert.False(placed.Entity.IsDestroyed);
        Assert.Same(placed, BulletPool.Of(w));
    }

    [Fact]
    public void A_destroyed_service_is_made_again_on_next_use()
    {
        var w = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true });
        var first = ShotClock.Of(w);
        first.Entity.Destroy();
        w.Step(1f / 60f);
        var next = ShotClock.Of(w);
        Assert.NotSame(first, next);
        Assert.False(next.Entity.IsDestroyed);
    }

    [Fact]
    public void Each_world_resolves_its_own_services_whichever_was_stepped_last()
    {
        var a = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true });
        var b = new World(new WorldOptions { Seed = 2, RethrowHookExceptions = true });
        var poolA = BulletPool.Of(a);
        var poolB = BulletPool.Of(b);
        var clockA = ShotClock.Of(a);
        var runnerB = RoutineRunner.Of(b);
        // Steps b last, so a lookup that followed the most recently stepped world would give b's
        // services to the checks on a.
        a.Step(1f / 60f);
        b.Step(1f / 60f);
        Assert.Same(poolA, BulletPool.Of(a));
        Assert.Same(clockA, ShotClock.Of(a));
        Assert.Same(poolB, BulletPool.Of(b));
        Assert.Same(runnerB, RoutineRunner.Of(b));
        Assert.Same(a, poolA.World);
        Assert.Same(b, runnerB.World);
        Assert.NotSame(poolA, poolB);
        Assert.NotSame(ShotClock.Of(a), ShotClock.Of(b));
        Assert.NotSame(RoutineRunner.Of(a), runnerB);
    }

    [Fact]
    public void Worlds_side_by_side_fly_their_own_bullets()
    {
        var one = new PatternRig();
        var two = new PatternRig();
        var s1 = one.Pattern<CircleShot>(s => s._BulletNum = 3);
        // Unequal counts tell the worlds apart: a shared pool would hold 3 + 5 = 8 bullets.
        var s2 = two.Pattern<CircleShot>(s => s._BulletNum = 5);
        s1.Shot();
        s2.Shot();
        one.Step(10);
        Assert.Equal(3, one.Pool.CountOf(one.Bullet));
        Assert.Equal(5, two.Pool.CountOf(two.Bullet));
        Assert.Equal(3, PatternWorld.Of(one.World).Flight.Count);
        Assert.Equal(5, PatternWorld.Of(two.World).Flight.Count);
    }
}
