/*
 * Draws 16 numbers from a world with default options and from one with none, and matches each
 * against a bare RandomSource, so building a world must not consume a number.
 */
namespace Starwake.Engine.Tests.Core;

public sealed class DefaultSeedTests
{
    [Fact]
    public void A_world_made_without_a_seed_draws_the_same_numbers_every_time()
    {
        var first = new World(new WorldOptions());
        var second = new World();
        var seeded = new RandomSource(WorldOptions.DefaultSeed);
        Assert.Equal(WorldOptions.DefaultSeed, new WorldOptions().Seed);
        for (int i = 0; i < 16; i++)
        {
            uint expected = seeded.NextUInt();
            Assert.Equal(expected, first.Random.NextUInt());
            Assert.Equal(expected, second.Random.NextUInt());
        }
    }
}
