/*
 * Checks which of the ship's gun entities are on at each level, how hard they fire, and how the
 * spread gun and the laser take their place. The level tests swap in entities of their own through
 * RigWithSets, because their names decide which levels they serve. The firing tests keep the
 * scene's guns, step the rig frame by frame and find the bolts by tag.
 */
using Starwake.Engine;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Player;

namespace Starwake.Game.Tests.Player;

public sealed class ShipWeaponTests
{
    /// <summary>
    /// Hangs the given entities under the ship, all switched on, and makes them its gun sets.
    /// OnStart must come after the swap, since it is what turns off the sets that don't belong to
    /// the starting level.
    /// </summary>
    private static (ShipRig rig, Entity[] sets) RigWithSets(params (string name, string tag)[] sets)
    {
        var rig = new ShipRig();
        var entities = sets.Select(s =>
        {
            var e = rig.Child(rig.ShipEntity, s.name, true);
            e.Tag = s.tag;
            return e;
        }).ToArray();
        rig.Ship.LvPlayers = entities;
        rig.Ship.OnStart();
        return (rig, entities);
    }

    [Fact]
    public void A_gun_set_whose_name_holds_two_level_digits_serves_both_levels()
    {
        var (rig, sets) = RigWithSets(("Guns_13", "Untagged"), ("Guns_2", "Untagged"), ("Fx_23", PlaneController.ParticlesTag));

        // Level 1 matches only Guns_13. Level 2 matches Guns_2 and Fx_23, and level 3 matches
        // Guns_13 and Fx_23, so entries tagged as particles follow the digits too.
        Assert.Equal([true, false, false], sets.Select(s => s.ActiveSelf));
        rig.Ship.AddUpLvItem();
        Assert.Equal([false, true, true], sets.Select(s => s.ActiveSelf));
        rig.Ship.AddUpLvItem();
        Assert.Equal([true, false, true], sets.Select(s => s.ActiveSelf));
    }

    [Fact]
    public void Level_stops_at_three_and_a_further_item_still_sets_the_guns()
    {
        var (rig, sets) = RigWithSets(("A1", "Untagged"), ("A2", "Untagged"), ("A3", "Untagged"));
        // The ship starts at level 1, so two items reach level 3 and the third finds it already at
        // the top.
        for (int i = 0; i < 3; i++) rig.Ship.AddUpLvItem();
        Assert.Equal(3, rig.Ship.Level);

        // The sets are put in the wrong state by hand, so the result below can only come from the
        // extra item setting them again.
        sets[2].SetActive(false);
        sets[0].SetActive(true);
        rig.Ship.AddUpLvItem();

        Assert.Equal(3, rig.Ship.Level);
        Assert.Equal([false, false, true], sets.Select(s => s.ActiveSelf));
    }

    // A bolt counts once per flight: when it is seen active and was not active in the frame before.
    private static int BoltsFiredIn(ShipRig rig, float seconds)
    {
        int shots = 0;
        // The set starts empty, so bolts already in flight count in the first frame. Only the
        // previous frame is remembered, because a pooled bolt may come back later as a new shot.
        var lastActive = new HashSet<Entity>();
        int frames = (int)MathF.Round(seconds / ShipRig.Dt);
        for (int i = 0; i < frames; i++)
        {
            rig.Host.Step();
            var now = rig.World.FindAllWithTag(PlaneController.PlayerBulletTag);
            shots += now.Count(b => !lastActive.Contains(b));
            lastActive = now.ToHashSet();
        }
        return shots;
    }

    private static float DamagePerSecond(ShipRig rig, float seconds)
    {
        var dps = 0f;
        var lastActive = new HashSet<Entity>();
        int frames = (int)MathF.Round(seconds / ShipRig.Dt);
        for (int i = 0; i < frames; i++)
        {
            rig.Host.Step();
            var now = rig.World.FindAllWithTag(PlaneController.PlayerBulletTag);
            // Power is added once per flight, in the first frame a bolt is seen, whether or not it
            // hits anything.
            foreach (var b in now)
                if (!lastActive.Contains(b)) dps += b.GetComponent<BulletController>()!._Power;
            lastActive = now.ToHashSet();
        }
        return dps / seconds;
    }

    [Fact]
    public void The_three_gun_sets_get_stronger_level_by_level()
    {
        var rig = new ShipRig();
        var names = rig.Ship.LvPlayers.Where(e => e.Tag != PlaneController.ParticlesTag).Select(e => e.Name).ToArray();
        Assert.Equal(["Guns_1", "Guns_2", "Guns_3"], names);

        float level1 = DamagePerSecond(rig, 2f);
        rig.Ship.AddUpLvItem();
        // Level 1 bolts still in flight are counted in the first frame of this measurement, so the
        // figure is close but not exact.
        float level2 = DamagePerSecond(rig, 2f);
        rig.Ship.AddUpLvItem();
        float level3 = DamagePerSecond(rig, 2f);

        Assert.True(level1 > 4f, $"level 1 deals {level1}/s");
        Assert.True(level2 > 1.5f * level1, $"level 2 deals {level2}/s against {level1}/s");
        Assert.True(level3 > 1.3f * level2, $"level 3 deals {level3}/s against {level2}/s");
    }

    [Fact]
    public void Bolts_fly_up_from_the_ship_and_carry_their_damage()
    {
        var rig = new ShipRig();
        rig.Run(0.3f);
        var bolts = rig.World.FindAllWithTag(PlaneController.PlayerBulletTag);
        Assert.NotEmpty(bolts);
        Assert.All(bolts, b => Assert.True(b.Position.Y > rig.ShipEntity.Position.Y));
        Assert.All(bolts, b => Assert.Equal(1f, b.GetComponent<BulletController>()!._Power));
        Assert.True(BoltsFiredIn(rig, 1f) >= 6);
        // The big bolt is created directly, far below the field, just to read its power.
        Assert.Equal(2f, rig.World.Instantiate(PlayerBullets.Big, new Vec3(0f, -20f, 0f)).GetComponent<BulletController>()!._Power);
    }

    [Fact]
    public void Spread_gun_replaces_the_gun_sets_but_leaves_the_effect_entry()
    {
        var rig = new ShipRig();
        var muzzleFx = rig.Ship.LvPlayers.Single(e => e.Tag == PlaneController.ParticlesTag);
        rig.Ship.AddSpreadBulletItem();

        Assert.True(rig.Ship.bulletSpread!.ActiveSelf);
        Assert.False(rig.Ship.LvPlayers[0].ActiveSelf);
        Assert.True(muzzleFx.ActiveSelf);
        rig.Run(0.1f);
        // The ordinary guns' bolts share the tag, so the name picks out the spread bolts. Five
        // frames hold one volley of five, and five different x values show that it fans out.
        var bolts = rig.World.FindAllWithTag(PlaneController.PlayerBulletTag).Where(b => b.Name == PlayerBullets.Spread.Name).ToList();
        Assert.Equal(5, bolts.Count);
        Assert.Equal(5, bolts.Select(b => MathF.Round(b.Position.X, 2)).Distinct().Count());
    }

    [Fact]
    public void Laser_replaces_the_gun_sets()
    {
        var rig = new ShipRig();
        rig.Ship.AddLaser();
        Assert.True(rig.Ship.laser!.ActiveSelf);
        // The entry tagged as particles is left out, because it is not a gun set.
        Assert.All(rig.Ship.LvPlayers.Where(e => e.Tag != PlaneController.ParticlesTag), e => Assert.False(e.ActiveSelf));
    }
}
