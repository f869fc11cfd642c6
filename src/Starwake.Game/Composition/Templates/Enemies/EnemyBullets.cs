/*
 * Builds the six enemy bullet templates from two shapes, round orbs and long needles. Each
 * template wraps a function that assembles one bullet in a given world: Root makes the tagged
 * entity, the shape adds its sprite and trigger, and Finish adds the body, the bullet components
 * and the pool mark. Damage is fixed here, while speed comes from the shot that fires the
 * template, as set in EnemyShots.Add.
 */
using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Templates.Enemies;

/// <summary>Enemy bullets: glowing orbs and needles, pooled by the bullet pool, tagged "EnemyBullet", 1 damage each.</summary>
public static class EnemyBullets
{
    /// <summary>
    /// The last two numbers are drawn width and hit radius. The radius stays inside the picture:
    /// 0.08 against a half-width of 0.13 leaves a rim of 0.05 units that hits nothing.
    /// </summary>
    public static readonly EntityTemplate MagentaSmall = Orb("EnemyOrbMagentaSmall", SpriteIds.BulletMagentaSmall, 0.26f, 0.08f);
    public static readonly EntityTemplate MagentaLarge = Orb("EnemyOrbMagentaLarge", SpriteIds.BulletMagentaLarge, 0.42f, 0.14f);
    public static readonly EntityTemplate OrangeSmall = Orb("EnemyOrbOrangeSmall", SpriteIds.BulletOrangeSmall, 0.26f, 0.08f);
    public static readonly EntityTemplate OrangeLarge = Orb("EnemyOrbOrangeLarge", SpriteIds.BulletOrangeLarge, 0.42f, 0.14f);
    public static readonly EntityTemplate NeedleMagenta = Needle("EnemyNeedleMagenta", SpriteIds.BulletNeedleMagenta);
    public static readonly EntityTemplate NeedleOrange = Needle("EnemyNeedleOrange", SpriteIds.BulletNeedleOrange);

    private static EntityTemplate Orb(string name, string sprite, float size, float radius) => new(name, w =>
    {
        var e = Root(w, name);
        e.AddComponent(new SpriteRenderer { SpriteId = sprite, Size = new Vec2(size, size), Additive = true, SortingLayer = SortingLayers.Foreground, Order = 1 });
        e.AddComponent(new CircleCollider2D { Radius = radius, IsTrigger = true });
        Finish(e);
        return e;
    });

    private static EntityTemplate Needle(string name, string sprite) => new(name, w =>
    {
        var e = Root(w, name);
        e.AddComponent(new SpriteRenderer { SpriteId = sprite, Size = new Vec2(0.14f, 0.4f), Additive = true, SortingLayer = SortingLayers.Foreground, Order = 1 });
        // Smaller than the 0.14 by 0.4 sprite, which leaves 0.03 units free at each side and 0.05
        // at each end.
        e.AddComponent(new BoxCollider2D { Size = new Vec2(0.08f, 0.3f), IsTrigger = true });
        Finish(e);
        return e;
    });

    /// <summary>
    /// The layer is looked up in the world passed in, so this runs for each bullet built and can't
    /// move into a static field.
    /// </summary>
    private static Entity Root(World w, string name) =>
        new(w, name) { Tag = PlaneController.EnemyBulletTag, Layer = ShipLayers.Layer(w, ShipLayers.EnemyBullet) };

    /// <summary>
    /// Call this last: it ends with the pool mark, so any component special to one shape must be
    /// added before it.
    /// </summary>
    private static void Finish(Entity e)
    {
        // Kinematic and without gravity, so forces don't bend the bullet's path.
        e.AddComponent(new Rigidbody2D { BodyType = BodyType.Kinematic, GravityScale = 0f });
        e.AddComponent(new BulletController { _Power = 1f });
        e.AddComponent(new PatternBullet());
        PoolMember(e);
    }

    /// <summary>
    /// The bullet pool's mark, built with the bullet as the last component (where the pool would add it on the
    /// instance's first activation): a bullet prepared while loading then needs nothing added in play.
    /// </summary>
    internal static void PoolMember(Entity e) => e.AddComponent(new BulletPoolMember());
}
