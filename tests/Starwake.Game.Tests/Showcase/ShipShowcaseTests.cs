/*
 * Plays the ship showcase in a headless ShowcaseRig and checks what each stage does to the ship,
 * its guns and the dummies. Each test builds its own rig, then RunInto steps the world until the
 * director reaches a stage and plays some seconds more; the assertions read the ship, the director
 * and the shots recorded for the current stage. The rig only steps forward, so stages must be
 * visited in showcase order or reached through the next lap. The seconds given must fit inside the
 * stage, or the state read afterwards belongs to a later one.
 */
using Starwake.Engine;
using Starwake.Game.Arena.Items;
using Starwake.Game.Composition.Showcase;
using Starwake.Game.Patterns;
using Starwake.Game.Player;

namespace Starwake.Game.Tests.Showcase;

public sealed class ShipShowcaseTests
{
    /// <summary>
    /// Positions in the director's stage list, not section numbers. Adding or moving a stage shifts
    /// these, and the lap test's count and index sequence with them.
    /// </summary>
    private const int Level1 = 0, Level2 = 1, Level3 = 2, Spread = 3, Shield = 4, Laser = 5, Aim = 6, Items = 7, Electric = 8, Death = 9;

    private static ShowcaseRig Rig(int section = 0) => new(w => ShipShowcase.Build(w, section));

    /// <summary>
    /// Includes inactive entities, so the ship is found even while it is switched off.
    /// </summary>
    private static PlaneController Ship(ShowcaseRig rig) => rig.World.FindComponent<PlaneController>(includeInactive: true)!;

    private static DummySquad Squad(ShowcaseRig rig) => rig.World.FindComponent<DummySquad>()!;

    /// <summary>
    /// Walks the pool entity's direct children; the ActiveSelf test leaves out bullets that are
    /// switched off.
    /// </summary>
    private static List<Entity> Flying(ShowcaseRig rig, string tag) =>
        BulletPool.Of(rig.World).Entity.Children.Where(b => b.ActiveSelf && b.Tag == tag).ToList();

    [Fact]
    public void One_lap_shows_every_stage_and_the_guns_fire_in_each_but_the_laser_and_the_death()
    {
        var rig = Rig();
        rig.RunOneLap();

        Assert.Equal(10, rig.Director.Stages.Count);
        // The lap ends only when the director wraps, and by then the first stage has been entered
        // again: 0 to 9 and one more 0.
        Assert.Equal(Enumerable.Range(0, 10).Append(0), rig.Records.Select(r => r.Index));
        Assert.Equal(ShipShowcase.Sections.Count, rig.Director.GroupCount);
        // After a fifth of a second the stage's own weapons are the only ones firing.
        int Bolts(int stage) => rig.Records[stage].Fired.Count(f => f.Tag == PlaneController.PlayerBulletTag && f.Frame > 12);
        foreach (int stage in new[] { Level1, Level2, Level3, Spread, Shield, Aim, Items, Electric })
            Assert.True(Bolts(stage) > 0, $"{rig.Records[stage].Stage.Name} fired no bolts");
        Assert.Equal(0, Bolts(Laser));
        Assert.Equal(0, Bolts(Death));
        Assert.Empty(rig.Complaints);
    }

    [Fact]
    public void Each_weapon_level_fires_faster_and_with_its_own_bolts()
    {
        var rig = Rig();
        var ship = Ship(rig);
        var seen = new List<(int Level, double Rate, string[] Bolts)>();
        foreach (int stage in new[] { Level1, Level2, Level3 })
        {
            rig.RunInto(stage, 3f);
            var fired = rig.Current!.Fired.Where(f => f.Frame > 12).ToList();
            // The rate is bolts per frame over the frames after the twelfth, the same span the
            // shots are filtered to. Names are made distinct and sorted so that firing order can't
            // affect the comparison.
            seen.Add((ship.Level, fired.Count / (double)(rig.Current.Frames - 12), fired.Select(f => f.Bullet.Name).Distinct().Order().ToArray()));
        }
        Assert.Equal([1, 2, 3], seen.Select(s => s.Level));
        Assert.True(seen[0].Rate < seen[1].Rate && seen[1].Rate < seen[2].Rate, string.Join(", ", seen.Select(s => s.Rate)));
        Assert.Equal(["BoltCyan"], seen[0].Bolts);
        Assert.Equal(["BoltCyan", "BoltYellow"], seen[1].Bolts);
        Assert.Equal(["BoltBig", "BoltCyan", "BoltYellow"], seen[2].Bolts);
        Assert.True(Squad(rig).TotalHits > 0);
    }

    [Fact]
    public void The_spread_stage_fires_only_the_five_way_spread_gun()
    {
        var rig = Rig();
        rig.RunInto(Spread, 2f);
        var ship = Ship(rig);
        Assert.True(ship.bulletSpread!.ActiveSelf);
        Assert.True(ship.isDantoaCountDown);
        // Entries tagged as particles are left out; the check is only that the level guns are off
        // while the spread gun fires.
        Assert.All(ship.LvPlayers.Where(g => g.Tag != PlaneController.ParticlesTag), g => Assert.False(g.ActiveSelf));
        var fired = rig.Current!.Fired.Where(f => f.Frame > 12).ToList();
        Assert.NotEmpty(fired);
        Assert.All(fired, f => Assert.Equal("BoltSpread", f.Bullet.Name));
        // Rounding to whole degrees merges float noise, so repeated volleys must fall on the same
        // five directions.
        Assert.Equal(5, fired.Select(f => MathF.Round(f.Angle)).Distinct().Count());
    }

    [Fact]
    public void Under_the_shield_the_dummies_fans_reach_the_ship_and_do_no_harm_and_go_when_it_ends()
    {
        var rig = Rig();
        var ship = Ship(rig);
        float closest = float.MaxValue;
        // Set before the first RunInto, because the closest approach has to be sampled after every
        // frame of the stage. The hook also runs in the stages before it, hence the index check.
        rig.AfterStep = () =>
        {
            if (rig.Director.Index != Shield) return;
            foreach (var b in Flying(rig, PlaneController.EnemyBulletTag))
                closest = MathF.Min(closest, Vec3.Distance(b.Position, ship.Entity.Position));
        };
        rig.RunInto(Shield, 4.3f);

        Assert.True(ship.isShield);
        Assert.True(ship.shield!.ActiveSelf);
        // Together with the distance check below, this proves that bullets were fired and got to
        // the ship, so full health means the shield worked and not that nothing came near.
        Assert.True(rig.Current!.Fired.Count(f => f.Tag == PlaneController.EnemyBulletTag) >= 6);
        Assert.True(closest < 0.5f, $"closest enemy bullet {closest}");
        Assert.True(ship.Entity.ActiveSelf);
        Assert.Equal(ship.HPmax, ship.preHP);

        // Six frames into the next stage, the bullets still in flight must be gone too, not just
        // the dummies' firing stopped.
        rig.RunInto(Laser, 0.1f);
        Assert.Empty(Flying(rig, PlaneController.EnemyBulletTag));
        Assert.False(Squad(rig).Firing);
        Assert.False(ship.isShield);
    }

    [Fact]
    public void The_laser_stage_burns_the_dummies_with_the_guns_off()
    {
        var rig = Rig();
        bool on = false;
        var ship = Ship(rig);
        // Latches: one frame with the beam on is enough. The && keeps the laser from being looked
        // up outside its own stage.
        rig.AfterStep = () => on |= rig.Director.Index == Laser && ship.laser!.GetComponent<LaserBeam>()!.LaserOn;
        // Three frames in, the hits so far are taken as the baseline, so those scored by earlier
        // stages don't count for the laser.
        rig.RunInto(Laser, 0.05f);
        int before = Squad(rig).TotalHits;
        // The stage is already on show, so this call skips the search and just plays 270 more
        // frames.
        rig.RunInto(Laser, 4.5f);
        Assert.True(on);
        Assert.True(ship.isLaserCountDown);
        Assert.True(Squad(rig).TotalHits > before + 10, $"{Squad(rig).TotalHits - before} hits");
        Assert.All(ship.LvPlayers.Where(g => g.Tag != PlaneController.ParticlesTag), g => Assert.False(g.ActiveSelf));
    }

    [Fact]
    public void Aim_homing_turns_bolts_well_past_their_guns_angles_toward_a_dummy()
    {
        var rig = Rig();
        var ship = Ship(rig);
        float widest = 0f;
        rig.AfterStep = () =>
        {
            if (rig.Director.Index != Aim) return;
            // The turn is measured from straight up the short way round, to either side: a bolt at
            // 355 degrees counts as 5, not 355.
            foreach (var b in Flying(rig, PlaneController.PlayerBulletTag))
                widest = MathF.Max(widest, MathF.Abs(Mathf.DeltaAngle(0f, b.EulerAngles.Z)));
        };
        rig.RunInto(Aim, 3f);
        Assert.True(ship.isAim);
        Assert.True(AimHoming.IsOn(rig.World));
        // Level 2's side guns fire 5 degrees off the vertical; homing bolts turn much further.
        Assert.True(widest > 30f, $"widest turn {widest}");
    }

    [Fact]
    public void Every_dropped_item_reaches_the_ship_and_takes_effect()
    {
        var rig = Rig();
        var ship = Ship(rig);
        // Stops just after the stage begins, while the ship is still at level 1, to read the coins
        // it already holds.
        rig.RunInto(Items, 0.05f);
        int coins = ship.coin;
        Assert.Equal(1, ship.Level);
        rig.RunInto(Items, 6.8f);

        var dropped = ShipShowcase.DroppedItems;
        // Only the two coin kinds add to the total; other items are checked by their own effects
        // below.
        int worth = dropped.Sum(k => k switch { Item.Coin10 => 10, Item.Coin200 => 200, _ => 0 });
        Assert.Equal(coins + worth, ship.coin);
        // Levels stop at 3: one level-up gives 2, two give 3, and a third would still give 3.
        Assert.Equal(Math.Min(3, 1 + dropped.Count(k => k == Item.LevelUp)), ship.Level);
        Assert.True(ship.isMagnetCountDown);
        Assert.True(ship.isShield);
        Assert.DoesNotContain(rig.World.FindComponents<Item>(), i => i.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void The_electric_stage_discharges_its_pylons_in_turns_and_destroys_the_shielded_ship_that_flies_in()
    {
        var rig = Rig();
        var ship = Ship(rig);
        rig.RunInto(Electric, 0.5f);
        var pylons = rig.World.FindComponents<Starwake.Game.Arena.Effects.ElectricPylon>();
        Assert.Equal(2, pylons.Count);
        Assert.True(ship.isShield);
        bool seenOn = false;
        // For 300 frames the ship must stay alive and the pylons must never be on together, though
        // at least one must come on at some point.
        for (int i = 0; i < 60 * 5; i++)
        {
            rig.Step();
            Assert.False(pylons[0].IsOn && pylons[1].IsOn);
            seenOn |= pylons[0].IsOn || pylons[1].IsOn;
            Assert.True(ship.Entity.ActiveSelf);
        }
        Assert.True(seenOn);
        // Allows up to 240 more frames for the ship to fly in, and stops on the frame it is
        // switched off so the state at its death can be read.
        for (int i = 0; i < 60 * 4 && ship.Entity.ActiveSelf; i++) rig.Step();
        Assert.False(ship.Entity.ActiveSelf);
        // The shield flag is still set after the ship is gone: the discharge kills through the
        // shield and not because it ran out.
        Assert.True(ship.isShield);
        Assert.NotNull(rig.World.Find("DeathExplosion"));
    }

    [Fact]
    public void The_death_stage_explodes_the_ship_and_the_next_lap_starts_it_again_at_level_one()
    {
        var rig = Rig();
        var ship = Ship(rig);
        rig.RunInto(Death, 0.3f);
        Assert.False(ship.Entity.ActiveSelf);
        Assert.NotNull(rig.World.Find("DeathExplosion"));
        Assert.DoesNotContain(rig.Current!.Fired, f => f.Tag == PlaneController.PlayerBulletTag);

        // Stage 0 lies behind the death stage, so the rig gets there only by wrapping into the
        // second lap, when Laps becomes 1.
        rig.RunInto(Level1, 0.5f);
        Assert.Equal(1, rig.Director.Laps);
        Assert.True(ship.Entity.ActiveSelf);
        Assert.Equal(1, ship.Level);
        Assert.False(ship.isShield || ship.isAim || ship.isMagnetCountDown);
        Assert.Equal(ship.HPmax, ship.preHP);
        // Without this, the health check above would also pass with both values at zero.
        Assert.True(ship.HPmax > 0f);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(5, 1)]
    public void A_start_section_sets_the_ship_up_for_its_first_stage(int section, int level)
    {
        // The section is a group number, not a stage index. Starting there skips the earlier
        // stages, so the expected level must come from the section's own set-up.
        var rig = Rig(section);
        for (int i = 0; i < 30; i++) rig.Step();
        var ship = Ship(rig);
        Assert.Equal(section, rig.Director.Current!.Group);
        Assert.True(ship.Entity.ActiveSelf);
        Assert.Equal(level, ship.Level);
        Assert.Equal(ship.HPmax, ship.preHP);
        Assert.Contains(rig.Current!.Fired, f => f.Tag == PlaneController.PlayerBulletTag);
    }
}
