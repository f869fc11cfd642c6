/*
 * Plays an enemy whose pattern sits on a child entity in the real game scene and counts the
 * bullets that carry the enemy tag. Both tests quiet the field, shield the ship and spawn the same
 * template through the world's pool, then step the host, since the controller fires only as frames
 * run. The first expects a volley from the list's one entry. The second breaks that entry while
 * the enemy is recycled and expects the respawned enemy to stay silent and log once.
 */
using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Enemies;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Tests.Play;

/// <summary>An enemy whose gun (its pattern) sits on a child entity, the usual layout for a gun.</summary>
public sealed class FirstVolleyTests
{
    /// <summary>
    /// Has to match the text the game logs, wording included, because the second test counts log
    /// entries by it.
    /// </summary>
    private const string NoPatternWarning = "Cannot shot because all ShotObj of ShotList is not set.";

    private static readonly EntityTemplate ChildGunEnemy = new("ChildGunEnemy", w =>
    {
        var e = new Entity(w, "ChildGunEnemy") { Tag = EnemyController.EnemyTag, Layer = ShipLayers.Layer(w, ShipLayers.Enemy) };
        e.AddComponent(new CircleCollider2D { Radius = 0.4f, IsTrigger = true });
        var gun = new Entity(w, "Gun");
        gun.SetParent(e, worldPositionStays: false);
        // The last argument is the bullet count: 5 bullets over 5 ways make one line, so a full
        // volley is the 5 bullets the first test asks for.
        var fan = EnemyShots.Add(gun, new NwayShot { _WayNum = 5, _BetweenAngle = 12f, _NextLineDelay = 0.1f }, EnemyBullets.OrangeSmall, 2f, 5);
        // One entry, no loop: a refused first routine would leave the enemy silent for good.
        var controller = new ShotController { _Loop = false };
        controller._ShotList.Add(new ShotInfo { _ShotObj = fan, _AfterDelay = 1f });
        e.AddComponent(controller);
        e.AddComponent(new EnemyController { maxHp = 1000f, canMove = false, point = 1 });
        return e;
    });

    private static int Bullets(RealGame game) => game.World.FindAllWithTag(PlaneController.EnemyBulletTag).Count;

    [Fact]
    public void An_enemy_with_its_gun_on_a_child_fires_its_first_volley()
    {
        var game = new RealGame(seed: 13).StartRun().QuietField();
        game.Ship.AddShield();
        Assert.Equal(0, Bullets(game));
        game.World.Pool.Spawn(ChildGunEnemy, new Vec3(0f, 3f, 0f), game.EnemyParent);
        game.Host.StepSeconds(0.3f);
        Assert.True(Bullets(game) >= 5, $"{Bullets(game)} bullets");
    }

    [Fact]
    public void A_destroyed_pattern_left_in_the_list_is_skipped_with_the_missing_entry_warning()
    {
        var game = new RealGame(seed: 13).StartRun().QuietField();
        game.Ship.AddShield();
        var enemy = game.World.Pool.Spawn(ChildGunEnemy, new Vec3(0f, 3f, 0f), game.EnemyParent);
        game.Host.StepSeconds(0.3f);
        // The gun is destroyed while its enemy is out of play, so the next spawn starts with a
        // dead entry. Clearing the field removes the first volley, which would otherwise be
        // counted below.
        game.World.Pool.Recycle(enemy);
        game.Ui.ClearField();
        enemy.FindChild("Gun")!.Destroy();
        game.Host.Step();
        Assert.Equal(0, Bullets(game));
        game.Log.Clear();

        // The pool hands the same instance out again; its controller starts with the destroyed pattern in its list.
        Assert.Same(enemy, game.World.Pool.Spawn(ChildGunEnemy, new Vec3(0f, 3f, 0f), game.EnemyParent));
        game.Host.StepSeconds(1f);
        Assert.Equal(0, Bullets(game));
        Assert.Equal(1, game.Log.Count(NoPatternWarning));
    }
}
