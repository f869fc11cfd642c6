/*
 * Pins down the rules for naming physics layers, building masks from names and switching
 * collisions between pairs of layers. Each test takes the 2D physics service of a fresh world, so
 * layer names and matrix changes do not carry over.
 */
using Starwake.Engine.Physics;

namespace Starwake.Engine.Tests.Physics;

public class LayerTests
{
    [Fact]
    public void Layers_are_named_and_masked()
    {
        var layers = Physics2D.Of(new World(new WorldOptions { Seed = 1 })).Layers;
        Assert.Equal(0, layers.NameToLayer("Default"));
        int bullet = layers.Define("Bullet");
        int enemy = layers.Define("Enemy");
        Assert.Equal(1, bullet);
        Assert.Equal(2, enemy);
        // Defining a known name returns its existing layer instead of using up another.
        Assert.Equal(bullet, layers.Define("Bullet"));
        layers.SetName(9, "Player");
        Assert.Equal(9, layers.NameToLayer("Player"));
        Assert.Equal("Player", layers.LayerToName(9));
        Assert.Equal("", layers.LayerToName(10));
        // Reading a name outside the valid range gives an empty string, whereas SetName rejects
        // such an index.
        Assert.Equal("", layers.LayerToName(40));
        Assert.Equal(-1, layers.NameToLayer("player")); // case-sensitive
        // Bits 1 and 9 give 2 + 512 = 514.
        Assert.Equal((1 << 1) | (1 << 9), layers.GetMask("Bullet", "Player"));
        Assert.Equal(0, layers.GetMask());
        // One unknown name fails the whole mask, unlike NameToLayer, which answers −1.
        Assert.Throws<ArgumentException>(() => layers.GetMask("Bullet", "Bulet"));

        layers.SetName(12, "Bullet"); // a name lives on one layer
        Assert.Equal(12, layers.NameToLayer("Bullet"));
        Assert.Equal("", layers.LayerToName(1));
    }

    [Fact]
    public void Only_thirty_two_layers_exist()
    {
        var layers = Physics2D.Of(new World(new WorldOptions { Seed = 1 })).Layers;
        // Layer 0 is already named Default, so 31 new names fill the table.
        for (int i = 1; i < PhysicsLayers.Count; i++) Assert.Equal(i, layers.Define($"L{i}"));
        Assert.Throws<InvalidOperationException>(() => layers.Define("one too many"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.SetName(32, "x"));
    }

    [Fact]
    public void The_collision_matrix_is_symmetric_and_all_on_by_default()
    {
        var physics = Physics2D.Of(new World(new WorldOptions { Seed = 1 }));
        int a = physics.Layers.Define("A");
        int b = physics.Layers.Define("B");
        for (int i = 0; i < 32; i++)
            for (int j = 0; j < 32; j++) Assert.True(physics.GetLayerCollision(i, j));
        physics.SetLayerCollision("A", "B", false);
        // The pair was switched off as (A, B) and is read back as (B, A), which shows that one
        // call sets both directions.
        Assert.False(physics.GetLayerCollision(b, a));
        Assert.False(physics.GetLayerCollision("A", "B"));
        Assert.True(physics.GetLayerCollision(a, a));
        physics.SetLayerCollision(b, a, true);
        Assert.True(physics.GetLayerCollision(a, b));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.SetLayerCollision(0, 32, false));
        Assert.Throws<ArgumentException>(() => physics.SetLayerCollision("A", "Nope", false));
    }

    [Fact]
    public void The_service_is_one_per_world()
    {
        var w1 = new World(new WorldOptions { Seed = 1 });
        var w2 = new World(new WorldOptions { Seed = 1 });
        Assert.Same(Physics2D.Of(w1), w1.GetPhysics2D());
        // The factory is ignored here because the world already holds a physics service.
        Assert.Same(Physics2D.Of(w1), w1.GetService(w => new Physics2D(w)));
        Assert.NotSame(Physics2D.Of(w1), Physics2D.Of(w2));
    }
}
