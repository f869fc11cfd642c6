using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Game.Content;
using Starwake.Game.Tests.Soak;

namespace Starwake.Game.Tests.Arena.Physics;

/// <summary>
/// The collision matrix of the game: the pairs of layers the physics tests are exactly the pairs some trigger handler
/// reacts to, and the real scene puts every tagged collider on the layer the matrix expects for its tag.
/// </summary>
[Collection("GameSingletons")]
public sealed class CollisionMatrixTests
{
    // Every pair the game tests, and why. Each row names the handler that reacts to the pair.
    public static TheoryData<string, string, string> TestedPairs => new()
    {
        { ShipLayers.Player, ShipLayers.EnemyBullet, "PlaneController: damage from the bullet, bullet back to the pool" },
        { ShipLayers.Player, ShipLayers.Enemy, "PlaneController: body contact hurts both" },
        { ShipLayers.Player, ShipLayers.Item, "Item: effect on the ship, item back to the pool" },
        { ShipLayers.Player, ShipLayers.Default, "Electric (on the default layer): destroys the ship" },
        { ShipLayers.PlayerBullet, ShipLayers.Enemy, "EnemyController / TargetDummy: damage, bullet back to the pool" },
        { ShipLayers.PlayerBullet, ShipLayers.Default, "EdgeController releases it; Electric swallows it" },
        { ShipLayers.EnemyBullet, ShipLayers.Default, "EdgeController releases it" },
        { ShipLayers.Item, ShipLayers.Default, "EdgeController recycles it" },
    };

    private static readonly string[] GameLayers =
        [ShipLayers.Default, ShipLayers.Player, ShipLayers.PlayerBullet, ShipLayers.Enemy, ShipLayers.EnemyBullet, ShipLayers.Item, ShipLayers.Magnet];

    // The layer each tag of a collider must sit on for the matrix to match the handlers, which test tags.
    private static readonly Dictionary<string, string> LayerOfTag = new()
    {
        ["Player"] = ShipLayers.Player,
        ["PlayerBullet"] = ShipLayers.PlayerBullet,
        ["Enemy"] = ShipLayers.Enemy,
        ["EnemyBullet"] = ShipLayers.EnemyBullet,
        ["Item"] = ShipLayers.Item,
        ["Edge"] = ShipLayers.Default,
    };

    private static Physics2D GamePhysics(out World world)
    {
        world = new World(new WorldOptions { Seed = 1 });
        ShipLayers.Layer(world, ShipLayers.Player);
        return Physics2D.Of(world);
    }

    [Theory]
    [MemberData(nameof(TestedPairs))]
    public void A_pair_a_handler_reacts_to_is_tested(string a, string b, string why)
    {
        var physics = GamePhysics(out _);
        Assert.True(physics.GetLayerCollision(a, b), why);
        Assert.True(physics.GetLayerCollision(b, a), why);
        Assert.Contains(ShipLayers.Interactions, i => (i.A == a && i.B == b) || (i.A == b && i.B == a));
    }

    [Fact]
    public void Every_other_pair_is_never_tested()
    {
        var physics = GamePhysics(out _);
        var tested = TestedPairs.Select(r => ((string)r[0], (string)r[1])).ToHashSet();
        Assert.Equal(tested.Count, ShipLayers.Interactions.Count);
        int on = 0;
        for (int a = 0; a < PhysicsLayers.Count; a++)
            for (int b = 0; b < PhysicsLayers.Count; b++)
            {
                string na = physics.Layers.LayerToName(a), nb = physics.Layers.LayerToName(b);
                bool expected = tested.Contains((na, nb)) || tested.Contains((nb, na));
                Assert.True(expected == physics.GetLayerCollision(a, b), $"{a} '{na}' x {b} '{nb}': expected {(expected ? "tested" : "skipped")}");
                if (expected) on++;
            }
        Assert.Equal(2 * tested.Count, on);
        // The magnet is found by the items' overlap query, never by contacts.
        foreach (var other in GameLayers) Assert.False(physics.GetLayerCollision(ShipLayers.Magnet, other));
    }

    [Fact]
    public void Defining_again_keeps_the_matrix()
    {
        var physics = GamePhysics(out var world);
        physics.SetLayerCollision(ShipLayers.Enemy, ShipLayers.Enemy, true); // a tool's own change survives
        ShipLayers.Layer(world, ShipLayers.Item);
        ShipLayers.MagnetMask(world);
        Assert.True(physics.GetLayerCollision(ShipLayers.Enemy, ShipLayers.Enemy));
        Assert.False(physics.GetLayerCollision(ShipLayers.EnemyBullet, ShipLayers.EnemyBullet));
    }

    [Fact]
    public void The_real_scene_puts_every_tagged_collider_on_its_tags_layer()
    {
        var g = new SoakGame(5);
        g.Ui.PressedButtonClassic();
        g.Left.level = 9; // a boss level: boss parts, their guns and many bullets
        g.Right.level = 9;
        var seen = new HashSet<string>();
        var wrong = new List<string>();
        var layers = Physics2D.Of(g.World).Layers;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            g.Frame(revive: true);
            if (frame % 30 != 0) continue;
            foreach (var c in g.World.FindComponents<Collider2D>())
            {
                if (!c.IsRegistered) continue;
                string tag = c.Entity.Tag;
                seen.Add(tag);
                string layer = layers.LayerToName(c.Entity.Layer);
                if (LayerOfTag.TryGetValue(tag, out var want) ? want != layer : layer != ShipLayers.Magnet && layer != ShipLayers.Default && layer != ShipLayers.Enemy)
                    wrong.Add($"{c.Entity.Name} tagged '{tag}' on layer '{layer}'");
            }
        }
        Assert.Empty(wrong.Distinct());
        foreach (var tag in new[] { "Player", "PlayerBullet", "Enemy", "EnemyBullet", "Edge" }) Assert.Contains(tag, seen);
    }
}
