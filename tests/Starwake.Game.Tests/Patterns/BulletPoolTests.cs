/*
 * Checks how bullets are borrowed from and returned to the entity pool, and how the timed
 * automatic release hands them back. The first tests call GetEntity and ReleaseEntity directly and
 * compare instances by reference. The later ones fire a CircleShot, step the rig's world around
 * the release time and look at the bullet's active state. PendingReleaseCount on the world's
 * RoutineRunner shows whether a scheduled release is still waiting. Each test builds its own
 * PatternRig, so no pool or clock carries over.
 */
using Starwake.Engine;
using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Patterns;

public sealed class BulletPoolTests
{
    [Fact]
    public void A_released_bullet_is_the_next_one_reused_moved_and_activated()
    {
        var rig = new PatternRig();
        var pool = rig.Pool;
        var a = pool.GetEntity(rig.Bullet, new Vec3(1f, 2f, 0f), Vec3.Zero)!;
        Assert.Same(pool.Entity, a.Parent);
        Assert.True(a.ActiveInHierarchy);

        pool.ReleaseEntity(a, false);
        // A release with destroy false only deactivates; the entity survives, so the next request
        // can hand it out again.
        Assert.False(a.ActiveSelf);
        Assert.False(a.IsDestroyed);

        var again = pool.GetEntity(rig.Bullet, new Vec3(-3f, 4f, 0f), new Vec3(0f, 0f, 45f))!;
        // Reuse has to overwrite the placement of the first flight: (1, 2, 0) gives way to (-3, 4,
        // 0) and Z turns to 45, while the count stays at 1.
        Assert.Same(a, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vec3(-3f, 4f, 0f), again.Position);
        Assert.Equal(45f, again.EulerAngles.Z, 4);
        Assert.Equal(1, pool.CountOf(rig.Bullet));
    }

    [Fact]
    public void The_most_recently_created_inactive_instance_is_reused_first_whatever_the_release_order()
    {
        var rig = new PatternRig();
        var pool = rig.Pool;
        var made = Enumerable.Range(0, 5).Select(_ => pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero)!).ToArray();
        // Instance 2 stays active. A pool that handed out the last released instance first would
        // return 1 next and fail the assert below, which wants 4.
        foreach (var i in new[] { 3, 0, 4, 1 }) pool.ReleaseEntity(made[i], false);

        Assert.Same(made[4], pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero));
        Assert.Same(made[3], pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero));
        // Instance 2 is released only now, after 4 and 3 went out again; being newer than 1 and 0
        // it comes before them.
        pool.ReleaseEntity(made[2], false);
        Assert.Same(made[2], pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero));
        Assert.Same(made[1], pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero));
        Assert.Same(made[0], pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero));
        // All five are active at this point, so the request has to create a sixth.
        var fresh = pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero)!;
        Assert.DoesNotContain(fresh, made);
        Assert.Equal(6, pool.CountOf(rig.Bullet));
    }

    [Fact]
    public void An_instance_turned_off_by_other_means_is_reused_and_one_turned_back_on_is_not()
    {
        var rig = new PatternRig();
        var pool = rig.Pool;
        var a = pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero)!;
        var b = pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero)!;
        // Neither entity goes through ReleaseEntity, so the pool must judge by the active state at
        // the moment of the request. b is newer and would win if its switch-off were remembered,
        // but it is on again, which leaves a.
        b.SetActive(false);
        a.SetActive(false);
        b.SetActive(true);
        Assert.Same(a, pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero));
        Assert.Equal(2, pool.CountOf(rig.Bullet));
    }

    [Fact]
    public void Force_instantiate_always_makes_a_new_instance_and_templates_keep_apart()
    {
        var rig = new PatternRig();
        var pool = rig.Pool;
        var other = PatternRig.BulletTemplate("Other", "EnemyBullet");
        var a = pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero)!;
        pool.ReleaseEntity(a, false);
        // a lies idle and would be the usual choice; the flag makes the pool pass it over.
        var forced = pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero, forceInstantiate: true)!;
        Assert.NotSame(a, forced);
        // a is still idle here, yet it belongs to another template. Instances are kept per
        // template, hence the two keys below.
        var o = pool.GetEntity(other, Vec3.Zero, Vec3.Zero)!;
        Assert.NotSame(a, o);
        Assert.Same(other, o.Template);
        Assert.Equal(2, pool.Keys.Count);
        Assert.Null(pool.GetEntity(null, Vec3.Zero, Vec3.Zero));
    }

    [Fact]
    public void Destroyed_instances_leave_their_list_and_are_never_handed_out()
    {
        var rig = new PatternRig();
        var pool = rig.Pool;
        var a = pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero)!;
        var b = pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero)!;
        pool.ReleaseEntity(a, false);
        pool.ReleaseEntity(b, destroy: true);
        // The checks come after a full step, so the test does not promise that b is gone as soon
        // as ReleaseEntity returns.
        rig.Step();
        Assert.True(b.IsDestroyed);
        Assert.Equal(new[] { a }, pool.EntitiesOf(rig.Bullet));
        // b was the newer one and would be picked before a if it had stayed in the list.
        Assert.Same(a, pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero));
    }

    [Fact]
    public void Initial_pooling_leaves_that_many_inactive_bullets_in_the_pool()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<CircleShot>(s => { s._BulletNum = 6; s._InitialPooling = true; });
        // Nothing has been fired yet, so these six come from the initial pooling alone.
        var list = rig.Pool.EntitiesOf(rig.Bullet);
        Assert.Equal(6, list.Count);
        Assert.All(list, e => Assert.False(e.ActiveSelf));
        shot.Shot();
        // Firing six uses up the six prepared bullets; a higher count would mean the shot created
        // new ones beside them.
        Assert.Equal(6, rig.Pool.CountOf(rig.Bullet));
        Assert.All(list, e => Assert.True(e.ActiveSelf));
    }

    [Fact]
    public void A_template_without_a_pattern_bullet_gets_one()
    {
        var rig = new PatternRig();
        var bare = PatternRig.BulletTemplate("Bare", "EnemyBullet", withPatternBullet: false);
        var shot = rig.Pattern<CircleShot>(s => { s._BulletNum = 2; s._BulletTemplate = bare; });
        shot.Shot();
        Assert.Equal(2, rig.Fired.Count);
        Assert.All(rig.Fired, f => Assert.Single(f.Entity.GetComponents<PatternBullet>()));
    }

    [Fact]
    public void Auto_release_deactivates_a_bullet_still_flying_after_its_time()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<CircleShot>(s => { s._BulletNum = 1; s._UseAutoRelease = true; s._AutoReleaseTime = 3f; });
        shot.Shot();
        var e = rig.Fired[0].Entity;
        // The release is due at 3 s: 2.95 s falls about three frames short of it, and the next 0.1
        // s passes it.
        rig.StepSeconds(2.95f);
        Assert.True(e.ActiveSelf);
        rig.StepSeconds(0.1f);
        Assert.False(e.ActiveSelf);
        Assert.Equal(0, RoutineRunner.Of(rig.World).PendingReleaseCount);
    }

    [Fact]
    public void Auto_release_outlives_the_pattern_entity()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<CircleShot>(s => { s._BulletNum = 2; s._UseAutoRelease = true; s._AutoReleaseTime = 1f; });
        shot.Shot();
        // Switching off the parent takes the pattern out of the active hierarchy. The bullets hang
        // under the pool instead, and their releases, due at 1 s, must still run.
        shot.Entity.Parent!.SetActive(false);
        rig.StepSeconds(1.1f);
        Assert.All(rig.Fired, f => Assert.False(f.Entity.ActiveSelf));
    }

    [Fact]
    public void An_earlier_release_ends_the_auto_release_without_effect_even_when_the_bullet_flies_again()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<CircleShot>(s => { s._BulletNum = 1; s._UseAutoRelease = true; s._AutoReleaseTime = 3f; });
        shot.Shot();
        var e = rig.Fired[0].Entity;
        rig.StepSeconds(1f);
        ShotPatternKit.ReleaseBullet(e); // an edge box catches it

        // Reused at once for a flight without automatic release: the old release must not cut it short.
        shot._UseAutoRelease = false;
        // The bullet flies again from about 1 s. The old release was due at 3 s, and the steps
        // below run to about 4 s, so they pass that moment.
        shot.Shot();
        Assert.Same(e, rig.Fired[1].Entity);
        rig.StepSeconds(3f);
        Assert.True(e.ActiveSelf);
        Assert.Equal(0, RoutineRunner.Of(rig.World).PendingReleaseCount);
    }

    /// <summary>
    /// The rows cover a cleared flag, a zero time and a negative time. Four seconds of flight
    /// outlast the 3 s of the first row, so a release scheduled in spite of the flag would show.
    /// </summary>
    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 0f)]
    [InlineData(true, -1f)]
    public void Without_auto_release_or_with_no_time_a_bullet_flies_on(bool use, float time)
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<CircleShot>(s => { s._BulletNum = 1; s._UseAutoRelease = use; s._AutoReleaseTime = time; });
        shot.Shot();
        rig.StepSeconds(4f);
        Assert.True(rig.Fired[0].Entity.ActiveSelf);
    }

    [Fact]
    public void Auto_release_waits_on_the_subsystem_clock()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<CircleShot>(s => { s._BulletNum = 1; s._UseAutoRelease = true; s._AutoReleaseTime = 1f; });
        shot.Shot();
        // Three seconds of stepping at scale 0 add nothing to the one-second wait; the release
        // comes only after time runs again.
        rig.World.Time.TimeScale = 0f;
        rig.StepSeconds(3f);
        Assert.True(rig.Fired[0].Entity.ActiveSelf);
        rig.World.Time.TimeScale = 1f;
        rig.StepSeconds(1.05f);
        Assert.False(rig.Fired[0].Entity.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bullet_that_flew_before_without_auto_release_is_released_on_time(bool parallel)
    {
        var rig = new PatternRig();
        // A threshold of 1 lets even a single release take the parallel path, while int.MaxValue
        // keeps it on one thread. Timing must be the same on both.
        RoutineRunner.Of(rig.World).ParallelThreshold = parallel ? 1 : int.MaxValue;
        var shot = rig.Pattern<CircleShot>(s => { s._BulletNum = 1; s._UseAutoRelease = false; });
        // Two flights without a release give the instance a past. If anything left from them were
        // taken for the state of the third flight, its release would come early, late or not at
        // all.
        for (int flight = 0; flight < 2; flight++)
        {
            shot.Shot();
            rig.Step();
            ShotPatternKit.ReleaseBullet(rig.Fired[flight].Entity); // back to the pool without a release pending
        }
        shot._UseAutoRelease = true;
        shot._AutoReleaseTime = 1f;
        shot.Shot();
        var e = rig.Fired[2].Entity;
        Assert.Same(rig.Fired[0].Entity, e);
        rig.StepSeconds(0.95f);
        Assert.True(e.ActiveSelf);
        rig.StepSeconds(0.1f);
        Assert.False(e.ActiveSelf);
        Assert.Equal(0, RoutineRunner.Of(rig.World).PendingReleaseCount);
    }

    [Theory]
    [InlineData("destroyed", false)]
    [InlineData("destroyed", true)]
    [InlineData("pool switched off", false)]
    [InlineData("pool switched off", true)]
    [InlineData("component disabled", false)]
    [InlineData("component disabled", true)]
    public void A_bullet_taken_out_of_its_flight_some_other_way_ends_its_release_without_effect(string how, bool parallel)
    {
        var rig = new PatternRig();
        var runner = RoutineRunner.Of(rig.World);
        runner.ParallelThreshold = parallel ? 1 : int.MaxValue;
        var shot = rig.Pattern<CircleShot>(s => { s._BulletNum = 2; s._UseAutoRelease = true; s._AutoReleaseTime = 1f; });
        shot.Shot();
        var e = rig.Fired[0].Entity;
        var other = rig.Fired[1].Entity;
        rig.StepSeconds(0.5f);
        // The default branch serves "component disabled", so a new case name needs a branch of its
        // own.
        switch (how)
        {
            case "destroyed": e.Destroy(); break;
            case "pool switched off": rig.Pool.Entity.SetActive(false); break;
            default: e.GetComponent<PatternBullet>()!.Enabled = false; break;
        }
        // Only about 0.53 s have passed after these two frames, so a drop in the pending count
        // cannot come from the 1 s deadline.
        rig.Step(2);
        if (how == "pool switched off")
        {
            // Both bullets hang under the pool, so switching it off ends both releases, not just
            // the one for e.
            Assert.Equal(0, runner.PendingReleaseCount);
            rig.Pool.Entity.SetActive(true);
            Assert.True(e.ActiveSelf && other.ActiveSelf); // switched off with the pool, not released
            return;
        }
        Assert.Equal(1, runner.PendingReleaseCount); // the other bullet's release still stands
        // This brings the flight to about 1.13 s, past the deadline of the untouched bullet.
        rig.StepSeconds(0.6f);
        Assert.Equal(0, runner.PendingReleaseCount);
        Assert.False(other.ActiveSelf);
        if (how == "component disabled") Assert.True(e.ActiveSelf); // its release ended with the flight, unused
    }
}
