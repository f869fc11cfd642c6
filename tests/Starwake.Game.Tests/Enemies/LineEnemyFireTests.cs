/*
 * Checks that Freestyle enemies which enter from above the screen do not shoot before they can be
 * seen. The enemy spawns at y = 7, HoldFireAboveView keeps its ShotController from shooting, and
 * the first flying bullet must appear only once the enemy is below y = 5.
 */
using Starwake.Engine;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Patterns;
using Starwake.Game.Enemies;

namespace Starwake.Game.Tests.Enemies;

public class LineEnemyFireTests
{
    [Theory]
    [InlineData(2)] // three-way fan
    [InlineData(3)] // ring mine
    public void A_line_enemy_entering_from_above_holds_fire_until_it_is_in_view(int kind)
    {
        var rig = new EnemyRig();
        var template = new EnemyTemplates(new EnemyDrops()).Freestyle[kind];
        var enemy = rig.Spawn(template, new Vec3(0f, 7f, 0f), speedMove: 3f);
        var hold = enemy.GetComponent<HoldFireAboveView>()!;
        var guns = enemy.FindChild(HoldFireAboveView.GunsName)!.GetComponent<ShotController>()!;

        // Five frames are a tenth of a second, too short to come into view.
        rig.Host.StepFrames(5);
        Assert.True(hold.Holding);
        Assert.False(guns._Shooting);
        Assert.Equal(0, ShotPatternKit.FlyingBulletCount(rig.World));

        Assert.True(rig.Host.StepUntil(() => ShotPatternKit.FlyingBulletCount(rig.World) > 0, 3f));
        Assert.False(hold.Holding);
        Assert.True(enemy.Position.Y < 5f, $"fired at y = {enemy.Position.Y}");
    }
}
