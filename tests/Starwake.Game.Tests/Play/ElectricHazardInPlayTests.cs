/*
 * Checks the timing and the deadliness of the boss's two pylons in a running game. Both tests
 * spawn the boss through Dreadnought, which pins it to a known spot and returns its pylons. One
 * then watches them frame by frame, and the other parks the ship under one and waits for the hit.
 */
using Starwake.Engine;
using Starwake.Engine.Tweens;
using Starwake.Game.Arena.Effects;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Enemies;

namespace Starwake.Game.Tests.Play;

/// <summary>The Dreadnought boss carries two electric pylons that discharge in turns below its wings.</summary>
public sealed class ElectricHazardInPlayTests
{
    internal static (Entity Boss, List<ElectricPylon> Pylons) Dreadnought(RealGame game)
    {
        var boss = game.World.Pool.Spawn(game.Left.enemy[EnemyTemplates.BossDreadnought]!, new Vec3(0f, 3f, 0f), game.EnemyParent);
        // Stops any tween the spawn set going and then places the boss again, so that no entry
        // movement carries it away from where the tests expect it.
        Tween.Kill(boss);
        boss.Position = new Vec3(0f, 3f, 0f);
        Assert.NotNull(boss.GetComponent<BossController>());
        return (boss, boss.GetComponentsInChildren<ElectricPylon>(false).ToList());
    }

    [Fact]
    public void The_pylons_hang_below_the_boss_and_discharge_in_turns_never_both_at_once()
    {
        var game = new RealGame(seed: 37).StartRun().QuietField();
        game.Ship.AddShield();
        var (boss, pylons) = Dreadnought(game);
        Assert.Equal(2, pylons.Count);
        var seenOn = new bool[2];
        // Ten seconds at 60 frames each, long enough for both pylons to take a turn, with the
        // overlap checked on every frame.
        for (int i = 0; i < 60 * 10; i++)
        {
            game.Host.Step();
            Assert.False(pylons[0].IsOn && pylons[1].IsOn);
            for (int k = 0; k < 2; k++)
            {
                if (!pylons[k].IsOn) continue;
                seenOn[k] = true;
                var bolt = pylons[k].bolt!.Position;
                Assert.True(bolt.Y < boss.Position.Y - 1f, $"bolt at {bolt}");
            }
        }
        Assert.Equal([true, true], seenOn);
    }

    [Fact]
    public void A_discharging_pylon_destroys_the_ship_under_it_shield_or_not()
    {
        var game = new RealGame(seed: 37).StartRun().QuietField();
        var ship = game.Ship;
        ship.AddShield();
        var (_, pylons) = Dreadnought(game);
        // Picked by position, so the order of the component list does not matter.
        var pylon = pylons.OrderBy(p => p.Entity.Position.X).First();
        // Park the ship inside the lane of the left pylon's bolt.
        game.Host.Step();
        var lane = pylon.Entity.Position;
        // Puts the ship 0.4 above the bolt's lower end, straight below the pylon.
        ship.Entity.Position = new Vec3(lane.X, lane.Y - ElectricPylons.BoltLength + 0.4f, 0f);
        Assert.True(game.Host.StepUntil(() => !ship.Entity.ActiveSelf, 6f), "the ship outlived the discharge");
        Assert.True(pylon.IsOn);
        // The shield is still up after the ship is gone, so the discharge went past it and did not
        // wear it down first.
        Assert.True(ship.isShield);
        Assert.True(game.Host.StepUntil(() => RealGame.Shown(game.Ui.gameOverPanel), 3f));
    }
}
