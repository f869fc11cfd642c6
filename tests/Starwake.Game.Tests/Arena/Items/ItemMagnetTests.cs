using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Game.Arena.Items;

namespace Starwake.Game.Tests.Arena.Items;

public sealed class ItemMagnetTests
{
    // A reference item far from the ship: what an item's own physics does from the same start.
    private static readonly Vec3 Reference = new(-2f, 3f, 0f);

    [Theory]
    [InlineData(false, -0.1f)] // magnet off, circle reaching well into the ship's collider
    [InlineData(true, 0.1f)]   // magnet on, circle just short of the ship's collider
    [InlineData(true, 0.6f)]
    public void An_item_out_of_the_magnets_reach_keeps_its_physics_motion(bool magnet, float beyondReach)
    {
        var rig = new ItemRig();
        rig.Ship.isMagnetCountDown = magnet;
        rig.Ship.MagnetstartTime = rig.World.Time.Now;
        // Up and to the right of the ship, inside the field (the edges take back what leaves it), so that its flight
        // (right, up, then barely down) never takes it closer.
        float d = rig.MagnetReach + beyondReach;
        var start = new Vec3(0.6f * d, 0.8f * d, 0f);
        var near = rig.Spawn(Item.Shield, start);
        var far = rig.Spawn(Item.Shield, Reference);
        near.GetComponent<Rigidbody2D>()!.Velocity = new Vec2(0.5f, 1f);
        far.GetComponent<Rigidbody2D>()!.Velocity = new Vec2(0.5f, 1f);

        for (int i = 0; i < 20; i++)
        {
            rig.Frames(1);
            var moved = near.Position - start;
            var expected = far.Position - Reference;
            Assert.Equal(expected.X, moved.X, 5);
            Assert.Equal(expected.Y, moved.Y, 5);
        }
        Assert.True(near.ActiveSelf);
        Assert.False(rig.Ship.isShield);
    }

    [Fact]
    public void With_the_magnet_off_an_item_is_collected_only_when_it_touches_the_ship()
    {
        var rig = new ItemRig();
        var item = ItemRig.Still(rig.Spawn(Item.Coin200, new Vec3(0f, 3f, 0f)));
        float touch = rig.ShipEntity.GetComponent<CircleCollider2D>()!.Radius + item.GetComponent<CircleCollider2D>()!.Radius;
        item.Position = new Vec3(0f, touch + 0.3f, 0f);

        rig.Run(1f);
        Assert.True(item.ActiveSelf);
        Assert.Equal(0, rig.Ship.coin);

        // Let it fall: collected in the step its circle first reaches the ship.
        item.GetComponent<Rigidbody2D>()!.GravityScale = 1f;
        float lastY = item.Position.Y;
        for (int i = 0; i < 100 && item.ActiveSelf; i++)
        {
            lastY = item.Position.Y;
            rig.Frames(1);
        }
        Assert.True(rig.IsPooled(item));
        Assert.Equal(200, rig.Ship.coin);
        Assert.True(lastY > touch, "collected before it touched");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(-0.3f, -1.1f)]
    public void With_the_magnet_on_an_item_within_reach_flies_straight_at_the_ship_at_ten_units_per_second(float dx, float dy)
    {
        var rig = new ItemRig();
        var start = new Vec3(dx, dy, 0f);
        Assert.InRange(start.Length, 0.6f, rig.MagnetReach - 0.01f);
        var item = ItemRig.Still(rig.Spawn(Item.Coin10, start));
        rig.Frames(1);
        Assert.Equal(start, item.Position); // magnet off so far: the item stays put

        rig.Ship.isMagnetCountDown = true;
        rig.Ship.MagnetstartTime = rig.World.Time.Now;
        var before = item.Position;
        rig.Frames(1);
        var after = item.Position;

        Assert.Equal(before.Length - Item.MagnetSpeed * ItemRig.Dt, after.Length, 4);
        // Still on the line from its start to the ship.
        Assert.Equal(0f, before.X * after.Y - before.Y * after.X, 4);
        Assert.Equal(0f, after.Z);
    }

    [Fact]
    public void The_pull_never_carries_an_item_past_the_ship()
    {
        var rig = new ItemRig();
        rig.Ship.isMagnetCountDown = true;
        rig.Ship.MagnetstartTime = rig.World.Time.Now;
        var item = ItemRig.Still(rig.Spawn(Item.Shield, new Vec3(0.1f, 0.05f, 0f)));
        item.GetComponent<CircleCollider2D>()!.Enabled = false; // watch the pull without the contact collecting it

        rig.Frames(2);

        Assert.Equal(ItemRig.ShipAt.X, item.Position.X, 5);
        Assert.Equal(ItemRig.ShipAt.Y, item.Position.Y, 5);
    }

    [Fact]
    public void A_pulled_item_reaches_the_ship_and_is_collected()
    {
        var rig = new ItemRig();
        rig.Ship.isMagnetCountDown = true;
        rig.Ship.MagnetstartTime = rig.World.Time.Now;
        var item = rig.Spawn(Item.Coin200, new Vec3(0f, rig.MagnetReach - 0.05f, 0f));

        rig.Run(rig.MagnetReach / 10f + 0.1f); // pulled at 10 units per second



        Assert.True(rig.IsPooled(item));
        Assert.Equal(200, rig.Ship.coin);
    }

    [Fact]
    public void Other_colliders_around_the_item_do_not_stop_the_pull()
    {
        var rig = new ItemRig();
        rig.Ship.isMagnetCountDown = true;
        rig.Ship.MagnetstartTime = rig.World.Time.Now;
        var start = new Vec3(rig.MagnetReach - 0.1f, 0f, 0f);
        // An enemy and another item nearer to it than the ship is.
        var enemy = rig.World.CreateEntity("Enemy");
        enemy.Tag = "Enemy";
        enemy.Layer = Content.ShipLayers.Layer(rig.World, Content.ShipLayers.Enemy);
        enemy.Position = start + new Vec3(0.3f, 0.3f, 0f);
        enemy.AddComponent(new CircleCollider2D { Radius = 0.3f, IsTrigger = true });
        ItemRig.Still(rig.Spawn(Item.Shield, start + new Vec3(0.2f, -0.3f, 0f)));
        var item = ItemRig.Still(rig.Spawn(Item.Shield, start));

        rig.Frames(1);

        Assert.Equal(start.X - Item.MagnetSpeed * ItemRig.Dt, item.Position.X, 4);
    }
}
