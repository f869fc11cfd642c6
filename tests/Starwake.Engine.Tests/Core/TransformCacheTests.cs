namespace Starwake.Engine.Tests.Core;

/// <summary>
/// World values are cached per entity: every change of a local value, of an ancestor's, or of the parent must show
/// in the next read, exactly as an uncached computation from the chain would give it.
/// </summary>
public class TransformCacheTests
{
    public static TheoryData<string> Changes => new() { "parent-move", "grandparent-turn", "grandparent-scale", "reparent", "unparent", "world-set", "local-turn" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_up_the_chain_shows_in_the_next_read(string change)
    {
        var w = new World(new WorldOptions { Seed = 1 });
        var grand = w.CreateEntity("grand");
        var parent = w.CreateEntity("parent", grand);
        var child = w.CreateEntity("child", parent);
        var other = w.CreateEntity("other");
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
            case "reparent": child.SetParent(other, worldPositionStays: false); break;
            case "unparent": child.SetParent(null, worldPositionStays: false); break;
            case "world-set": parent.Position = new Vec3(7f, 7f, 0f); break;
            case "local-turn": parent.LocalEulerAngles = new Vec3(0f, 0f, 45f); break;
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
        Assert.Equal(new Vec3(1f, 0f, 0f), child.Position);
        parent.LocalPosition = new Vec3(0f, 5f, 0f);   // marks both
        parent.LocalPosition = new Vec3(0f, 6f, 0f);   // parent already dirty: the mark stops there
        Assert.Equal(new Vec3(0f, 6f, 0f), parent.Position);
        parent.LocalPosition = new Vec3(0f, 8f, 0f);   // the parent is clean again, the child still dirty
        Assert.Equal(new Vec3(1f, 8f, 0f), child.Position);
    }

    private static (Vec3, Vec3, Vec3) Read(Entity e) => (e.Position, e.LossyScale, e.EulerAngles);

    // The chain walked from the locals, as the values are defined.
    private static (Vec3, Vec3, Vec3) Uncached(Entity e)
    {
        var chain = new List<Entity>();
        for (var x = e; x != null; x = x.Parent) chain.Add(x);
        Vec3 scale = e.LocalScale, euler = e.RawLocalEulerAngles;
        for (int i = 1; i < chain.Count; i++) { scale = Vec3.Scale(scale, chain[i].LocalScale); euler += chain[i].RawLocalEulerAngles; }
        Vec3 pos = chain[^1].LocalPosition;
        for (int i = chain.Count - 2; i >= 0; i--)
        {
            var p = chain[i + 1];
            var s = Lossy(p);
            var l = chain[i].LocalPosition;
            pos += Entity.Rotate(Rot(p), new Vec3(l.X * s.X, l.Y * s.Y, l.Z * s.Z));
        }
        return (pos, scale, new Vec3(Norm(euler.X), Norm(euler.Y), Norm(euler.Z)));
    }

    private static Vec3 Lossy(Entity e)
    {
        Vec3 s = e.LocalScale;
        for (var p = e.Parent; p != null; p = p.Parent) s = Vec3.Scale(s, p.LocalScale);
        return s;
    }

    private static System.Numerics.Quaternion Rot(Entity e)
    {
        var q = Entity.FromEuler(e.RawLocalEulerAngles);
        for (var p = e.Parent; p != null; p = p.Parent) q = Entity.FromEuler(p.RawLocalEulerAngles) * q;
        return q;
    }

    private static float Norm(float a)
    {
        float r = a % 360f;
        return r < 0f ? r + 360f : r;
    }
}
