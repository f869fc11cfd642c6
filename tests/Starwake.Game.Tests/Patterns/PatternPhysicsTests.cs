/*
 * Follows pooled bullets through a full round with real collisions: fired, caught by a trigger
 * wall, released and fired again. The wall's Catcher does the releasing, and the test then reads
 * the flight, physics and pool counts to confirm that nothing of the first volley lingers.
 */
using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Patterns;

public sealed class PatternPhysicsTests
{
    /// <summary>Stands in for the ship or an edge box: releases every bullet that touches it.</summary>
    private sealed class Catcher : Component
    {
        public readonly List<Entity> Caught = new();

        public override void OnTriggerEnter(Collider2D other)
        {
            // Matches the tag the rig gives its bullet template; other colliders are left alone.
            if (other.Tag != "EnemyBullet") return;
            Caught.Add(other.Entity);
            ShotPatternKit.ReleaseBullet(other.Entity);
        }
    }

    [Fact]
    public void Fired_bullets_collide_through_their_template_colliders_and_go_back_to_the_pool()
    {
        var rig = new PatternRig();
        var wall = rig.World.CreateEntity("Wall");
        wall.Position = new Vec3(0f, -3f, 0f);
        wall.AddComponent(new BoxCollider2D { Size = new Vec2(10f, 0.5f), IsTrigger = true });
        var catcher = wall.AddComponent(new Catcher());

        var shot = rig.Pattern<NwayShot>(s => { s._BulletNum = 5; s._WayNum = 5; s._CenterAngle = 180f; s._BetweenAngle = 5f; s._BulletSpeed = 6f; });
        shot.Shot();
        // The subtracted one is the wall's own collider; the wall has no sprite, so the render
        // count needs no such correction.
        Assert.Equal(5, Physics2D.Of(rig.World).ColliderCount - 1);
        Assert.Equal(5, RenderService.Of(rig.World).SourceCount);
        rig.StepSeconds(1f);

        Assert.Equal(5, catcher.Caught.Distinct().Count());
        Assert.All(catcher.Caught, e => Assert.False(e.ActiveSelf));
        Assert.Equal(0, PatternWorld.Of(rig.World).Flight.Count);
        Assert.Equal(0, Physics2D.Of(rig.World).ColliderCount - 1);

        // The next firing reuses the same five entities.
        shot.Shot();
        // A count still at 5 means no new entity was made; Skip(5) passes over the first volley,
        // which Fired still holds.
        Assert.Equal(5, rig.Pool.CountOf(rig.Bullet));
        Assert.All(rig.Fired.Skip(5), f => Assert.Contains(f.Entity, catcher.Caught));
    }
}
