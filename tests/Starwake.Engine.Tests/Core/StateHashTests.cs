/*
 * Checks that a world's state hash works as a determinism probe: equal histories give equal
 * hashes, and a tiny difference shows. The raw hasher is first compared with a digest computed by
 * hand. After that, Build makes small worlds that are stepped side by side and compared through
 * WorldStateHash.Of. Gameplay draws move the hash, while effects draws must not.
 */
using Starwake.Engine;

namespace Starwake.Engine.Tests.Core;

public sealed class StateHashTests
{
    [Fact]
    public void The_digest_is_plain_fnv1a_so_it_is_the_same_in_every_process()
    {
        // FNV-1a 64 of the eight little-endian bytes of 0x61 ("a" then seven zero bytes).
        var h = StateHasher.Start();
        h.Add(0x61UL);
        ulong expected = 0xCBF29CE484222325UL;
        // A zero byte leaves the XOR unchanged but still multiplies, so all eight rounds count;
        // the product is meant to wrap at 64 bits.
        foreach (byte b in new byte[] { 0x61, 0, 0, 0, 0, 0, 0, 0 }) { expected ^= b; expected *= 0x100000001B3UL; }
        Assert.Equal(expected, h.Value);
    }

    private static World Build(float x)
    {
        var w = new World(new WorldOptions { Seed = 3 });
        var a = w.CreateEntity("A");
        w.CreateEntity("B", a).LocalPosition = new Vec3(x, 2f, 0f);
        return w;
    }

    [Fact]
    public void Worlds_built_and_stepped_alike_hash_alike_and_the_smallest_drift_shows()
    {
        var a = Build(1f);
        var b = Build(1f);
        a.Step(1f / 60f);
        b.Step(1f / 60f);
        Assert.Equal(WorldStateHash.Of(a), WorldStateHash.Of(b));

        // The next float above 1 differs only in its last bit, and that alone must change the
        // hash.
        var c = Build(MathF.BitIncrement(1f));
        c.Step(1f / 60f);
        Assert.NotEqual(WorldStateHash.Of(a), WorldStateHash.Of(c));

        b.Random.NextUInt(); // a gameplay draw moves the hash
        Assert.NotEqual(WorldStateHash.Of(a), WorldStateHash.Of(b));
    }

    [Fact]
    public void Effects_draws_leave_the_hash_and_the_gameplay_stream_alone()
    {
        var a = Build(1f);
        var b = Build(1f);
        for (int i = 0; i < 50; i++) b.EffectsRandom.NextUInt();
        Assert.Equal(WorldStateHash.Of(a), WorldStateHash.Of(b));
        // Equal next draws show that the fifty effects draws did not advance the gameplay stream.
        Assert.Equal(a.Random.NextUInt(), b.Random.NextUInt());
    }

    [Fact]
    public void The_effects_stream_is_not_the_gameplay_stream()
    {
        var w = new World(new WorldOptions { Seed = 11 });
        var g = Enumerable.Range(0, 8).Select(_ => w.Random.NextUInt()).ToArray();
        var e = Enumerable.Range(0, 8).Select(_ => w.EffectsRandom.NextUInt()).ToArray();
        Assert.NotEqual(g, e);
        // The derived seed must depend on both arguments, so each is varied while the other stays
        // fixed.
        Assert.NotEqual(RandomSource.DeriveSeed(11, 1), RandomSource.DeriveSeed(12, 1));
        Assert.NotEqual(RandomSource.DeriveSeed(11, 1), RandomSource.DeriveSeed(11, 2));
    }
}
