/*
 * Checks the electric hazard against the ship and against a player bolt, inside the full ship rig.
 * Both tests place the entities close together and run three steps for the contact to take effect.
 */
using Starwake.Engine;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Tests.Player;

namespace Starwake.Game.Tests.Arena.Effects;

public sealed class ElectricTests
{
    [Fact]
    public void Touching_the_hazard_destroys_even_a_shielded_ship_and_the_game_over_screen_follows_the_explosion()
    {
        var rig = new ShipRig();
        rig.Ship.AddCoin(77);
        rig.Ship.AddShield();
        var hazard = rig.World.Instantiate(PlayerEffects.ElectricHazard, new Vec3(0f, 3f, 0f));
        rig.Host.Step();
        rig.ShipEntity.Position = new Vec3(0f, 2.5f, 0f);

        rig.Host.StepFrames(3);

        Assert.False(rig.ShipEntity.ActiveSelf);
        // Health is still full, so the hazard kills without going through damage, which is why the
        // shield does not help.
        Assert.Equal(10f, rig.Ship.preHP);
        Assert.False(rig.Manager.isEndGame);
        Assert.False(rig.Ui.gameOverPanel!.ActiveSelf);

        // The panel was still closed after three steps; it opens within 2 seconds, and by then
        // time stands still.
        Assert.True(rig.Host.StepUntil(() => rig.Ui.gameOverPanel.ActiveSelf, 2f));
        Assert.True(rig.Manager.isEndGame);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        Assert.Equal("77", rig.Ui.scoreTextGameOverPanel!.Value);
        Assert.True(hazard.ActiveSelf);
    }

    [Fact]
    public void A_player_bolt_meeting_the_hazard_leaves_one_impact_and_goes_back_to_the_pool()
    {
        var rig = new ShipRig();
        // Takes the ship out of play, so it cannot meet the hazard itself.
        rig.ShipEntity.SetActive(false);
        rig.World.Instantiate(PlayerEffects.ElectricHazard, new Vec3(1f, 1f, 0f));
        var bolt = BulletPool.Of(rig.World).GetEntity(PlayerBullets.Cyan, new Vec3(1.1f, 0.5f, 0f), Vec3.Zero)!;

        rig.Host.StepFrames(3);

        Assert.False(bolt.ActiveSelf);
        Assert.Same(bolt, BulletPool.Of(rig.World).GetEntity(PlayerBullets.Cyan, Vec3.Zero, Vec3.Zero));
        // Filters on active children, so pooled impacts are not counted.
        var impacts = rig.ObjectPool.Children.Where(c => c.Name == PlayerEffects.ImpactPlayerBullet.Name && c.ActiveSelf).ToList();
        Assert.Single(impacts);
        // The bolt gets no velocity here, so the impact belongs exactly where it was spawned.
        Assert.Equal(new Vec3(1.1f, 0.5f, 0f), impacts[0].Position);
        Assert.Equal(PlaneController.PlayerBulletTag, bolt.Tag);
    }
}
