using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Templates.Player;

/// <summary>The ship's bolts: pooled by the bullet pool, tagged "PlayerBullet", each with its damage.</summary>
public static class PlayerBullets
{
    /// <summary>Levels 1 and 2: the main cyan bolt, 1 damage.</summary>
    public static readonly EntityTemplate Cyan = Bolt("BoltCyan", SpriteIds.BoltCyan, new Vec2(0.16f, 0.44f), new Vec2(0.14f, 0.4f), 1f);

    /// <summary>Side guns: yellow bolt, 1 damage.</summary>
    public static readonly EntityTemplate Yellow = Bolt("BoltYellow", SpriteIds.BoltYellow, new Vec2(0.16f, 0.44f), new Vec2(0.14f, 0.4f), 1f);

    /// <summary>Level 3 centre gun: the heavy bolt, 2 damage.</summary>
    public static readonly EntityTemplate Big = Bolt("BoltBig", SpriteIds.BoltBig, new Vec2(0.27f, 0.64f), new Vec2(0.24f, 0.6f), 2f);

    /// <summary>Spread gun: short wide bolt, 1 damage.</summary>
    public static readonly EntityTemplate Spread = Bolt("BoltSpread", SpriteIds.BoltSpread, new Vec2(0.22f, 0.32f), new Vec2(0.2f, 0.3f), 1f);

    private static EntityTemplate Bolt(string name, string sprite, Vec2 size, Vec2 hitbox, float power) => new(name, w =>
    {
        var e = new Entity(w, name) { Tag = PlaneController.PlayerBulletTag, Layer = ShipLayers.Layer(w, ShipLayers.PlayerBullet) };
        e.AddComponent(new SpriteRenderer { SpriteId = sprite, Size = size, Additive = true, SortingLayer = SortingLayers.Default, Order = 2 });
        e.AddComponent(new BoxCollider2D { Size = hitbox, IsTrigger = true });
        e.AddComponent(new Rigidbody2D { BodyType = BodyType.Kinematic, GravityScale = 0f });
        e.AddComponent(new BulletController { _Power = power });
        e.AddComponent(new PatternBullet());
        Enemies.EnemyBullets.PoolMember(e);
        return e;
    });
}
