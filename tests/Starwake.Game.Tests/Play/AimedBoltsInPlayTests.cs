using Starwake.Engine;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Player;

namespace Starwake.Game.Tests.Play;

public sealed class AimedBoltsInPlayTests
{
    private static RealGame AimRun()
    {
        var game = new RealGame(seed: 9).StartRun().QuietField();
        game.Ship.AddShield();
        game.Ship.AddAimItem();
        return game;
    }

    [Fact]
    public void With_only_an_enemy_waiting_above_the_field_aimed_bolts_fly_straight_on()
    {
        var game = AimRun();
        var ship = game.Ship;
        var waiting = game.PlaceEnemy(EnemyTemplates.Dart, new Vec3(2.5f, 5.6f, 0f), hp: 100f);
        game.Host.StepSeconds(1f);
        var bolts = game.World.FindAllWithTag(PlaneController.PlayerBulletTag);
        Assert.NotEmpty(bolts);
        // Every bolt flies straight up from its gun (none drifts toward the enemy up there).
        float x = ship.Entity.Position.X;
        Assert.All(bolts, b => Assert.InRange(b.Position.X, x - 0.6f, x + 0.6f));
        Assert.All(bolts, b => Assert.True(MathF.Abs(Mathf.DeltaAngle(b.EulerAngles.Z, 0f)) < 1f, $"bolt heading {b.EulerAngles.Z}"));
        Assert.Contains(bolts, b => b.Position.Y > ship.Entity.Position.Y + 3f);
        Assert.Equal(100f, waiting._Hp);
    }

    [Fact]
    public void Aimed_bolts_go_for_the_nearest_enemy_in_view_and_keep_it_until_it_is_shot_down()
    {
        var game = AimRun();
        var ship = game.Ship;
        var p = ship.Entity.Position;
        // The far one comes first in the scene, so a plain search by tag would find it first.
        var far = game.PlaceEnemy(EnemyTemplates.Dart, new Vec3(-2f, 4f, 0f), hp: 1000f);
        var near = game.PlaceEnemy(EnemyTemplates.Dart, new Vec3(p.X + 1f, p.Y + 2.5f, 0f), hp: 30f);
        Assert.True(game.Host.StepUntil(() => !near.Entity.ActiveInHierarchy, 5f), $"near enemy hp {near._Hp}");
        Assert.Equal(1000f, far._Hp);

        // Then the next one in view takes the bolts.
        game.Host.StepSeconds(1.5f);
        Assert.True(far._Hp < 1000f);
    }

    [Fact]
    public void A_bolt_keeps_its_target_and_steering_it_allocates_nothing()
    {
        var game = AimRun();
        var ship = game.Ship;
        ship.Entity.SetActive(false); // only the test's bolt flies
        var first = game.PlaceEnemy(EnemyTemplates.Dart, new Vec3(2f, 3f, 0f), hp: 1000f);
        var bolt = game.World.Instantiate(Composition.Templates.Player.PlayerBullets.Cyan, new Vec3(0f, -3f, 0f), Vec3.Zero);
        Assert.True(AimHoming.TryStep(bolt, 1f / 60f));
        Assert.Same(first.Entity, bolt.GetComponent<BulletController>()!.AimTarget);

        // A nearer enemy coming into view does not steal the bolt's target...
        var second = game.PlaceEnemy(EnemyTemplates.Dart, new Vec3(-0.5f, -2f, 0f), hp: 1000f);
        game.Host.Step();
        Assert.True(AimHoming.TryStep(bolt, 1f / 60f));
        Assert.Same(first.Entity, bolt.GetComponent<BulletController>()!.AimTarget);

        // ...and steering it frame after frame allocates nothing.
        for (int i = 0; i < 10; i++) AimHoming.TryStep(bolt, 0f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) AimHoming.TryStep(bolt, 0f);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);

        // Its target flown out of view: the bolt takes the nearest one in view.
        first.Entity.Position = new Vec3(2f, 6f, 0f);
        Assert.True(AimHoming.TryStep(bolt, 1f / 60f));
        Assert.Same(second.Entity, bolt.GetComponent<BulletController>()!.AimTarget);
        // None left in view: it flies on straight.
        second.Entity.Position = new Vec3(-0.5f, 7f, 0f);
        game.Host.Step();
        Assert.False(AimHoming.TryStep(bolt, 1f / 60f));

        // Looking for a target anew, once a frame, allocates nothing either.
        long looking = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            game.Host.Step();
            long at = GC.GetAllocatedBytesForCurrentThread();
            Assert.False(AimHoming.TryStep(bolt, 0f));
            if (frame >= 5) looking += GC.GetAllocatedBytesForCurrentThread() - at;
        }
        Assert.Equal(0L, looking);
    }
}
