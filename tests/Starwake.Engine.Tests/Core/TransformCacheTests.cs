/*
 * Compares cached world positions, scales and angles with values computed independently of the
 * cache. Small cases change one link of a parent chain and check against Uncached, which walks the
 * local values. A seeded random run mixes changes with reads, then rebuilds the final hierarchy in
 * a second world and compares bit for bit. Other tests look at the transform rows directly: when a
 * row is fresh, when it goes stale, and how its slot is reused.
 */
namespace Starwake.Engine.Tests.Core;

/// <summary>
/// World values are cached per entity: every change of a local value, of an ancestor's, or of the parent must show
/// in the next read, exactly as an uncached computation from the chain would give it.
/// </summary>
public class TransformCacheTests
{
    /// <summary>
    /// Each name needs a matching case in the switch below, which has no default: an unmatched name
    /// would change nothing, and the comparison would still pass.
    /// </summary>
    public static TheoryData<string> Changes => new() { "parent-move", "grandparent-turn", "grandparent-scale", "reparent", "unparent", "world-set", "local-turn", "grandparent-move", "grandparent-world-set" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_up_the_chain_shows_in_the_next_read(string change)
    {
        var w = new World(new WorldOptions { Seed = 1 });
        var grand = w.CreateEntity("grand");
        var parent = w.CreateEntity("parent", grand);
        var child = w.CreateEntity("child", parent);
        var other = w.CreateEntity("other");
        // Positions differ along the chain, and the other entity is also turned, so a value left
        // over from the old parent cannot pass for the new one after reparenting.
        grand.LocalPosition = new Vec3(1f, 2f, 0f);
        parent.LocalPosition = new Vec3(0.5f, 0f, 0f);
        child.LocalPosition = new Vec3(0f, 1f, 0f);
        other.LocalPosition = new Vec3(-3f, 4f, 0f);
        other.LocalEulerAngles = new Vec3(0f, 0f, 30f);
        // Read everything once so each cache is filled.
        Read(child);
        Read(parent);

        switch (change)
        {
            case "parent-move": parent.LocalPosition = new Vec3(2f, -1f, 0f); break;
            case "grandparent-turn": grand.LocalEulerAngles = new Vec3(0f, 0f, 90f); break;
            case "grandparent-scale": grand.LocalScale = new Vec3(2f, 3f, 1f); break;
            // With worldPositionStays false the local values are kept, so the world values must
            // change with the parent.
            case "reparent": child.SetParent(other, worldPositionStays: false); break;
            case "unparent": child.SetParent(null, worldPositionStays: false); break;
            case "world-set": parent.Position = new Vec3(7f, 7f, 0f); break;
            case "local-turn": parent.LocalEulerAngles = new Vec3(0f, 0f, 45f); break;
            case "grandparent-move": grand.LocalPosition = new Vec3(-4f, 0.5f, 0f); break;
            case "grandparent-world-set": grand.Position = new Vec3(6f, -2f, 0f); break;
        }

        var (pos, scale, euler) = Read(child);
        var (wantPos, wantScale, wantEuler) = Uncached(child);
        Assert.Equal(wantPos, pos);
        Assert.Equal(wantScale, scale);
        Assert.Equal(wantEuler, euler);
    }

    [Fact]
    public void A_child_read_before_its_parent_moved_twice_still_follows()
    {
        var w = new World(new WorldOptions { Seed = 1 });
        var parent = w.CreateEntity("parent");
        var child = w.CreateEntity("child", parent);
        child.LocalPosition = new Vec3(1f, 0f, 0f);
        // This read fills the child's cache with (1, 0, 0), the value that would reappear if a
        // later mark failed to reach it.
        Assert.Equal(new Vec3(1f, 0f, 0f), child.Position);
        parent.LocalPosition = new Vec3(0f, 5f, 0f);   // marks both
        parent.LocalPosition = new Vec3(0f, 6f, 0f);   // parent already dirty: the mark stops there
        Assert.Equal(new Vec3(0f, 6f, 0f), parent.Position);
        parent.LocalPosition = new Vec3(0f, 8f, 0f);   // the parent is clean again, the child still dirty
        Assert.Equal(new Vec3(1f, 8f, 0f), child.Position);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void After_any_history_of_changes_and_reads_every_value_is_the_one_a_fresh_world_computes(int seed)
    {
        // A fixed seed repeats the same sequence of operations, so a failing row can be run again.
        var rnd = new Random(seed);
        var w = new World(new WorldOptions { Seed = 1 });
        var all = new List<Entity>();
        // A parent is picked only from entities already in the list, so the starting hierarchy has
        // no cycles; about two in three entities after the first get one.
        for (int i = 0; i < 12; i++) all.Add(w.CreateEntity("e" + i, i > 0 && rnd.Next(3) > 0 ? all[rnd.Next(i)] : null));
        float R(float range) => (float)(rnd.NextDouble() * 2 - 1) * range;
        for (int step = 0; step < 400; step++)
        {
            var e = all[rnd.Next(all.Count)];
            switch (rnd.Next(9))
            {
                case 0: e.LocalPosition = new Vec3(R(5f), R(5f), 0f); break;
                // Often back to none, so plain chains (no turn, scale 1) of several levels come and go.
                case 1: e.LocalEulerAngles = new Vec3(0f, 0f, rnd.Next(2) == 0 ? 0f : R(400f)); break;
                case 2: e.LocalScale = rnd.Next(2) == 0 ? Vec3.One : new Vec3(R(2f), R(2f), 1f); break;
                case 3: e.Position = new Vec3(R(5f), R(5f), 0f); break;
                case 4: e.EulerAngles = new Vec3(0f, 0f, R(200f)); break;
                case 5:
                    var p = all[rnd.Next(all.Count)];
                    bool cycle = false;
                    // Walks from the candidate up to its root. Meeting e, including when the
                    // candidate is e itself, means that e would become its own ancestor, so the
                    // step is skipped.
                    for (var x = p; x != null; x = x.Parent) cycle |= x == e;
                    if (!cycle) e.SetParent(rnd.Next(4) == 0 ? null : p, worldPositionStays: rnd.Next(2) == 0);
                    break;
                // Draws 6, 7 and 8 land here, so about a third of the steps are reads and changes
                // meet both filled and stale caches.
                default: Read(all[rnd.Next(all.Count)]); break; // fills caches (and rows) at random moments
            }
        }

        // The same hierarchy and final local values in a world that never cached anything.
        var fresh = new World(new WorldOptions { Seed = 1 });
        var copies = all.ToDictionary(e => e, e => fresh.CreateEntity(e.Name));
        // Parents are linked only after all copies exist, because reparenting can leave a parent
        // later in the list than its child.
        foreach (var e in all) if (e.Parent != null) copies[e].SetParent(copies[e.Parent], worldPositionStays: false);
        foreach (var e in all)
        {
            var c = copies[e];
            c.LocalPosition = e.LocalPosition;
            // Case 1 can set angles outside 0 to 360, such as 390. The raw value is copied because
            // a reduced one could round differently when angles are summed up the chain, and the
            // comparison is exact to the bit.
            c.LocalEulerAngles = e.RawLocalEulerAngles;
            c.LocalScale = e.LocalScale;
        }
        foreach (var e in all)
        {
            var c = copies[e];
            Assert.Equal(Bits(c.Position), Bits(e.Position));
            Assert.Equal(Bits(c.LossyScale), Bits(e.LossyScale));
            Assert.Equal(Bits(c.EulerAngles), Bits(e.EulerAngles));
            Assert.Equal(c.WorldRotation, e.WorldRotation);
            // Once read, the row the hot loops use holds the same values.
            ref readonly var row = ref w.Transforms.Rows[e.TransformSlot];
            // 7 has the three lowest bits set; the next test ties bit 0 to the position. The reads
            // above must come first, since they bring the row up to date.
            Assert.Equal(7, row.Fresh);
            Assert.Equal(Bits(e.Position), Bits(row.Position));
            Assert.Equal(Bits(e.LossyScale), Bits(row.Scale));
            Assert.Equal(BitConverter.SingleToInt32Bits(e.EulerAngles.Z), BitConverter.SingleToInt32Bits(row.AngleZ));
        }
    }

    [Fact]
    public void A_moved_entity_has_a_fresh_row_at_once_and_a_moved_parent_makes_the_child_row_stale()
    {
        var w = new World(new WorldOptions { Seed = 1 });
        var parent = w.CreateEntity("parent");
        var child = w.CreateEntity("child", parent);
        parent.LocalPosition = new Vec3(1f, 1f, 0f);
        child.LocalPosition = new Vec3(0.5f, 0f, 0f);
        ref readonly var row = ref w.Transforms.Rows[child.TransformSlot];
        // Nothing has read the child yet, so setting its local position alone must have filled the
        // row: 1 + 0.5 gives x = 1.5.
        Assert.NotEqual(0, row.Fresh & 1);
        Assert.Equal(new Vec3(1.5f, 1f, 0f), row.Position);
        parent.LocalPosition = new Vec3(2f, 1f, 0f);
        // The stale bit has to be checked before child.Position is read, because that read
        // refreshes the row.
        Assert.Equal(0, w.Transforms.Rows[child.TransformSlot].Fresh & 1);
        Assert.Equal(new Vec3(2.5f, 1f, 0f), child.Position);
        Assert.Equal(new Vec3(2.5f, 1f, 0f), w.Transforms.Rows[child.TransformSlot].Position);
    }

    [Fact]
    public void A_destroyed_entity_gives_its_row_back_and_still_answers()
    {
        var w = new World(new WorldOptions { Seed = 1 });
        var e = w.CreateEntity("gone");
        e.LocalPosition = new Vec3(3f, 4f, 0f);
        // The slot is saved before the destroy, since the entity reports -1 once its row is given
        // back.
        int slot = e.TransformSlot;
        e.Destroy();
        w.Step(1f / 60f);
        Assert.Equal(-1, e.TransformSlot);
        Assert.Equal(new Vec3(3f, 4f, 0f), e.Position);
        var next = w.CreateEntity("next");
        Assert.Equal(slot, next.TransformSlot); // reused
        // Writing through the reused slot must not show in the destroyed entity, so that entity
        // has to answer from something other than the row.
        next.LocalPosition = new Vec3(-1f, 0f, 0f);
        Assert.Equal(new Vec3(3f, 4f, 0f), e.Position);
    }

    /// <summary>
    /// Compares bit patterns, so 0 and -0 count as different and no tolerance can hide a rounding
    /// difference.
    /// </summary>
    private static (int, int, int) Bits(Vec3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    private static (Vec3, Vec3, Vec3) Read(Entity e) => (e.Position, e.LossyScale, e.EulerAngles);

    // The chain walked from the locals, as the values are defined.
    private static (Vec3, Vec3, Vec3) Uncached(Entity e)
    {
        // Runs from e at index 0 to the root at the end; for a root the list has one entry and
        // neither loop below runs.
        var chain = new List<Entity>();
        for (var x = e; x != null; x = x.Parent) chain.Add(x);
        Vec3 scale = e.LocalScale, euler = e.RawLocalEulerAngles;
        for (int i = 1; i < chain.Count; i++) { scale = Vec3.Scale(scale, chain[i].LocalScale); euler += chain[i].RawLocalEulerAngles; }
        Vec3 pos = chain[^1].LocalPosition;
        // Goes from the root down, adding each local position scaled by its parent's full scale
        // and turned by its parent's full rotation. For "grandparent-turn" the start is (1, 2),
        // the parent's (0.5, 0) turns into (0, 0.5) and the child's (0, 1) into (-1, 0), which
        // gives (0, 2.5).
        for (int i = chain.Count - 2; i >= 0; i--)
        {
            var p = chain[i + 1];
            var s = Lossy(p);
            var l = chain[i].LocalPosition;
            pos += Entity.Rotate(Rot(p), new Vec3(l.X * s.X, l.Y * s.Y, l.Z * s.Z));
        }
        return (pos, scale, new Vec3(Norm(euler.X), Norm(euler.Y), Norm(euler.Z)));
    }

    /// <summary>
    /// Multiplies scales component by component up to the root and ignores rotation, so a turned
    /// parent does not mix the axes.
    /// </summary>
    private static Vec3 Lossy(Entity e)
    {
        Vec3 s = e.LocalScale;
        for (var p = e.Parent; p != null; p = p.Parent) s = Vec3.Scale(s, p.LocalScale);
        return s;
    }

    private static System.Numerics.Quaternion Rot(Entity e)
    {
        var q = Entity.FromEuler(e.RawLocalEulerAngles);
        // Each ancestor is multiplied on the left, so the entity's own turn applies first and the
        // root's last. Swapping the operands would reverse that order.
        for (var p = e.Parent; p != null; p = p.Parent) q = Entity.FromEuler(p.RawLocalEulerAngles) * q;
        return q;
    }

    /// <summary>
    /// The remainder keeps the sign of its input, so -30 stays -30 and needs the added 360 to
    /// become 330, while 390 gives 30 directly.
    /// </summary>
    private static float Norm(float a)
    {
        float r = a % 360f;
        return r < 0f ? r + 360f : r;
    }
}
