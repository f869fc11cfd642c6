/*
 * Casts rays at axis-aligned 3D boxes and checks which box is hit, at what distance, and how
 * layers, activation and scale affect the answer. The scenes are never stepped, so the queries
 * must reflect entity changes made just before them.
 */
using Starwake.Engine.Physics;

namespace Starwake.Engine.Tests.Physics;

public class Physics3DTests
{
    private static BoxCollider3D Box(World w, string name, Vec3 pos, Vec3 size, int layer = 0)
    {
        var e = w.CreateEntity(name);
        e.Position = pos;
        e.Layer = layer;
        return e.AddComponent(new BoxCollider3D { Size = size });
    }

    [Fact]
    public void A_ray_from_the_camera_hits_the_nearest_box_face()
    {
        var w = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true });
        Box(w, "back", new Vec3(0, 0, 5), new Vec3(4, 4, 2));
        Box(w, "front", new Vec3(0.5f, 0, 0), new Vec3(2, 2, 2));
        var physics = w.GetPhysics3D();
        // The direction has length 3, yet the distance below is 9, from z = −10 to the front face
        // at z = −1: distances are in world units, not multiples of the direction.
        var ray = new Ray3(new Vec3(0, 0, -10), new Vec3(0, 0, 3));

        Assert.True(physics.Raycast(ray, 100f, out var hit));
        Assert.Equal("front", hit.Collider!.Entity.Name);
        Assert.Equal(9f, hit.Distance, 5);
        Assert.Equal(new Vec3(0, 0, -1), hit.Point);
        Assert.Equal(new Vec3(0, 0, -1), hit.Normal);

        // The limit falls just short of the face at 9, and a miss also clears the collider left by
        // the earlier hit.
        Assert.False(physics.Raycast(ray, 8.9f, out hit));
        Assert.Null(hit.Collider);
        // The front box ends at x = 1.5, while x = 2 lies exactly on the edge of the back box,
        // which still counts as a hit.
        Assert.True(physics.Raycast(new Ray3(new Vec3(2, 0, -10), Vec3.Forward), 100f, out hit));
        Assert.Equal("back", hit.Collider!.Entity.Name);
        Assert.Equal(14f, hit.Distance, 5);
    }

    [Fact]
    public void Masks_inactive_boxes_and_scale_are_honoured()
    {
        var w = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true });
        var front = Box(w, "front", new Vec3(0, 0, 0), new Vec3(1, 1, 1), layer: 3);
        var back = Box(w, "back", new Vec3(0, 0, 4), new Vec3(1, 1, 1));
        // Scale multiplies the unit size, so the box covers x from −2 to 2 and z from 3 to 5.
        back.Entity.LocalScale = new Vec3(4, 4, 2);
        var physics = Physics3D.Of(w);
        var ray = new Ray3(new Vec3(1.5f, 0, -10), Vec3.Forward);

        Assert.True(physics.Raycast(ray, 100f, out var hit));
        Assert.Same(back, hit.Collider); // x = 1.5 misses the unit box, meets the scaled one at z = 3
        Assert.Equal(13f, hit.Distance, 5);

        var centre = new Ray3(new Vec3(0, 0, -10), Vec3.Forward);
        // The mask holds only layer 0, so the ray passes through the nearer box on layer 3.
        Assert.True(physics.Raycast(centre, 100f, out hit, layerMask: 1 << 0));
        Assert.Same(back, hit.Collider);
        front.Entity.SetActive(false);
        Assert.True(physics.Raycast(centre, 100f, out hit));
        Assert.Same(back, hit.Collider);
        front.Entity.SetActive(true);
        Assert.True(physics.Raycast(centre, 100f, out hit));
        Assert.Same(front, hit.Collider);
    }
}
