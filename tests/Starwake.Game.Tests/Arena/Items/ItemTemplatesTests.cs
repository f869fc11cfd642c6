/*
 * Checks the item templates on their own, in a bare world without the game scene: the components
 * and layers they produce, the hop they make when dropped, and the order and sprites of the kinds.
 * Entities come from the world's pool or from Instantiate and are then inspected. The value -1
 * stands for the coin that enemies drop, which has a template but no place in ByKind.
 */
using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Arena.Items;
using Starwake.Game.Content;
using Starwake.Game.Composition.Templates.Items;
using Starwake.Game.Composition.Templates.Player;

namespace Starwake.Game.Tests.Arena.Items;

public sealed class ItemTemplatesTests
{
    /// <summary>
    /// Runs from -1 to KindCount - 1: the count is one higher than KindCount to make room for the
    /// dropped coin.
    /// </summary>
    public static TheoryData<int> Kinds() => [.. Enumerable.Range(-1, Item.KindCount + 1)];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_item_is_a_pooled_trigger_on_the_item_layer_that_the_physics_moves(int kind)
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true });
        var template = kind < 0 ? ItemTemplates.Coin : ItemTemplates.ByKind[kind];
        var e = world.Pool.Spawn(template, new Vec3(1f, 2f, 0f), null);

        Assert.Equal(Item.ItemTag, e.Tag);
        Assert.Equal(ShipLayers.Layer(world, ShipLayers.Item), e.Layer);
        var item = e.GetComponent<Item>()!;
        // The dropped coin carries the id Coin10, so on contact it is worth the same ten coins.
        Assert.Equal(kind < 0 ? Item.Coin10 : kind, item.id);
        // The item's own query looks for both the ship's layer and the magnet's layer; losing
        // either from the mask fails here.
        Assert.Equal(Physics2D.Of(world).Layers.GetMask(ShipLayers.Player, ShipLayers.Magnet), item.layerPlayer);
        Assert.True(e.GetComponent<CircleCollider2D>()!.IsTrigger);
        Assert.False(string.IsNullOrEmpty(e.GetComponent<SpriteRenderer>()!.SpriteId));
        var body = e.GetComponent<Rigidbody2D>()!;
        Assert.Equal(BodyType.Dynamic, body.BodyType);
        Assert.True(body.GravityScale > 0f);

        // The drop's strongest and weakest upward push make a visible hop, and the item then falls again.
        foreach (float fy in new[] { 30f, 34f })
        {
            // Position and velocity are reset so that the second push does not start from the fall
            // of the first.
            e.Position = Vec3.Zero;
            body.Velocity = Vec2.Zero;
            body.AddForce(new Vec2(0f, fy));
            float top = 0f;
            // 150 steps of 0.02 make three seconds, long enough to rise and drop below the
            // starting height, with no scene edges to take the item back.
            for (int i = 0; i < 150; i++)
            {
                Physics2D.Of(world).Simulate(0.02f);
                top = MathF.Max(top, e.Position.Y);
            }
            Assert.InRange(top, 0.5f, 2.5f);
            Assert.True(e.Position.Y < 0f);
        }
    }

    [Fact]
    public void Kinds_come_in_order_with_their_badges()
    {
        Assert.Equal(Item.KindCount, ItemTemplates.ByKind.Count);
        var world = new World(new WorldOptions { Seed = 1 });
        for (int kind = 0; kind < Item.KindCount; kind++)
        {
            // The same object is required, not an equal one, because the pool keeps its free
            // entities per template.
            Assert.Same(ItemTemplates.ByKind[kind], ItemTemplates.Of(kind));
            var e = world.Instantiate(ItemTemplates.ByKind[kind], Vec3.Zero);
            // Ties each kind number to the badge at the same index, so reordering one list without
            // the other fails.
            Assert.Equal(SpriteIds.ItemBadges[kind], e.GetComponent<SpriteRenderer>()!.SpriteId);
        }
        // The values just outside 0 to KindCount - 1 give null rather than throwing, so callers
        // with an unchecked kind must handle null.
        Assert.Null(ItemTemplates.Of(-1));
        Assert.Null(ItemTemplates.Of(Item.KindCount));
    }

    [Fact]
    public void The_coin_carries_its_three_looks_and_wears_one_of_them()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var coin = world.Instantiate(ItemTemplates.Coin, Vec3.Zero);
        var looks = coin.GetComponent<Item>()!.coin;

        Assert.Equal(SpriteIds.CoinLooks, looks);
        Assert.Equal(3, looks.Distinct().Count());
        // Accepts any of the three looks, so the test does not depend on which one this coin got.
        Assert.Contains(coin.GetComponent<SpriteRenderer>()!.SpriteId, looks);
        Assert.Equal(looks, ItemTemplates.CoinLooks);
    }
}
