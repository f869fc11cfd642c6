/*
 * Checks what the UI puts into the draw list: the order of items, their geometry and tint, and
 * when nothing is drawn. Most tests build widgets in a new rig, call Draw and read the items by
 * index, so the asserts depend on drawing order as well as on content. Two tests go further: one
 * steps a frame and reads the render service's combined list, the other compares the allocations
 * of a rig full of widgets with those of an empty one.
 */
using Starwake.Engine.Animation;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;

namespace Starwake.Engine.Tests.UI;

public class UiDrawTests
{
    [Fact]
    public void Items_follow_hierarchy_order_with_children_above_their_parent()
    {
        var rig = new UiRig();
        var panel = rig.Box("panel", 0, 0, 1080, 1920);
        panel.AddComponent(new Panel { SpriteId = "ui/panel" });
        var bar = rig.Box("bar", 10, 10, 100, 20, panel);
        bar.AddComponent(new Image { SpriteId = "ui/bar" });
        var label = rig.Box("label", 0, 0, 100, 20, bar);
        label.AddComponent(new Text { Value = "HP" });
        // Created under the canvas after the panel, so it comes after the panel's whole subtree
        // and not just after the panel.
        var top = rig.Box("top", 0, 0, 10, 10);
        top.AddComponent(new Image { SpriteId = "ui/top" });

        var list = rig.Draw();

        Assert.Equal(4, list.Count);
        Assert.Equal("ui/panel", list[0].SpriteId);
        Assert.True(list[0].NineSlice);
        Assert.Equal("ui/bar", list[1].SpriteId);
        Assert.False(list[1].NineSlice);
        Assert.Equal("HP", list[2].Text);
        Assert.Equal("ui/top", list[3].SpriteId);
        for (int i = 0; i < list.Count; i++) Assert.Equal(DrawSpace.Screen, list[i].Space);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_hierarchy()
    {
        var rig = new UiRig();
        rig.Box("a", 0, 0, 10, 10).AddComponent(new Image { SpriteId = "main" });
        // The overlay is created before the canvas called Under, so creation order alone would
        // give a different result from the one expected.
        var overlay = rig.World.CreateEntity("Overlay");
        var oc = overlay.AddComponent(new Canvas { SortingOrder = 10 });
        rig.Box("b", 0, 0, 10, 10, overlay).AddComponent(new Image { SpriteId = "overlay" });
        var under = rig.World.CreateEntity("Under");
        under.AddComponent(new Canvas { SortingOrder = -5 });
        rig.Box("c", 0, 0, 10, 10, under).AddComponent(new Image { SpriteId = "under" });

        var list = rig.Draw();
        Assert.Equal(new[] { "under", "main", "overlay" }, Ids(list));

        // Hiding the canvas component and deactivating the entity are separate switches; each must
        // drop that canvas's items and leave the others.
        oc.Visible = false;
        Assert.Equal(new[] { "under", "main" }, Ids(rig.Draw()));
        under.SetActive(false);
        Assert.Equal(new[] { "main" }, Ids(rig.Draw()));
    }

    /// <summary>
    /// Reduces the list to sprite ids in drawing order, with one entry per item, so an extra or
    /// missing item fails the comparison too.
    /// </summary>
    private static string?[] Ids(DrawList list)
    {
        var ids = new string?[list.Count];
        for (int i = 0; i < list.Count; i++) ids[i] = list[i].SpriteId;
        return ids;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData(FillMethod.Vertical, 1.7f, 1f)]
    [InlineData(FillMethod.Radial360, -0.5f, 0f)]
    [InlineData(FillMethod.None, 0.2f, 1f)]
    public void Image_items_carry_the_fill_clamped_to_zero_to_one(FillMethod method, float set, float drawn)
    {
        var rig = new UiRig();
        var img = rig.Box("healthBar", 100, 200, 300, 40).AddComponent(new Image { SpriteId = "ui/bar", FillMethod = method });
        img.FillAmount = set;

        var it = rig.Draw()[0];
        Assert.Equal(DrawKind.Sprite, it.Kind);
        Assert.Equal(method, it.Fill);
        // The None case ignores the amount and draws full, 0.2 becoming 1. In the others 1.7 stops
        // at 1 and -0.5 at 0, and even a fill of 0 still yields an item.
        Assert.Equal(drawn, it.FillAmount, 4);
        // The box's corner plus half its size: 100 + 150 = 250 and 200 + 20 = 220.
        Assert.Equal(new Vec2(250, 220), it.Position); // sprites are centred quads
        Assert.Equal(new Vec2(300, 40), it.Size);
    }

    [Fact]
    public void Sprite_items_take_scale_rotation_and_tint()
    {
        var rig = new UiRig();
        var e = rig.World.CreateEntity("ship", rig.CanvasEntity);
        e.AddComponent(new RectTransform { SizeDelta = new Vec2(100, 50), AnchoredPosition = new Vec2(0, 100) });
        e.AddComponent(new Image { SpriteId = "ship", Color = new Color(1, 0.5f, 0, 0.8f) });
        e.LocalScale = new Vec3(1.5f, 1.5f, 1);
        e.LocalEulerAngles = new Vec3(0, 0, 30);

        var it = rig.Draw()[0];
        Assert.Equal(540f, it.Position.X, 3);
        // The canvas centre at 960 plus the anchored offset of 100; scaling about the centred
        // pivot does not shift it.
        Assert.Equal(1060f, it.Position.Y, 3);
        Assert.Equal(150f, it.Size.X, 3);
        Assert.Equal(75f, it.Size.Y, 3);
        Assert.Equal(30f, it.Rotation, 3);
        Assert.Equal(new Color(1, 0.5f, 0, 0.8f), it.Tint);
    }

    [Fact]
    public void Text_items_carry_box_size_alignment_wrap_and_colour()
    {
        var rig = new UiRig();
        var e = rig.Box("scoreText", 100, 1700, 400, 120);
        var t = e.AddComponent(new Text { Value = "1234", FontSize = 64, Align = TextAlign.Right, VAlign = TextVAlign.Top, Wrap = true, Color = Color.Cyan });
        e.LocalScale = new Vec3(2, 2, 1); // about the corner pivot

        var it = rig.Draw()[0];
        Assert.Equal(DrawKind.Text, it.Kind);
        Assert.Equal("1234", it.Text);
        Assert.Equal(new Vec2(100, 1700), it.Position); // rect origin, bottom-left
        // The scale of 2 doubles the 400 by 120 box, while the origin stays put because the pivot
        // is that very corner.
        Assert.Equal(new Vec2(800, 240), it.Size);
        Assert.Equal(128f, it.Width); // font size, scaled
        Assert.Equal(TextAlign.Right, it.Align);
        Assert.Equal(TextVAlign.Top, it.VAlign);
        Assert.True(it.Wrap);
        Assert.Equal(Color.Cyan, it.Tint);

        t.Value = "";
        Assert.Equal(0, rig.Draw().Count); // nothing to draw
    }

    [Theory]
    [InlineData(TextEffect.Shadow, 2)]
    [InlineData(TextEffect.Outline, 5)]
    [InlineData(TextEffect.None, 1)]
    public void Shadow_and_outline_draw_offset_copies_beneath_the_text(TextEffect effect, int items)
    {
        var rig = new UiRig();
        rig.Box("t", 100, 100, 200, 50).AddComponent(new Text { Value = "GO", Effect = effect, EffectDistance = new Vec2(4, -4), EffectColor = Color.Black, Color = Color.White });

        var list = rig.Draw();
        // A shadow adds one copy and an outline four, each beneath the text, so the text is the
        // last item in every case.
        Assert.Equal(items, list.Count);
        Assert.Equal(Color.White, list[items - 1].Tint); // the text itself on top
        Assert.Equal(new Vec2(100, 100), list[items - 1].Position);
        // The copy is shifted by EffectDistance: 100 + 4 = 104 and 100 - 4 = 96.
        if (effect == TextEffect.Shadow) Assert.Equal(new Vec2(104, 96), list[0].Position);
        for (int i = 0; i < items - 1; i++) Assert.Equal(Color.Black, list[i].Tint);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_zero_draws_nothing()
    {
        var rig = new UiRig();
        var panel = rig.Box("panel", 0, 0, 500, 500);
        var outer = panel.AddComponent(new CanvasGroup { Alpha = 0.5f });
        panel.AddComponent(new Image { Color = new Color(1, 1, 1, 0.8f) });
        var inner = rig.Box("inner", 0, 0, 100, 100, panel);
        inner.AddComponent(new CanvasGroup { Alpha = 0.5f });
        inner.AddComponent(new Text { Value = "x" });

        var list = rig.Draw();
        // The group on the panel also fades the panel's own image: 0.8 * 0.5 = 0.4. The inner text
        // passes through both groups: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.4f, list[0].Tint.A, 4);
        Assert.Equal(0.25f, list[1].Tint.A, 4);

        // The inner group still has 0.5, but the product is 0, so the whole subtree drops out of
        // the list instead of drawing transparent items.
        outer.Alpha = 0f;
        Assert.Equal(0, rig.Draw().Count);
    }

    [Fact]
    public void Animators_key_a_widget_colour_through_its_graphic()
    {
        var rig = new UiRig();
        var banner = rig.Box("levelText", 0, 900, 1080, 120);
        banner.AddComponent(new Text { Value = "Level 7" });
        // The lookup is by interface, so an animator can set the colour without knowing which kind
        // of graphic it has found.
        var target = banner.GetComponent<IAnimatedColor>();
        Assert.IsType<Text>(target);
        target!.AnimatedColor = new Color(1, 1, 1, 0.3f);
        Assert.Equal(0.3f, rig.Draw()[0].Tint.A, 4);
    }

    [Fact]
    public void Inactive_entities_and_disabled_graphics_draw_nothing()
    {
        var rig = new UiRig();
        var a = rig.Box("a", 0, 0, 10, 10);
        var img = a.AddComponent(new Image());
        var b = rig.Box("b", 0, 0, 10, 10);
        b.AddComponent(new Image());
        b.SetActive(false);
        // Only a is left, as b's entity is inactive; disabling a's image then empties the list
        // while its entity stays active.
        Assert.Equal(1, rig.Draw().Count);
        img.Enabled = false;
        Assert.Equal(0, rig.Draw().Count);
    }

    [Fact]
    public void The_frame_draw_list_holds_the_ui_above_world_items()
    {
        var rig = new UiRig();
        rig.Box("hud", 0, 0, 10, 10).AddComponent(new Image { SpriteId = "hud" });
        var ship = rig.World.CreateEntity("ship");
        ship.AddComponent(new SpriteRenderer { SpriteId = "ship", Size = Vec2.One });
        // The combined list is filled during a frame, so it has to be stepped before the list is
        // read.
        rig.Host.Step();

        // The ship was created after the hud, yet it comes first: world items go below the UI
        // whatever the order of creation.
        var list = RenderService.Of(rig.World).DrawList;
        Assert.Equal(2, list.Count);
        Assert.Equal("ship", list[0].SpriteId);
        Assert.Equal(DrawSpace.World, list[0].Space);
        Assert.Equal("hud", list[1].SpriteId);
        Assert.Equal(DrawSpace.Screen, list[1].Space);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_its_rect_when_sizes_are_known()
    {
        var rig = new UiRig();
        rig.Ui.Metrics = new SpriteSizes();
        var img = rig.Box("icon", 0, 0, 200, 100).AddComponent(new Image { SpriteId = "square", PreserveAspect = true });
        // The square sprite is scaled by the tighter side, min(200 / 64, 100 / 64), which gives
        // 100 by 100 in a 200 by 100 box.
        Assert.Equal(new Vec2(100, 100), rig.Draw()[0].Size);
        img.PreserveAspect = false;
        Assert.Equal(new Vec2(200, 100), rig.Draw()[0].Size);
    }

    /// <summary>
    /// Knows the size of one sprite. The result is true for "square" alone, although the out value
    /// is filled in for other ids too.
    /// </summary>
    private sealed class SpriteSizes : IUiMetrics
    {
        public float MeasureText(ReadOnlySpan<char> text, float fontSize) => 0f;
        public bool TryGetSpriteSize(string spriteId, out Vec2 size) { size = new Vec2(64, 64); return spriteId == "square"; }
    }

    [Fact]
    public void Steady_state_ui_frames_allocate_nothing_beyond_a_bare_world()
    {
        // The baseline runs the same services without widgets, so only what the UI's work adds is measured.
        var bare = new UiRig();
        // Without its canvas the bare rig still runs the same frames and pointer input, which
        // gives the baseline to compare with.
        bare.CanvasEntity.Destroy();
        var rig = new UiRig();
        for (int p = 0; p < 7; p++)
        {
            var panel = rig.Box("panel" + p, 0, 0, 1080, 1920);
            // The panels cover the whole canvas and overlap, so they are kept out of pointer hits
            // and leave the buttons of earlier panels reachable.
            panel.AddComponent(new Panel { RaycastTarget = false });
            panel.AddComponent(new CanvasGroup { Alpha = 0.9f });
            for (int i = 0; i < 6; i++)
            {
                var b = rig.Button("btn" + i, 100 + 120 * i, 300 + 100 * p, 100, 80, panel);
                rig.Box("label", 0, 0, 100, 80, b.Entity).AddComponent(new Text { Value = "Play", Effect = TextEffect.Outline });
                b.OnClick.AddListener(() => { });
            }
            var bar = rig.Box("bar", 0, 1800, 500, 40, panel).AddComponent(new Image { FillMethod = FillMethod.Horizontal });
            bar.FillAmount = 0.5f;
        }
        var slider = rig.Box("slider", 100, 100, 400, 40).AddComponent(new Slider());
        var list = new DrawList();
        int clicks = 0;
        // Seven buttons share this name. The click count holds only if the one found belongs to
        // the first panel, whose box spans x 100 to 200 and y 300 to 380, where the pointer is
        // pressed.
        rig.Ui.FindButtonByEntityName("btn0")!.OnClick.AddListener(() => clicks++);

        long Run(UiRig r)
        {
            void Frame(int f)
            {
                // Hover, press, drag and release, as a player would; the pressed widget is a button.
                if (f % 20 == 0) r.Host.PointerPress(new Vec2(150, 340));
                else if (f % 20 == 10) r.Host.PointerRelease();
                else r.Host.PointerMove(new Vec2(150 + f % 7, 340));
                r.Host.Step();
                list.Clear();
                r.Ui.Contribute(list);
            }
            // A first round of the same 200 frames lets buffers grow and code warm up, so the
            // second round measures steady state only.
            for (int f = 0; f < 200; f++) Frame(f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 200; f++) Frame(f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The bare rig runs first because both runs share one list, and the item count below must
        // come from the rig with widgets.
        long baseline = Run(bare);
        long withUi = Run(rig);

        // Guards against an empty comparison. The 42 outlined labels give 210 items and the panels
        // and bars 14 more, so passing 252 needs the buttons drawn as well.
        Assert.True(list.Count > 7 * 6 * 6, $"only {list.Count} items");
        // One press and release every 20 frames makes 10 clicks per round, and the warm-up round
        // counts too.
        Assert.Equal(20, clicks);
        Assert.Equal(baseline, withUi);
        // The slider lies at y 100 to 140, away from the pointer at y 340, so dragging over the
        // button must not move it.
        Assert.Equal(0f, slider.Value);
    }
}
