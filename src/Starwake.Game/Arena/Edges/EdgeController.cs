using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Game.Arena.Items;
using Starwake.Game.Patterns;
using Starwake.Game.Content;

namespace Starwake.Game.Arena.Edges;

/// <summary>One of the four boxes around the field: bullets touching it go back to the bullet pool, items to the entity pool.</summary>
public sealed class EdgeController : Component
{
    public const string EnemyBulletTag = Tags.EnemyBullet;
    public const string PlayerBulletTag = Tags.PlayerBullet;

    public override void OnTriggerEnter(Collider2D other)
    {
        string tag = other.Tag;
        if (tag is EnemyBulletTag or PlayerBulletTag)
            HitCheck(other.Entity);
        if (tag == Item.ItemTag && other.Entity.GetComponent<Item>() is { } item)
            World.Pool.Recycle(item.Entity);
    }

    /// <summary>Releases the bullet entity to the bullet pool (kept for reuse, not destroyed).</summary>
    public void HitCheck(Entity bullet) => ShotPatternKit.ReleaseBullet(bullet);
}
