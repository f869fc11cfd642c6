/*
 * Checks where CreateEdge puts its four boxes, how they are set up and when they are built. Adding
 * the component to an active entity builds them at once from the world's camera and screen, while
 * Arrange places them around a given centre and half-size. The tests read the colliders' world
 * bounds through BoundsOf and AssertBox. A host is needed just where activation or scene loading
 * has to run over several steps.
 */
using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Arena.Edges;

namespace Starwake.Game.Tests.Arena.Edges;

public sealed class EdgeGeometryTests
{
    private static World NewWorld() => new(new WorldOptions { Seed = 1, RethrowHookExceptions = true });

    private static (Vec2 Min, Vec2 Max) BoundsOf(CreateEdge edges, string name) =>
        edges.Entity.FindChild(name)!.GetComponent<BoxCollider2D>()!.Bounds;

    /// <summary>
    /// Compares to four decimals, since the bounds come from float sums.
    /// </summary>
    private static void AssertBox(CreateEdge edges, string name, float x0, float x1, float y0, float y1)
    {
        var (min, max) = BoundsOf(edges, name);
        Assert.Equal(x0, min.X, 4);
        Assert.Equal(x1, max.X, 4);
        Assert.Equal(y0, min.Y, 4);
        Assert.Equal(y1, max.Y, 4);
    }

    // A field of 10 × 20 units around the origin with boxes 4 thick.
    [Theory]
    [InlineData(CreateEdge.RightName, 6f, 10f, -11f, 11f)]
    [InlineData(CreateEdge.LeftName, -10f, -6f, -11f, 11f)]
    [InlineData(CreateEdge.TopName, -6f, 6f, 10f, 14f)]
    [InlineData(CreateEdge.BottomName, -6f, 6f, -14f, -10f)]
    public void Boxes_frame_a_ten_by_twenty_field(string name, float x0, float x1, float y0, float y1)
    {
        var world = NewWorld();
        var edges = world.CreateEntity("Edges").AddComponent(new CreateEdge { colDepth = 4f });

        // The second argument is the half-size. The side boxes stand one unit outside the field, 5
        // + 1 = 6 to 6 + 4 = 10, and reach one unit past its top and bottom, to ±11. The top and
        // bottom boxes start right at ±10 and span ±6, up to the inner faces of the side boxes.
        edges.Arrange(Vec3.Zero, new Vec2(5f, 10f));

        AssertBox(edges, name, x0, x1, y0, y1);
    }

    // The world's own camera and 1080 × 1920 screen: half-sizes (orthographic size × 9/16, orthographic size).
    [Theory]
    [InlineData(0f, 0f, 5f, 4f, 2.8125f, 5f)]
    [InlineData(1f, 2f, 6f, 3f, 3.375f, 6f)]
    public void Boxes_are_built_around_the_camera_and_screen_when_created(float cx, float cy, float ortho, float depth, float sx, float sy)
    {
        var world = NewWorld();
        // The camera has to be set before the component is added, because the boxes are built from
        // it at that moment.
        var camera = Camera.Of(world);
        camera.Position = new Vec3(cx, cy, -10f);
        camera.OrthographicSize = ortho;

        var edges = world.CreateEntity("Edges").AddComponent(new CreateEdge { colDepth = depth, zPosition = 2f });

        Assert.Equal(sx, edges.ScreenSize.X, 4);
        Assert.Equal(sy, edges.ScreenSize.Y, 4);
        Assert.Equal(camera.Position, edges.CameraPos);
        // For the second row the half-width is 6 × 9/16 = 3.375, so the right box runs from 1 +
        // 3.375 + 1 = 5.375 to 8.375 in x and from 2 − 6 − 1 = −5 to 9 in y.
        AssertBox(edges, CreateEdge.RightName, cx + sx + 1f, cx + sx + 1f + depth, cy - sy - 1f, cy + sy + 1f);
        AssertBox(edges, CreateEdge.LeftName, cx - sx - 1f - depth, cx - sx - 1f, cy - sy - 1f, cy + sy + 1f);
        AssertBox(edges, CreateEdge.TopName, cx - sx - 1f, cx + sx + 1f, cy + sy, cy + sy + depth);
        AssertBox(edges, CreateEdge.BottomName, cx - sx - 1f, cx + sx + 1f, cy - sy - depth, cy - sy);
        foreach (var child in edges.Entity.Children)
            Assert.Equal(2f, child.Position.Z);
    }

    [Fact]
    public void Four_trigger_boxes_tagged_edge_on_the_default_layer_under_the_builder()
    {
        var world = NewWorld();
        var edges = world.CreateEntity("Edges").AddComponent(new CreateEdge());

        var names = edges.Entity.Children.Select(c => c.Name).ToArray();
        // Compares order as well as names, so building the boxes in another order fails here.
        Assert.Equal([CreateEdge.TopName, CreateEdge.BottomName, CreateEdge.RightName, CreateEdge.LeftName], names);
        foreach (var box in edges.Entity.Children)
        {
            Assert.Equal(CreateEdge.EdgeTag, box.Tag);
            Assert.Equal(0, box.Layer);
            Assert.True(box.ActiveInHierarchy);
            var collider = box.GetComponent<BoxCollider2D>()!;
            Assert.True(collider.IsTrigger);
            Assert.True(collider.IsRegistered);
            // The size stays 1 × 1 although the bounds are far larger, so a box's extent does not
            // come from its collider's size.
            Assert.Equal(Vec2.One, collider.Size);
            Assert.NotNull(box.GetComponent<EdgeController>());
        }
        Assert.Same(edges.TopCollider, edges.Entity.FindChild(CreateEdge.TopName));
        Assert.Equal(4f, edges.colDepth);
    }

    [Fact]
    public void Boxes_are_built_once_when_the_builder_first_activates_and_never_follow_the_camera()
    {
        var world = NewWorld();
        var host = new Starwake.Engine.Hosting.HeadlessHost(world, 0.02f);
        var holder = world.CreateEntity("Edges");
        // Deactivated before the component is added, so adding it builds nothing yet.
        holder.SetActive(false);
        var edges = holder.AddComponent(new CreateEdge());
        Assert.Empty(holder.Children);

        var camera = Camera.Of(world);
        camera.Position = new Vec3(0f, 3f, -10f);
        holder.SetActive(true);
        var top = BoundsOf(edges, CreateEdge.TopName);
        // Camera height 3 plus half-height 5: the box uses the camera as it stood at activation,
        // not when the component was added.
        Assert.Equal(8f, top.Min.Y, 4);

        // A second build would leave eight children, and boxes that followed the camera would have
        // their top at −4 + 5 = 1.
        camera.Position = new Vec3(2f, -4f, -10f);
        holder.SetActive(false);
        holder.SetActive(true);
        host.StepFrames(3);

        Assert.Equal(4, holder.Children.Count);
        Assert.Equal(top, BoundsOf(edges, CreateEdge.TopName));
    }

    [Fact]
    public void A_scene_built_with_the_builder_has_its_boxes_once_the_scene_is_live()
    {
        var world = NewWorld();
        var host = new Starwake.Engine.Hosting.HeadlessHost(world, 0.02f);
        CreateEdge? edges = null;
        // Build is an iterator, so its body waits until the scene load enumerates it; until then
        // edges stays null. The key 2 must match the LoadScene call.
        world.Scenes.Register(2, new Starwake.Engine.Scenes.SceneDefinition("game", (w, scene) => Build(scene)));
        IEnumerable<float> Build(Starwake.Engine.Scenes.Scene scene)
        {
            edges = scene.CreateEntity("Edges").AddComponent(new CreateEdge { zPosition = 1f });
            yield return 1f;
        }

        world.Scenes.LoadScene(2);
        host.StepFrames(2);

        Assert.NotNull(edges);
        Assert.Equal(4, edges.Entity.Children.Count);
        Assert.All(edges.Entity.Children, box => Assert.True(box.GetComponent<BoxCollider2D>()!.IsRegistered));
        // Half-width 2.8125 plus the one-unit gap, with the camera at its default place.
        Assert.Equal(3.8125f, BoundsOf(edges, CreateEdge.RightName).Min.X, 4);
        Assert.Equal(1f, edges.RightCollider!.Position.Z);
    }
}
