using Starwake.Engine;
using Starwake.Game.Composition.Templates.Enemies;

namespace Starwake.Game.Tests.Play;

public sealed class LockOnWarningTests
{
    private const string Warning = "Cannot shot because TargetTransform is not set.";

    [Fact]
    public void An_aiming_enemy_that_finds_no_ship_warns_once_and_aims_again_once_the_ship_is_back()
    {
        var game = new RealGame(seed: 29).StartRun().QuietField();
        game.Ship.AddShield();
        game.Ship.Entity.SetActive(false); // out of play, as after its death: the search by tag finds no ship
        // A Dart aims a shot at the ship every 3.2 s.
        game.PlaceEnemy(EnemyTemplates.Dart, new Vec3(0f, 3f, 0f), hp: 1000f);
        game.Host.StepSeconds(16f);
        Assert.Equal(1, game.Log.Count(Warning));
        Assert.Empty(game.World.FindAllWithTag(Starwake.Game.Player.PlaneController.EnemyBulletTag));

        game.Ship.Entity.SetActive(true);
        Assert.True(game.Host.StepUntil(() => game.World.FindAllWithTag(Starwake.Game.Player.PlaneController.EnemyBulletTag).Count > 0, 4f));
        game.Host.StepSeconds(4f);
        Assert.Equal(1, game.Log.Count(Warning));
    }
}
