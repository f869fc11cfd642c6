/*
 * Runs the laser beam in a stepped headless world, once as the ship's weapon and once as an
 * enemy's. ShipLaserOn and EnemyLaser set up the two variants, and the tests place targets or
 * screen edges in the beam's path, step frames and read back the line, glow, particles and damage.
 * The ship's beam stays on after its charge, while the enemy's fires in timed bursts. Damage is
 * dealt per frame, so the number of steps in a test decides the expected health and hit counts.
 */
using Starwake.Engine;
using Starwake.Engine.Animation;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Tests.Player;

public sealed class LaserBeamTests
{
    // Ship at its birth point: the laser sits 0.5 above it and its muzzle 0.1 above that.
    private static readonly Vec3 Muzzle = new(0f, ShipTuning.BirthY + 0.6f, 0f);

    /// <summary>
    /// Gives the ship a laser and steps until its beam is on, for at most one second. Tests that
    /// start here can count hits from the next frame without allowing for the charge.
    /// </summary>
    private static (ShipRig rig, LaserBeam beam) ShipLaserOn()
    {
        var rig = new ShipRig();
        rig.Ship.AddLaser();
        var beam = rig.Ship.laser!.GetComponent<LaserBeam>()!;
        Assert.True(rig.Host.StepUntil(() => beam.LaserOn, 1f));
        return (rig, beam);
    }

    [Fact]
    public void Ship_beam_comes_on_after_its_charge_and_stays_on()
    {
        var rig = new ShipRig();
        rig.Ship.AddLaser();
        var beam = rig.Ship.laser!.GetComponent<LaserBeam>()!;
        // Stops 0.06 s short of the charge time; the 0.1 s that follows ends 0.04 s past it, so
        // the switch-on is pinned between the two.
        rig.Run(ShipTuning.LaserChargeTime - 0.06f);
        Assert.False(beam.LaserOn);
        rig.Run(0.1f);
        Assert.True(beam.LaserOn);
        // Three ray durations would be enough to end a burst, so a beam still on shows that the
        // duration does not limit the ship's laser.
        rig.Run(ShipTuning.LaserRayDuration * 3f);
        Assert.True(beam.LaserOn);
    }

    [Fact]
    public void Beam_on_an_enemy_three_units_above_the_muzzle_ends_on_it_and_damages_it_every_frame()
    {
        var (rig, beam) = ShipLaserOn();
        // The enemy's lower side lies 3 units above the muzzle.
        var enemy = rig.Enemy(new Vec3(0f, Muzzle.Y + 3.5f, 0f), 1000f);

        rig.Host.StepFrames(10);

        var line = beam.Line!;
        Assert.True(line.Visible);
        Assert.Equal(Muzzle.Y, line.GetPosition(0).Y, 4);
        Assert.Equal(Muzzle.Y + 3f, line.GetPosition(1).Y, 3);
        Assert.True(beam.laserGlow!.ActiveSelf);
        Assert.Equal(12f, beam.laserGlow.LocalScale.Y, 3);
        // Ten frames give ten hits of full LaserPower: the damage is per frame and is not scaled
        // by frame time.
        Assert.Equal(10, enemy.Hits.Count);
        Assert.All(enemy.Hits, h => Assert.Equal(ShipTuning.LaserPower, h));
        Assert.NotNull(beam.HitParticle);
        Assert.Equal(Muzzle.Y + 3f, beam.HitParticle!.Position.Y, 3);
        Assert.NotNull(beam.MeltParticle);
        // Unlike the hit particle, which is checked at the point of contact, the melt particle is
        // checked as a child of the laser.
        Assert.Same(rig.Ship.laser, beam.MeltParticle!.Parent);
    }

    [Fact]
    public void Beam_over_an_empty_field_extends_to_its_full_length_and_the_glow_grows()
    {
        var (rig, beam) = ShipLaserOn();
        var glow = beam.laserGlow!;
        // The glow grows over several frames, so its size after three is kept as the baseline for
        // the later comparison.
        rig.Host.StepFrames(3);
        float early = glow.LocalScale.Y;
        // Full length, cut at the top of the visible field.
        float top = Camera.Of(rig.World).OrthographicSize;
        // Guards the premise of the test: uncut, the beam would reach past the top of the view, so
        // the equality below really exercises the cut.
        Assert.True(rig.Ship.laser!.Position.Y + ShipTuning.LaserMaxSize > top);
        Assert.Equal(top, beam.EndPos.Y, 4);
        float goal = beam.EndPos.Y + ShipTuning.LaserMaxSize * ShipTuning.LaserGlowMultiplier;
        rig.Run(0.5f);

        var line = beam.Line!;
        Assert.Equal(beam.EndPos.Y, line.GetPosition(1).Y, 3);
        Assert.Equal(0f, line.GetPosition(1).X, 4);
        Assert.Null(beam.HitParticle);
        Assert.True(glow.ActiveSelf);
        Assert.True(glow.LocalScale.Y > early);
        Assert.Equal(goal, glow.LocalScale.Y, 2);
    }

    [Fact]
    public void A_ray_that_meets_an_edge_first_damages_nothing_and_the_beam_goes_on_to_its_full_length()
    {
        var (rig, beam) = ShipLaserOn();
        // A laser whose mask takes in the edges' default layer (the ship's own does not).
        beam.enemyHitLayer = rig.World.GetPhysics2D().Layers.GetMask(ShipLayers.Default, ShipLayers.Enemy);
        var enemy = rig.Enemy(new Vec3(0f, Muzzle.Y + 3.5f, 0f), 1000f);
        // Two frames let the beam strike the enemy first. The hit count and line end taken next
        // are the state before the edge exists.
        rig.Host.StepFrames(2);
        int hits = enemy.Hits.Count;
        var end = beam.Line!.GetPosition(1);

        var edge = rig.World.CreateEntity("EdgeBox");
        edge.Tag = LaserBeam.EdgeTag;
        // The edge box is 0.5 high and centred 1.5 above the muzzle, so it spans 1.25 to 1.75 and
        // lies in front of the enemy, whose lower side is at 3.
        edge.Position = new Vec3(0f, Muzzle.Y + 1.5f, 0f);
        edge.AddComponent(new BoxCollider2D { Size = new Vec2(4f, 0.5f), IsTrigger = true });
        // The line needs time to lengthen from the enemy to its full reach, hence 30 frames and
        // not one.
        rig.Host.StepFrames(30);

        Assert.Equal(hits, enemy.Hits.Count);
        Assert.True(end.Y < Muzzle.Y + 3.5f);
        Assert.Equal(beam.EndPos.Y, beam.Line.GetPosition(1).Y, 2);
        // The end moves more than a unit beyond the old contact point although the enemy is still
        // there: with an edge as the first thing met, the enemy no longer stops the beam.
        Assert.True(beam.Line.GetPosition(1).Y > end.Y + 1f);
        Assert.Null(beam.HitParticle);
    }

    [Fact]
    public void Reset_clears_the_effects_and_hides_the_glow()
    {
        var (rig, beam) = ShipLaserOn();
        rig.Enemy(new Vec3(0f, Muzzle.Y + 3.5f, 0f), 1000f);
        rig.Host.StepFrames(3);
        var hit = beam.HitParticle!;
        var melt = beam.MeltParticle!;

        // Reset drops the effects but does not switch the beam off, which is why the very next
        // step can bring them back.
        beam.Reset();

        Assert.False(beam.laserGlow!.ActiveSelf);
        Assert.Null(beam.HitParticle);
        Assert.Null(beam.MeltParticle);
        Assert.True(beam.LaserOn);
        // Out of play at once, back in the entity pool for the next beam (which takes them up again).
        Assert.False(hit.ActiveInHierarchy);
        Assert.False(melt.ActiveInHierarchy);
        Assert.True(rig.World.Pool.IsPooled(hit));
        Assert.True(rig.World.Pool.IsPooled(melt));
        rig.Host.Step();
        // The same instances return, so a reference kept across a Reset can point to an effect
        // that is in use again.
        Assert.Same(hit, beam.HitParticle);
        Assert.Same(melt, beam.MeltParticle);
    }

    [Fact]
    public void Laser_expiry_resets_and_hides_the_weapon_and_the_next_one_shows_the_beam_at_once()
    {
        var (rig, beam) = ShipLaserOn();
        rig.Host.StepFrames(3);
        rig.Ship.ResetLaser();
        Assert.False(rig.Ship.laser!.ActiveSelf);
        Assert.False(beam.laserGlow!.ActiveSelf);

        rig.Ship.AddLaser();
        // One step is all the second laser gets, without the wait for LaserOn that the first one
        // needed.
        rig.Host.Step();
        Assert.True(beam.Line!.Visible);
    }

    /// <summary>
    /// Builds a downward laser on an enemy at the given point, with the muzzle 0.5 below the laser
    /// entity. Its mask holds the player layer alone, its reach is 10, and it costs 0.5 per frame
    /// in bursts of one second.
    /// </summary>
    private static (LaserBeam beam, Entity enemy) EnemyLaser(ShipRig rig, Vec3 at)
    {
        var enemy = rig.World.CreateEntity("LaserEnemy", rig.Left.Entity);
        enemy.Tag = PlaneController.EnemyTag;
        enemy.Position = at;
        var laser = new Entity(rig.World, "EnemyLaser");
        var muzzle = new Entity(rig.World, "Muzzle");
        muzzle.SetParent(laser, false);
        muzzle.LocalPosition = new Vec3(0f, -0.5f, 0f);
        var glow = new Entity(rig.World, "Glow");
        glow.SetParent(laser, false);
        laser.AddComponent(new LineRenderer());
        laser.AddComponent(new Animator { Controller = PlayerShip.LaserController(0.2f) });
        var beam = laser.AddComponent(new LaserBeam
        {
            rayBeginPos = muzzle,
            enemyHitLayer = rig.World.GetPhysics2D().Layers.GetMask(ShipLayers.Player),
            maxLaserSize = 10f,
            laserHitEmitter = PlayerEffects.LaserHitEnemy,
            laserMeltEmitter = PlayerEffects.LaserMeltEnemy,
            rayDuration = 1f,
            laserGlow = glow,
            power = 0.5f,
        });
        // The laser joins the enemy last, once its muzzle, glow, components and settings are in
        // place.
        laser.SetParent(enemy, false);
        return (beam, enemy);
    }

    [Fact]
    public void Enemy_beam_fires_in_bursts_and_costs_the_ship_its_power_per_frame_unless_shielded()
    {
        var rig = new ShipRig();
        var (beam, _) = EnemyLaser(rig, new Vec3(0f, 2f, 0f));
        Assert.True(rig.Host.StepUntil(() => beam.LaserOn, 1f));
        // A deliberately wrong fill: health is still 10, so the bar can match it below only if the
        // beam's damage refreshes it.
        rig.Ui.healthBar!.FillAmount = 0.5f;

        rig.Host.StepFrames(4);
        // Four frames at 0.5 take 2 points, leaving 8 and a bar at 0.8. Four more frames under the
        // shield leave the 8 untouched.
        Assert.Equal(10f - 4 * 0.5f, rig.Ship.preHP, 3);
        Assert.Equal(rig.Ship.preHP / 10f, rig.Ui.healthBar.FillAmount, 4);

        rig.Ship.AddShield();
        rig.Host.StepFrames(4);
        Assert.Equal(8f, rig.Ship.preHP, 3);

        // The burst ends after its duration; the next request comes duration + 2 s after the previous one.
        Assert.True(rig.Host.StepUntil(() => !beam.LaserOn, 1.5f));
        // With a duration of 1 s, requests come 3 s apart, so the beam is off for about 2 s. It
        // must still be off after 1.5 s and be back within the next 1.5 s.
        rig.Run(1.5f);
        Assert.False(beam.LaserOn);
        Assert.True(rig.Host.StepUntil(() => beam.LaserOn, 1.5f));
    }

    [Fact]
    public void Enemy_beam_retracts_after_its_burst_and_hides_the_line()
    {
        var rig = new ShipRig();
        // With the ship out of play nothing in the mask blocks the beam, so it can reach its full
        // 10 units.
        rig.ShipEntity.SetActive(false);
        var (beam, _) = EnemyLaser(rig, new Vec3(0f, 2f, 0f));
        Assert.True(rig.Host.StepUntil(() => beam.LaserOn, 1f));
        rig.Run(0.5f);
        Assert.Equal(2f - 10f, beam.Line!.GetPosition(1).Y, 2); // the end is measured from the laser entity, not the muzzle

        Assert.True(rig.Host.StepUntil(() => !beam.LaserOn, 1f));
        // The line outlives LaserOn: after the burst it first draws back, and it is hidden once
        // that is done.
        Assert.True(rig.Host.StepUntil(() => !beam.Line.Visible, 1.5f));
        Assert.Equal(0f, beam.CurrentLerpTime);
        Assert.Null(beam.MeltParticle);
        Assert.False(beam.laserGlow!.ActiveSelf);
    }

    [Fact]
    public void The_ships_beam_looks_through_the_screen_edges()
    {
        var (rig, beam) = ShipLaserOn();
        var edge = rig.World.CreateEntity("TopEdge");
        edge.Tag = LaserBeam.EdgeTag;
        // The lower side of this edge is at 5. The ship's own mask leaves out the edges' layer, so
        // the box must not affect the beam.
        edge.Position = new Vec3(0f, 5.5f, 0f);
        edge.AddComponent(new BoxCollider2D { Size = new Vec2(8f, 1f), IsTrigger = true });
        var enemy = rig.Enemy(new Vec3(0f, Muzzle.Y + 3.5f, 0f), 1000f);
        rig.Host.StepFrames(2);
        // Removing the enemy after two frames makes the beam grow again from a shortened length,
        // this time with the edge in its path.
        enemy.Entity.SetActive(false);

        rig.Run(0.5f);

        Assert.Equal(beam.EndPos.Y, beam.Line!.GetPosition(1).Y, 3);
    }
}
