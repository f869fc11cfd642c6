/*
 * Builds small scenes, steps the world and reads the render service's draw list, which the step
 * fills and sorts. Sprite creates an entity with a renderer and Ids turns the sorted list into
 * names, which the tests compare with the expected order; others check culling counts or the
 * values of a single item. A change to a renderer, material or camera shows only in the next
 * build, so the tests step again before they read the list.
 */
using Starwake.Engine.Rendering;

namespace Starwake.Engine.Tests.Rendering;

public class RenderServiceTests
{
    private static World NewWorld() => new(new WorldOptions { Seed = 1, RethrowHookExceptions = true });

    /// <summary>
    /// The entity name doubles as the sprite id, so results can be compared by name. Position is
    /// written after parenting, so the default puts a child at the world origin and not at its
    /// parent; a test that wants a local offset sets LocalPosition afterwards.
    /// </summary>
    private static SpriteRenderer Sprite(World w, string id, Vec3 pos = default, int layer = SortingLayers.Default, int order = 0, Entity? parent = null)
    {
        var e = w.CreateEntity(id, parent);
        e.Position = pos;
        return e.AddComponent(new SpriteRenderer { SpriteId = id, SortingLayer = layer, Order = order });
    }

    /// <summary>
    /// Indexing the list gives draw order. The text items here have no sprite id, so their text
    /// serves as the name.
    /// </summary>
    private static List<string?> Ids(RenderService r)
    {
        var ids = new List<string?>();
        for (int i = 0; i < r.DrawList.Count; i++) ids.Add(r.DrawList[i].SpriteId ?? r.DrawList[i].Text);
        return ids;
    }

    [Fact]
    public void Items_sort_by_layer_then_order_then_insertion()
    {
        var w = NewWorld();
        Sprite(w, "fg", layer: SortingLayers.Foreground);
        Sprite(w, "fx-2", layer: SortingLayers.Effects, order: 2);
        Sprite(w, "bg", layer: SortingLayers.Background, order: 99);
        Sprite(w, "fx-1a", layer: SortingLayers.Effects, order: 1);
        Sprite(w, "def", layer: SortingLayers.Default, order: -5);
        Sprite(w, "fx-1b", layer: SortingLayers.Effects, order: 1);
        w.Step(1 / 60f);

        // The layer decides first: bg leads in spite of order 99 and fg comes last with order 0.
        // Inside Effects, order 1 precedes 2, and the two equal items keep their creation order.
        Assert.Equal(["bg", "def", "fx-1a", "fx-1b", "fx-2", "fg"], Ids(RenderService.Of(w)));
    }

    [Fact]
    public void Contributors_run_after_the_world_items_in_their_order_and_screen_items_draw_on_top()
    {
        var w = NewWorld();
        var r = RenderService.Of(w);
        Sprite(w, "ship", layer: SortingLayers.Foreground, order: 100);
        var seen = new List<int>();
        r.AddContributor(20, list =>
        {
            seen.Add(list.Count);
            ref var it = ref list.Add();
            it.Kind = DrawKind.Text;
            it.Space = DrawSpace.Screen;
            it.Text = "late";
        });
        r.AddContributor(10, list =>
        {
            seen.Add(list.Count);
            ref var it = ref list.Add();
            it.Space = DrawSpace.Screen;
            it.SpriteId = "panel";
            it.SortingLayer = -100; // screen items stay above world items whatever their layer
        });
        w.Step(1 / 60f);

        // Order 10 runs first though it was added second: it finds only the ship in the list, and
        // order 20 then finds the ship and the panel.
        Assert.Equal([1, 2], seen);
        Assert.Equal(["ship", "panel", "late"], Ids(r));
        Assert.Equal(DrawSpace.Screen, r.DrawList[2].Space);
    }

    [Fact]
    public void A_removed_contributor_adds_nothing()
    {
        var w = NewWorld();
        var r = RenderService.Of(w);
        int calls = 0;
        // Kept in a variable because removal needs the same delegate; another lambda with the same
        // body would not be equal to it.
        Action<DrawList> c = _ => calls++;
        r.AddContributor(0, c);
        w.Step(1 / 60f);
        Assert.True(r.RemoveContributor(c));
        Assert.False(r.RemoveContributor(c));
        w.Step(1 / 60f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The view reaches 2.8125 units sideways and 5 up. A width of 1 at x 3.5 starts at 3.0, and a
    /// height of 0.2 at y 5.9 starts at 5.8; both lie beyond the edge and are drawn only thanks to
    /// the margin. At x 4.2 the near edge is 3.7 and the sprite is dropped, but the 4 unit tall one
    /// turned by 90 degrees spans 2.2 to 6.2 and stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0.2f, 0f, true)]
    [InlineData(10f, 0f, 1f, 0.2f, 0f, false)]
    [InlineData(0f, -8f, 1f, 0.2f, 0f, false)]
    [InlineData(3.5f, 0f, 1f, 0.2f, 0f, true)]    // partly inside the view plus margin
    [InlineData(4.2f, 0f, 1f, 0.2f, 0f, false)]
    [InlineData(4.2f, 0f, 0.2f, 4f, 90f, true)]   // a tall sprite turned on its side reaches into the view
    [InlineData(0f, 5.9f, 1f, 0.2f, 0f, true)]
    public void World_items_outside_the_view_are_culled(float x, float y, float width, float height, float angle, bool drawn)
    {
        var w = NewWorld();
        var s = Sprite(w, "s", new Vec3(x, y, 0f));
        s.Size = new Vec2(width, height);
        s.Entity.EulerAngles = new Vec3(0f, 0f, angle);
        w.Step(1 / 60f);

        var r = RenderService.Of(w);
        Assert.Equal(drawn ? 1 : 0, r.DrawList.Count);
        Assert.Equal(drawn ? 0 : 1, r.CulledCount);
    }

    [Fact]
    public void Culling_follows_the_camera()
    {
        var w = NewWorld();
        Sprite(w, "far", new Vec3(10f, 0f, 0f));
        w.Step(1 / 60f);
        Assert.Equal(0, RenderService.Of(w).DrawList.Count);

        // The view now spans about 6.19 to 11.81 in x, which takes in the sprite at 10.
        Camera.Of(w).Position = new Vec3(9f, 0f, -10f);
        w.Step(1 / 60f);
        Assert.Equal(1, RenderService.Of(w).DrawList.Count);
    }

    [Fact]
    public void Hidden_disabled_inactive_and_destroyed_renderers_draw_nothing_and_come_back_when_enabled()
    {
        var w = NewWorld();
        var r = RenderService.Of(w);
        var hidden = Sprite(w, "hidden");
        hidden.Visible = false;
        var disabled = Sprite(w, "disabled");
        disabled.Enabled = false;
        var inactive = Sprite(w, "inactive");
        inactive.Entity.SetActive(false);
        var doomed = Sprite(w, "doomed");
        doomed.Entity.Destroy();
        Sprite(w, "shown");
        w.Step(1 / 60f);
        Assert.Equal(["shown"], Ids(r));
        // Visible only skips the drawing, while disabling, deactivating and destroying take the
        // source out, which leaves hidden and shown.
        Assert.Equal(2, r.SourceCount); // hidden stays registered

        hidden.Visible = true;
        disabled.Enabled = true;
        inactive.Entity.SetActive(true);
        w.Step(1 / 60f);
        Assert.Equal(["hidden", "shown", "disabled", "inactive"], Ids(r)); // registration order: hidden never left
    }

    [Fact]
    public void A_sprite_draws_at_its_world_transform_with_tint_material_and_flip()
    {
        var w = NewWorld();
        var parent = w.CreateEntity("parent");
        parent.Position = new Vec3(1f, 1f, 0f);
        parent.LocalScale = new Vec3(2f, -1f, 1f);
        parent.EulerAngles = new Vec3(0f, 0f, 30f);
        var s = Sprite(w, "child", parent: parent);
        s.Entity.LocalPosition = new Vec3(0.5f, 0f, 0f);
        s.Entity.LocalEulerAngles = new Vec3(0f, 0f, 15f);
        s.Size = new Vec2(0.5f, 0.25f);
        s.Tint = new Color(1f, 0.5f, 0.5f, 0.5f);
        s.Additive = true;
        s.FlipX = true;
        s.Material = new Material { MainTextureOffset = new Vec2(0f, 0.75f), Tiling = new Vec2(1f, 2f), Color = new Color(0.5f, 1f, 1f, 1f) };
        w.Step(1 / 60f);

        var it = RenderService.Of(w).DrawList[0];
        Assert.Equal(DrawKind.Sprite, it.Kind);
        Assert.Equal(DrawSpace.World, it.Space);
        Assert.Equal(s.Entity.Position.X, it.Position.X, 4);
        Assert.Equal(s.Entity.Position.Y, it.Position.Y, 4);
        // The local offset of 0.5 doubles under the parent's x scale and turns by its 30 degrees:
        // 1 + cos 30 = 1.866.
        Assert.Equal(1f + 2f * 0.5f * MathF.Cos(30f * Mathf.Deg2Rad), it.Position.X, 4);
        // Size is multiplied by the absolute scale, 0.5 * 2 = 1 and 0.25 * 1 = 0.25; the sign of
        // the scale goes into the flip flags instead.
        Assert.Equal(1f, it.Size.X, 4);
        Assert.Equal(0.25f, it.Size.Y, 4);
        Assert.Equal(45f, it.Rotation, 3);
        Assert.True(it.FlipX);
        Assert.True(it.FlipY); // the parent's negative y scale mirrors it
        // Sprite tint times material colour, channel by channel: 1 * 0.5, then 0.5 * 1 for the
        // other three.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), it.Tint);
        Assert.True(it.Additive);
        Assert.Equal(new Vec2(0f, 0.75f), it.UvOffset);
        Assert.Equal(new Vec2(1f, 2f), it.UvScale);
        Assert.Same(s, it.Source);
    }

    [Fact]
    public void A_material_texture_replaces_the_sprite_and_its_offset_scrolls()
    {
        var w = NewWorld();
        var bg = Sprite(w, "plain", layer: SortingLayers.Background);
        var shared = new Material("bg-2", "Background 2");
        bg.Material = shared;
        w.Step(1 / 60f);
        // Changed after the first build and on the material itself, not through the renderer, so
        // an offset copied once at assignment would be stale here.
        shared.MainTextureOffset = new Vec2(0f, 0.4f);
        w.Step(1 / 60f);

        var it = RenderService.Of(w).DrawList[0];
        Assert.Equal("bg-2", it.SpriteId);
        Assert.Equal(0.4f, it.UvOffset.Y, 5);
    }

    [Fact]
    public void A_line_draws_between_its_points_with_width_colours_and_order()
    {
        var w = NewWorld();
        var e = w.CreateEntity("laser");
        var line = e.AddComponent(new LineRenderer
        {
            Width = 0.3f, SpriteId = "beam", SortingOrder = 5, Additive = true,
            StartColor = Color.Cyan, EndColor = Color.Cyan.WithAlpha(0f),
        });
        line.SetPosition(0, new Vec3(0f, -4f, 0f));
        line.SetPosition(1, new Vec3(0f, 20f, 0f)); // reaches far out of view but crosses it
        line.Material.MainTextureOffset = new Vec2(0.25f, 0f);
        w.Step(1 / 60f);

        var it = RenderService.Of(w).DrawList[0];
        Assert.Equal(DrawKind.Line, it.Kind);
        Assert.Equal(new Vec2(0f, -4f), it.Position);
        Assert.Equal(new Vec2(0f, 20f), it.End);
        Assert.Equal(0.3f, it.Width);
        Assert.Equal(5, it.Order);
        Assert.Equal("beam", it.SpriteId);
        Assert.Equal(Color.Cyan, it.Tint);
        Assert.Equal(0f, it.EndTint.A);
        Assert.Equal(0.25f, it.UvOffset.X);

        line.Visible = false;
        w.Step(1 / 60f);
        Assert.Equal(0, RenderService.Of(w).DrawList.Count);
        // The line has two points, at indices 0 and 1; the next index throws rather than growing
        // the line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vec3.Zero));
    }

    [Fact]
    public void A_local_space_line_follows_its_entity()
    {
        var w = NewWorld();
        var e = w.CreateEntity("gun");
        e.Position = new Vec3(1f, 0f, 0f);
        e.EulerAngles = new Vec3(0f, 0f, 90f);
        var line = e.AddComponent(new LineRenderer { UseWorldSpace = false });
        line.SetPosition(1, new Vec3(0f, 2f, 0f));
        w.Step(1 / 60f);

        var it = RenderService.Of(w).DrawList[0];
        Assert.Equal(1f, it.Position.X, 4);
        // Point 1 at local (0, 2) turned by 90 degrees is (-2, 0), and the entity at x 1 moves it
        // to (-1, 0). Point 0 was not set and sits at the entity itself.
        Assert.Equal(-1f, it.End.X, 4);
        Assert.Equal(0f, it.End.Y, 4);
    }
}
