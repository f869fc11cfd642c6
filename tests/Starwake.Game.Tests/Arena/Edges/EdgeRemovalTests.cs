/*
 * Checks what the edge boxes do to things leaving the field: bullets go back to the bullet pool,
 * items to the world's entity pool, and other entities pass through. The constructor builds a
 * world with the boxes in place, and xUnit makes a new instance per test case, so pools start
 * fresh. Most tests launch an entity, step with RunUntilGone until it goes inactive, then ask the
 * pool about it.
 */
using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Physics;
using Starwake.Game.Arena.Edges;
using Starwake.Game.Arena.Items;
using Starwake.Game.Composition.Templates.Items;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Patterns;
using Starwake.Game.Content;

namespace Starwake.Game.Tests.Arena.Edges;

public sealed class EdgeRemovalTests
{
    private const float Dt = 0.02f;

    // The default field: x −2.8125 … 2.8125, y −5 … 5.
    private const float HalfWidth = 2.8125f;
    /// <summary>
    /// The top and bottom boxes start at this height, but the side boxes start one unit beyond
    /// HalfWidth, at 3.8125.
    /// </summary>
    private const float HalfHeight = 5f;

    private readonly World _world;
    private readonly HeadlessHost _host;
    private readonly CreateEdge _edges;

    public EdgeRemovalTests()
    {
        _world = new World(new WorldOptions { Seed = 2, RethrowHookExceptions = true });
        _host = new HeadlessHost(_world, Dt);
        _edges = _world.CreateEntity("Edges").AddComponent(new CreateEdge());
        _host.Step();
    }

    /// <summary>
    /// Each call makes a new template, so a test keeps the one it got and uses it again when asking
    /// the pool for the same bullet.
    /// </summary>
    private static EntityTemplate BulletTemplate(string tag, string layer) => new("TestBullet_" + tag, w =>
    {
        var e = new Entity(w, "Bullet") { Tag = tag, Layer = ShipLayers.Layer(w, layer) };
        e.AddComponent(new CircleCollider2D { Radius = 0.1f, IsTrigger = true });
        e.AddComponent(new Rigidbody2D { BodyType = BodyType.Kinematic, GravityScale = 0f });
        return e;
    });

    // Steps until the entity goes inactive; returns its positions before each step.
    private List<Vec3> RunUntilGone(Entity e, float maxSeconds)
    {
        var trail = new List<Vec3>();
        // A limit of 2 seconds is about 100 steps. Running out of time is not reported, so callers
        // must check for themselves that the entity is gone.
        for (int i = 0; i < maxSeconds / Dt && e.ActiveSelf; i++)
        {
            trail.Add(e.Position);
            _host.Step();
        }
        return trail;
    }

    [Fact]
    public void A_player_bolt_flying_off_the_top_is_back_in_the_bullet_pool_at_its_first_contact()
    {
        var pool = BulletPool.Of(_world);
        var bolt = pool.GetEntity(PlayerBullets.Cyan, new Vec3(0.5f, 3f, 0f), Vec3.Zero)!;
        bolt.GetComponent<Rigidbody2D>()!.Velocity = new Vec2(0f, 10f);
        // The position is the bolt's centre, so its tip is half a length further up.
        float halfLength = bolt.GetComponent<BoxCollider2D>()!.Size.Y / 2f;

        var trail = RunUntilGone(bolt, 2f);

        Assert.False(bolt.ActiveSelf);
        Assert.False(bolt.IsDestroyed);
        // Released in the step that carried its tip across the field's top.
        float lastY = trail[^1].Y + 10f * Dt;
        // The bolt climbs 10 × 0.02 = 0.2 a step. Before the last step its tip was therefore
        // between 4.8 and 5, and that step took it to 5 or beyond.
        Assert.InRange(trail[^1].Y + halfLength, HalfHeight - 10f * Dt, HalfHeight);
        Assert.True(lastY + halfLength >= HalfHeight);
        // Getting the same object back shows it was pooled and not merely switched off.
        Assert.Same(bolt, pool.GetEntity(PlayerBullets.Cyan, Vec3.Zero, Vec3.Zero));
    }

    [Theory]
    [InlineData("PlayerBullet", "PlayerBullet", 0f, 1f)]
    [InlineData("EnemyBullet", "EnemyBullet", 0f, -1f)]
    [InlineData("EnemyBullet", "EnemyBullet", 1f, 0f)]
    [InlineData("EnemyBullet", "EnemyBullet", -1f, 0.2f)]
    public void Bullets_of_both_sides_are_released_wherever_they_leave(string tag, string layer, float dx, float dy)
    {
        var pool = BulletPool.Of(_world);
        var template = BulletTemplate(tag, layer);
        var bullet = pool.GetEntity(template, Vec3.Zero, Vec3.Zero)!;
        // The direction (−1, 0.2) becomes (−8, 1.6), which reaches the left box in about half a
        // second, well within the limit of 3.
        bullet.GetComponent<Rigidbody2D>()!.Velocity = new Vec2(dx, dy) * 8f;

        RunUntilGone(bullet, 3f);

        Assert.False(bullet.ActiveSelf);
        Assert.False(bullet.IsDestroyed);
        Assert.Same(bullet, pool.GetEntity(template, Vec3.Zero, Vec3.Zero));
    }

    [Fact]
    public void An_item_falling_off_the_bottom_is_back_in_the_entity_pool()
    {
        var template = ItemTemplates.Of(Item.Health)!;
        // Starts one unit above the bottom with no velocity set here, so the fall comes from the
        // template's own body.
        var item = _world.Pool.Spawn(template, new Vec3(0f, -4f, 0f), null);
        float radius = item.GetComponent<CircleCollider2D>()!.Radius;

        var trail = RunUntilGone(item, 5f);

        Assert.True(_world.Pool.IsPooled(item));
        Assert.Equal(1, _world.Pool.FreeCount(template));
        // The item's lower rim just before its last step has to lie within 0.2 of the field's
        // bottom, from either side.
        Assert.True(trail[^1].Y - radius > -HalfHeight - 0.2f);
        Assert.True(trail[^1].Y - radius < -HalfHeight + 0.2f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    public void Items_are_recycled_through_every_side(float dx, float dy)
    {
        var item = _world.Pool.Spawn(ItemTemplates.Coin, Vec3.Zero, null);
        var body = item.GetComponent<Rigidbody2D>()!;
        // Without gravity and drag the item flies straight at 6 units a second, towards the side
        // under test.
        body.GravityScale = 0f;
        body.Drag = 0f;
        body.Velocity = new Vec2(dx, dy) * 6f;

        // The rim touches a box before the centre does, so the position check below allows 0.5 in
        // y. In x it needs no allowance, as the side boxes stand a unit further out.
        RunUntilGone(item, 3f);

        Assert.True(_world.Pool.IsPooled(item));
        // Out of the field when it went, never inside it.
        Assert.True(MathF.Abs(item.Position.X) > HalfWidth || MathF.Abs(item.Position.Y) > HalfHeight - 0.5f);
    }

    [Theory]
    [InlineData("Enemy", "Enemy")]
    [InlineData("Player", "Player")]
    [InlineData("Untagged", "Default")]
    [InlineData("Item", "Item")] // tagged as an item but without one: nothing to recycle
    public void Anything_else_crosses_a_box_untouched(string tag, string layer)
    {
        var e = _world.CreateEntity("Crosser");
        e.Tag = tag;
        e.Layer = ShipLayers.Layer(_world, layer);
        e.Position = new Vec3(2f, 0f, 0f);
        e.AddComponent(new CircleCollider2D { Radius = 0.3f, IsTrigger = true });
        e.AddComponent(new Rigidbody2D { BodyType = BodyType.Kinematic, Velocity = new Vec2(8f, 0f) });

        // 60 steps are 1.2 seconds, or 9.6 units at speed 8. The entity goes from x 2 to about
        // 11.6, right through the box that spans 3.8125 to 7.8125.
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            Assert.True(e.ActiveSelf);
        }

        Assert.True(e.Position.X > _edges.RightCollider!.GetComponent<BoxCollider2D>()!.Bounds.Max.X);
        Assert.False(_world.Pool.IsPooled(e));
    }

    [Fact]
    public void HitCheck_releases_the_given_bullet_without_destroying_it()
    {
        var pool = BulletPool.Of(_world);
        var template = BulletTemplate("EnemyBullet", "EnemyBullet");
        var bullet = pool.GetEntity(template, new Vec3(-1f, 1f, 0f), Vec3.Zero)!;

        // The bullet rests inside the field, away from the boxes, so its release must come from
        // this direct call and not from a contact.
        _edges.TopCollider!.GetComponent<EdgeController>()!.HitCheck(bullet);
        _host.Step();

        Assert.False(bullet.ActiveSelf);
        Assert.False(bullet.IsDestroyed);
        Assert.Same(bullet, pool.GetEntity(template, Vec3.Zero, Vec3.Zero));
    }
}
