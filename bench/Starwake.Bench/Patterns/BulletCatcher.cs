using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Game.Patterns;

namespace Starwake.Bench.Patterns;

/// <summary>A target or an edge box: returns every enemy bullet that touches it to the bullet pool.</summary>
public sealed class BulletCatcher : Component
{
    public int Caught { get; private set; }

    public override void OnTriggerEnter(Collider2D other)
    {
        if (other.Tag != "EnemyBullet") return;
        Caught++;
        ShotPatternKit.ReleaseBullet(other.Entity);
    }
}
