/*
 * Checks the physics queries against small scenes whose answers can be worked out by hand:
 * raycasts, circle overlaps, and a collider's own point test and bounds. The tests place shapes
 * through a PhysicsRig and query straight away without stepping, so the answers have to come from
 * the current transforms. Distances and normals are compared with a rounding tolerance where a
 * square root or rotation is involved.
 */
using Starwake.Engine.Physics;

namespace Starwake.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Three shapes in a row along the x axis, with the circle lifted by 0.2 so that a ray along y
    /// = 0 meets it off-centre and gets a slanted normal.
    /// </summary>
    private static (PhysicsRig Rig, int Enemy, int Wall) Scene()
    {
        var rig = new PhysicsRig();
        int enemy = rig.Physics.Layers.Define("Enemy");
        int wall = rig.Physics.Layers.Define("Wall");
        rig.Box("near", 3, 0, 1, 4, layer: wall);          // left face at x = 2.5
        rig.Circle("mid", 5, 0.2f, 0.5f, layer: enemy);     // first met at x ≈ 4.54
        rig.Box("far", 8, 0, 2, 2, layer: enemy);          // left face at x = 7
        return (rig, enemy, wall);
    }

    [Fact]
    public void Raycast_reports_the_nearest_hit_with_point_distance_and_normal()
    {
        var (rig, _, _) = Scene();
        var hit = rig.Physics.Raycast(new Vec2(0, 0), new Vec2(2, 0)); // direction need not be unit
        Assert.True(hit.Hit);
        Assert.Equal("near", hit.Collider!.Entity.Name);
        Assert.Equal(2.5f, hit.Distance, 5);
        Assert.Equal(2.5f, hit.Point.X, 5);
        Assert.Equal(new Vec2(-1, 0), hit.Normal);
    }

    [Fact]
    public void Raycast_honours_the_layer_mask()
    {
        var (rig, _, _) = Scene();
        int mask = rig.Physics.Layers.GetMask("Enemy");
        var hit = rig.Physics.Raycast(new Vec2(0, 0), Vec2.Right, 100f, mask);
        Assert.Equal("mid", hit.Collider!.Entity.Name);
        // The ray passes 0.2 below the centre, so half the chord is √(0.5² − 0.2²) = √0.21 ≈ 0.458
        // and the hit lies at 5 − 0.458 ≈ 4.542. The normal is the hit point minus the centre,
        // over the radius: about (−0.917, −0.4).
        float expected = 5f - MathF.Sqrt(0.25f - 0.04f);
        Assert.Equal(expected, hit.Distance, 4);
        Assert.Equal(-MathF.Sqrt(0.21f) / 0.5f, hit.Normal.X, 4);
        Assert.Equal(-0.2f / 0.5f, hit.Normal.Y, 4);

        Assert.False(rig.Physics.Raycast(new Vec2(0, 0), Vec2.Right, 100f, 1 << 7).Hit);
    }

    [Theory]
    [InlineData(2.4f, null)]
    [InlineData(2.5f, "near")]
    [InlineData(100f, "near")]
    public void Raycast_honours_the_length(float length, string? expected)
    {
        var (rig, _, _) = Scene();
        var hit = rig.Physics.Raycast(new Vec2(0, 0), Vec2.Right, length);
        // A miss leaves Collider null, which is what the 2.4 case expects; a length of exactly 2.5
        // still reaches the face.
        Assert.Equal(expected, hit.Collider?.Entity.Name);
    }

    [Fact]
    public void Raycast_against_a_rotated_box_uses_its_faces()
    {
        var rig = new PhysicsRig();
        rig.Box("diamond", 0, 5, 2, 2, angle: 45f);
        // Straight up from below: meets the lower corner at y = 5 − √2.
        var hit = rig.Physics.Raycast(new Vec2(0, 0), Vec2.Up, 10f);
        Assert.Equal(5f - MathF.Sqrt(2f), hit.Distance, 4);
        // Slightly off-centre: meets the lower-right face, whose normal points down-right.
        hit = rig.Physics.Raycast(new Vec2(0.2f, 0), Vec2.Up, 10f);
        Assert.Equal(0.7071f, hit.Normal.X, 3);
        Assert.Equal(-0.7071f, hit.Normal.Y, 3);
        Assert.Equal(5f - MathF.Sqrt(2f) + 0.2f, hit.Distance, 4);
    }

    [Fact]
    public void Raycast_from_inside_hits_at_zero_and_ties_go_to_the_earliest_collider()
    {
        var rig = new PhysicsRig();
        var first = rig.Circle("first", 0, 0, 1);
        rig.Circle("second", 0, 0, 1);
        // Both circles contain the start, so both are at distance 0 and the first one created
        // wins. With no surface crossed, the normal is the reversed ray direction and the point is
        // the start itself.
        var hit = rig.Physics.Raycast(new Vec2(0.2f, 0), Vec2.Right, 5f);
        Assert.Same(first, hit.Collider);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(new Vec2(-1, 0), hit.Normal);
        Assert.Equal(new Vec2(0.2f, 0), hit.Point);

        Assert.False(rig.Physics.Raycast(new Vec2(0.2f, 0), Vec2.Zero, 5f).Hit);
    }

    [Fact]
    public void Queries_skip_inactive_colliders_and_see_new_ones_at_once()
    {
        var rig = new PhysicsRig();
        var a = rig.Circle("a", 0, 0, 1);
        Assert.Same(a, rig.Physics.OverlapCircle(new Vec2(1.5f, 0), 0.6f));
        a.Entity.SetActive(false);
        Assert.Null(rig.Physics.OverlapCircle(new Vec2(1.5f, 0), 0.6f));
        Assert.False(rig.Physics.Raycast(new Vec2(-5, 0), Vec2.Right, 10f).Hit);
        a.Entity.SetActive(true);
        a.Entity.Position = new Vec3(10, 0, 0); // moved since the last step
        Assert.Null(rig.Physics.OverlapCircle(new Vec2(1.5f, 0), 0.6f));
        Assert.Same(a, rig.Physics.OverlapCircle(new Vec2(11.5f, 0), 0.6f));
    }

    [Fact]
    public void OverlapCircle_returns_the_collider_nearest_the_centre_within_the_mask()
    {
        var rig = new PhysicsRig();
        int enemy = rig.Physics.Layers.Define("Enemy");
        var big = rig.Circle("big", 0, 0, 3);                   // contains the query point, centre 2 away
        var small = rig.Circle("small", 2.5f, 0, 0.2f, enemy);  // centre 0.5 away
        rig.Box("box", 2, 1.5f, 1, 1, layer: enemy);           // touches the circle's edge, centre 1.5 away
        var query = new Vec2(2, 0);

        // Nearest goes by distance to the collider's centre, not its surface: small at 0.5 beats
        // big at 2, although big contains the query point.
        Assert.Same(small, rig.Physics.OverlapCircle(query, 0.4f));
        Assert.Same(big, rig.Physics.OverlapCircle(query, 0.4f, 1 << 0));
        Assert.Null(rig.Physics.OverlapCircle(new Vec2(5, 5), 0.4f));
        Assert.Null(rig.Physics.OverlapCircle(query, 0.4f, 0));

        // Starting with an entry shows that the call appends to the list without clearing it, and
        // that the returned 3 counts only what it added. The added ones come in creation order.
        var results = new List<Collider2D> { big };
        int n = rig.Physics.OverlapCircleAll(query, 1.0f, rig.Physics.Layers.GetMask("Enemy", "Default"), results);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "big", "small", "box", "big" }, results.Select(c => c.Entity.Name));

        results.Clear();
        Assert.Equal(2, rig.Physics.OverlapCircleAll(query, 1.0f, 1 << enemy, results));
        Assert.Equal(new[] { "small", "box" }, results.Select(c => c.Entity.Name));
    }

    [Fact]
    public void OverlapCircleAll_allocates_nothing_once_warm()
    {
        var rig = new PhysicsRig();
        for (int i = 0; i < 40; i++) rig.Circle($"c{i}", i * 0.1f, 0, 0.3f);
        // Room for 64 covers all 40 circles, so the list never has to grow, and Clear keeps that
        // capacity.
        var results = new List<Collider2D>(64);
        rig.Physics.OverlapCircleAll(new Vec2(2, 0), 1f, Physics2D.AllLayers, results);
        results.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = rig.Physics.OverlapCircleAll(new Vec2(2, 0), 1f, Physics2D.AllLayers, results);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(n > 10);
        Assert.Equal(0, after - before);
    }

    [Fact]
    public void Collider_point_and_bounds_follow_the_transform()
    {
        var rig = new PhysicsRig();
        var box = rig.Box("box", 1, 1, 2, 4, angle: 90f);
        var (min, max) = box.Bounds;
        // A quarter turn swaps the half sizes 1 and 2, so the bounds run from −1 to 3 in x and
        // from 0 to 2 in y.
        Assert.Equal(-1f, min.X, 4);
        Assert.Equal(0f, min.Y, 4);
        Assert.Equal(3f, max.X, 4);
        Assert.Equal(2f, max.Y, 4);
        // Unturned, the box would cover x 0 to 2 and y −1 to 3, and both answers would be
        // reversed.
        Assert.True(box.OverlapPoint(new Vec2(2.9f, 1.5f)));
        Assert.False(box.OverlapPoint(new Vec2(1.5f, 2.5f)));
    }
}
