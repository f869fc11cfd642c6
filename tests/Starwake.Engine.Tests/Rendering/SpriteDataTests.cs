/*
 * Drives the render service through World.Step and compares its draw list with expectations worked
 * out separately. The tests with many comings and goings keep a live list that mirrors the
 * registry: removals keep the order of the rest and new sprites go to the end, so the draw order
 * is Order first and place in that list second. Setting ParallelThreshold to 1 or to int.MaxValue
 * picks the parallel or the serial gather, and both are held to the same results. Random scenes
 * use fixed seeds, so a failure repeats.
 */
using Starwake.Engine.Rendering;

namespace Starwake.Engine.Tests.Rendering;

/// <summary>
/// The gather draws sprite renderers from the render service's own copy of what they draw: every change to a
/// renderer or its material after it is enabled must reach the next draw list, and sources leaving and joining
/// must not disturb the order of the rest.
/// </summary>
public class SpriteDataTests
{
    /// <summary>
    /// Hook exceptions are rethrown by default, so a fault inside a step fails the test; only the
    /// test of the throwing source turns that off.
    /// </summary>
    private static World NewWorld(bool rethrow = true) => new(new WorldOptions { Seed = 1, RethrowHookExceptions = rethrow });

    private static SpriteRenderer Sprite(World w, string id, int order = 0)
        => w.CreateEntity(id).AddComponent(new SpriteRenderer { SpriteId = id, Order = order });

    /// <summary>
    /// Steps the world by one frame, then finds the item by its source. Assert.Single fails both
    /// when the sprite is missing and when it is listed twice. Call it after the change under test,
    /// since the list is only as fresh as the last step.
    /// </summary>
    private static DrawItem Only(World w, SpriteRenderer s)
    {
        w.Step(1 / 60f);
        var list = RenderService.Of(w).DrawList;
        var found = Enumerable.Range(0, list.Count).Select(i => list[i]).Where(i => i.Source == s).ToList();
        return Assert.Single(found);
    }

    /// <summary>
    /// Each name needs a case in both switches of the test below. A name without a case in the
    /// first one fails at NotEqual, but one missing only from the second passes without its value
    /// being checked.
    /// </summary>
    public static TheoryData<string> Changes => new() { "sprite", "size", "tint", "flip", "layer", "order", "additive", "material", "material colour", "material texture", "material offset" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_enabling_shows_in_the_next_draw_list(string change)
    {
        var w = NewWorld();
        var s = Sprite(w, "a");
        var before = Only(w, s);
        var tinted = new Color(0.5f, 0.25f, 1f, 0.75f);
        switch (change)
        {
            case "sprite": s.SpriteId = "b"; break;
            case "size": s.Size = new Vec2(2f, 0.5f); break;
            case "tint": s.Tint = tinted; break;
            case "flip": s.FlipX = true; s.FlipY = true; break;
            case "layer": s.SortingLayer = SortingLayers.Foreground; break;
            case "order": s.Order = 7; break;
            case "additive": s.Additive = true; break;
            case "material": s.Material = new Material("m") { Color = tinted }; break;
            case "material colour": s.Material.Color = tinted; break;
            case "material texture": s.Material.MainTexture = "tex"; break;
            case "material offset": s.Material.MainTextureOffset = new Vec2(0.25f, 0.5f); s.Material.Tiling = new Vec2(2f, 3f); break;
        }
        var it = Only(w, s);
        // Guards that the case changed the drawn item at all; the world holds a single sprite, so
        // a shifted sequence number cannot be what differs.
        Assert.NotEqual(before, it);
        switch (change)
        {
            case "sprite": Assert.Equal("b", it.SpriteId); break;
            case "size": Assert.Equal(new Vec2(2f, 0.5f), it.Size); break;
            case "tint": Assert.Equal(tinted, it.Tint); break;
            case "flip": Assert.True(it.FlipX && it.FlipY); break;
            case "layer": Assert.Equal(SortingLayers.Foreground, it.SortingLayer); break;
            case "order": Assert.Equal(7, it.Order); break;
            case "additive": Assert.True(it.Additive); break;
            // The material's first argument acts as its texture and replaces the sprite id "a",
            // while the white sprite tint leaves the material colour as it is.
            case "material": Assert.Equal(("m", tinted), (it.SpriteId, it.Tint)); break;
            case "material colour": Assert.Equal(tinted, it.Tint); break;
            case "material texture": Assert.Equal("tex", it.SpriteId); break;
            case "material offset": Assert.Equal((new Vec2(0.25f, 0.5f), new Vec2(2f, 3f)), (it.UvOffset, it.UvScale)); break;
        }
    }

    [Fact]
    public void Hiding_a_sprite_or_zeroing_its_size_drops_it_and_undoing_that_brings_it_back()
    {
        var w = NewWorld();
        var s = Sprite(w, "a");
        var render = RenderService.Of(w);
        s.Visible = false;
        w.Step(1 / 60f);
        Assert.Equal(0, render.DrawList.Count);
        s.Visible = true;
        // One zero side is enough to drop the sprite. Visible is restored before this, and the
        // size before the id is cleared, so each empty list has a single cause.
        s.Size = new Vec2(0f, 1f);
        w.Step(1 / 60f);
        Assert.Equal(0, render.DrawList.Count);
        s.Size = Vec2.One;
        s.SpriteId = null;
        w.Step(1 / 60f);
        Assert.Equal(0, render.DrawList.Count);
        s.Material.MainTexture = "tex"; // a material texture draws without a sprite id
        Assert.Equal("tex", Only(w, s).SpriteId);
    }

    [Fact]
    public void A_shared_material_reaches_every_renderer_using_it_and_none_that_left_it()
    {
        var w = NewWorld();
        var shared = new Material("bg");
        var a = Sprite(w, "a");
        var b = Sprite(w, "b");
        var c = Sprite(w, "c");
        a.Material = shared;
        b.Material = shared;
        c.Material = shared;
        c.Enabled = false;
        shared.Color = new Color(1f, 0f, 0f, 1f); // c is disabled: it must catch up when enabled again
        c.Enabled = true;
        // b leaves after the colour change and before the texture change: it must lose the red it
        // had and must not receive bg-2. Its new material is empty, so its own id and white
        // remain.
        b.Material = new Material();
        shared.MainTexture = "bg-2";

        Assert.Equal(("bg-2", new Color(1f, 0f, 0f, 1f)), (Only(w, a).SpriteId, Only(w, a).Tint));
        Assert.Equal(("b", Color.White), (Only(w, b).SpriteId, Only(w, b).Tint));
        Assert.Equal(("bg-2", new Color(1f, 0f, 0f, 1f)), (Only(w, c).SpriteId, Only(w, c).Tint));
    }

    [Fact]
    public void Sources_leaving_and_joining_over_many_frames_keep_the_order_of_the_rest()
    {
        var w = NewWorld();
        var render = RenderService.Of(w);
        // The expected registry contents in registration order. It has to be edited together with
        // the world, with additions only at the end, or the expected order below is wrong.
        var live = new List<SpriteRenderer>();
        int made = 0;
        var rnd = new Random(4);
        for (int frame = 0; frame < 40; frame++)
        {
            // Bullets come and go: some leave from anywhere in the registry, new ones join at the end.
            for (int k = live.Count / 5; k > 0; k--)
            {
                int i = rnd.Next(live.Count);
                // About one in three is disabled and the rest are destroyed; both take the source
                // out of the registry, and a disabled one is not enabled again.
                if (rnd.Next(3) == 0) live[i].Enabled = false; else w.Destroy(live[i].Entity);
                live.RemoveAt(i);
            }
            // Arguments are evaluated left to right, so the name takes made before the increment
            // and the order takes it after: s0 gets order 1.
            for (int k = rnd.Next(1, 12); k > 0; k--) live.Add(Sprite(w, "s" + made++, order: made % 3));
            w.Step(1 / 60f);

            var want = live.Select((s, i) => (s.Order, i, s.SpriteId)).OrderBy(x => x.Order).ThenBy(x => x.i).Select(x => x.SpriteId).ToList();
            var got = Enumerable.Range(0, render.DrawList.Count).Select(i => render.DrawList[i].SpriteId).ToList();
            Assert.Equal(want, got);
            Assert.Equal(live.Count, render.SourceCount);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_holes_of_a_big_registry_over_several_builds_keeps_the_order_and_ends_closed(bool parallel)
    {
        // Big enough that one pass of closing the holes takes several builds: sources leave behind, inside and ahead
        // of the part already closed up, and join at the end, while the pass runs.
        var w = NewWorld();
        var render = RenderService.Of(w);
        render.ParallelThreshold = parallel ? 1 : int.MaxValue;
        var live = new List<SpriteRenderer>();
        int made = 0;
        for (; made < 20_000; made++) live.Add(Sprite(w, "s" + made, order: made % 3));
        var rnd = new Random(7);
        for (int frame = 0; frame < 24; frame++)
        {
            if (frame < 16)
            {
                // The first frame removes a quarter, 5,000 of 20,000, to open many holes at once,
                // and 15 more frames remove 500 each while they are being closed. Frames 16 to 23
                // change nothing, which gives the last pass time to end.
                for (int k = frame == 0 ? live.Count / 4 : 500; k > 0; k--)
                {
                    int i = rnd.Next(live.Count);
                    if (rnd.Next(3) == 0) live[i].Enabled = false; else w.Destroy(live[i].Entity);
                    live.RemoveAt(i);
                }
                for (int k = rnd.Next(100, 400); k > 0; k--, made++) live.Add(Sprite(w, "s" + made, order: made % 3));
            }
            w.Step(1 / 60f);

            var want = live.Select((s, i) => (s.Order, i, s.SpriteId)).OrderBy(x => x.Order).ThenBy(x => x.i).Select(x => x.SpriteId);
            var got = Enumerable.Range(0, render.DrawList.Count).Select(i => render.DrawList[i].SpriteId);
            Assert.Equal(want, got);
            Assert.Equal(live.Count, render.SourceCount);
        }
        // Quiet frames since: the last pass has ended, and what holes are left (12,500 sources left in all) are too
        // few to start another.
        Assert.InRange(render.RegistrySlots - live.Count, 0, render.RegistrySlots / 8 - 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_parallel_gather_lists_what_the_serial_one_does_with_lines_among_thousands_of_sprites(int workers)
    {
        // Thousands of sprites in several blocks of the parallel gather: some blocks hold lines (sources that gather
        // themselves, between the sprites), some sprites are culled, some hidden, orders and layers vary.
        static List<string> Build(bool parallel, int workers)
        {
            var w = NewWorld();
            w.GetService(_ => new Threading.WorkerPool(workers));
            var render = RenderService.Of(w);
            render.ParallelThreshold = parallel ? 1 : int.MaxValue;
            // Both builds use the same seed and must draw from rnd in the same sequence, or the
            // serial and parallel lists would come from different scenes.
            var rnd = new Random(11);
            for (int i = 0; i < 9_000; i++)
            {
                // One line near the start, two neighbours further in and one as the very last
                // source interrupt the run of sprites in different places.
                if (i is 100 or 2_100 or 2_101 or 8_999)
                {
                    w.CreateEntity("line" + i).AddComponent(new LineRenderer { SpriteId = "beam" + i }).SetPosition(1, new Vec3(1f, 1f, 0f));
                    continue;
                }
                var s = Sprite(w, "s" + i, order: rnd.Next(3));
                s.SortingLayer = rnd.Next(2);
                // Positions spread 4 by 7 units around the centre, more than the view's 2.8125 by
                // 5, so a good part is culled.
                s.Entity.Position = new Vec3((float)rnd.NextDouble() * 8f - 4f, (float)rnd.NextDouble() * 14f - 7f, 0f);
                if (i % 13 == 0) s.Visible = false;
            }
            w.Step(1 / 60f);
            var list = render.DrawList;
            // Sequence is part of the text, so the two gathers must agree on the insertion numbers
            // too and not just on the visible order.
            return Enumerable.Range(0, list.Count).Select(i => $"{list[i].SpriteId} {list[i].Kind} {list[i].Position} {list[i].Order} {list[i].SortingLayer} {list[i].Sequence}").ToList();
        }

        var serial = Build(parallel: false, workers);
        Assert.Equal(serial, Build(parallel: true, workers));
        Assert.InRange(serial.Count, 1_000, 8_000); // some culled, some hidden, lines in
        Assert.Contains(serial, x => x.StartsWith("beam2101 ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_compact_sprite_reads_the_same_as_the_full_item_and_only_plain_world_sprites_are_compact(bool parallel)
    {
        var w = NewWorld();
        var render = RenderService.Of(w);
        render.ParallelThreshold = parallel ? 1 : int.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            var s = Sprite(w, "s" + i, order: i % 4);
            s.Entity.Position = new Vec3(i * 0.1f - 1.5f, i * 0.05f, 0f);
            s.Entity.LocalScale = new Vec3(i % 3 == 0 ? -1f : 1.5f, 1f, 1f);
            s.Entity.EulerAngles = new Vec3(0f, 0f, i * 12f);
            s.Tint = new Color(i / 30f, 1f, 0.5f, 1f);
            s.Additive = i % 5 == 0;
            s.FlipY = i % 7 == 0;
        }
        Sprite(w, "scrolling").Material.MainTextureOffset = new Vec2(0f, 0.5f);
        w.CreateEntity("beam").AddComponent(new LineRenderer { SpriteId = "beam" }).SetPosition(1, new Vec3(1f, 1f, 0f));
        render.AddContributor(0, list =>
        {
            ref var it = ref list.Add();
            it.Kind = DrawKind.Sprite;
            it.Space = DrawSpace.Screen;
            it.SpriteId = "hud";
        });
        w.Step(1 / 60f);

        var drawn = render.DrawList;
        int compact = 0;
        for (int i = 0; i < drawn.Count; i++)
        {
            int at = i;
            if (!drawn.IsSprite(i))
            {
                // Compact access to the line, the scrolling sprite or the screen item throws
                // instead of returning partial data.
                Assert.Throws<InvalidOperationException>(() => { _ = drawn.SpriteAt(at); });
                continue;
            }
            compact++;
            var s = drawn.SpriteAt(i);
            var full = drawn[i];
            // Rebuilds the full item from the compact one. Fields not taken from s must hold their
            // neutral values in the full item: white end tint, UV scale of one, complete fill and
            // no UV offset. Sequence is copied from the full item, so this comparison does not
            // test it.
            var want = new DrawItem
            {
                Kind = DrawKind.Sprite, Space = DrawSpace.World, SpriteId = s.SpriteId, Source = s.Source,
                Position = s.Position, Size = s.Size, Rotation = s.Rotation, Tint = s.Tint, EndTint = Color.White,
                Additive = s.Additive, FlipX = s.FlipX, FlipY = s.FlipY, SortingLayer = s.SortingLayer, Order = s.Order,
                UvScale = Vec2.One, FillAmount = 1f, Sequence = full.Sequence,
            };
            Assert.Equal(want, full);
            Assert.True(drawn.IsSprite(i)); // reading the full item keeps the compact one
            Assert.Equal(s, drawn.SpriteAt(i));
        }
        Assert.Equal(30, compact);
        // The 30 compact sprites plus the scrolling sprite, the line and the hud item.
        Assert.Equal(33, drawn.Count);
    }

    // A source outside the engine's own renderers that fails while gathering.
    private sealed class Faulty : IDrawSource
    {
        public int DrawSlot { get; set; } = -1;
        public void Gather(RenderService renderer, DrawList list) => throw new InvalidOperationException("broken brush");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_throwing_source_is_logged_and_skipped_and_the_rest_still_draw(bool parallel)
    {
        var log = new CaptureLogSink();
        var w = NewWorld(rethrow: false);
        w.Log.AddSink(log);
        var render = RenderService.Of(w);
        render.ParallelThreshold = parallel ? 1 : int.MaxValue;
        Sprite(w, "before");
        // Registered between the two sprites, so the presence of "after" shows that gathering goes
        // on past the failure.
        render.Register(new Faulty());
        Sprite(w, "after");
        w.Step(1 / 60f);
        // The second build shows that a failing source stays registered: it is called and logged
        // again, which makes the two errors counted below.
        w.Step(1 / 60f);

        var ids = Enumerable.Range(0, render.DrawList.Count).Select(i => render.DrawList[i].SpriteId).ToList();
        Assert.Equal(["before", "after"], ids);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("draw Faulty: System.InvalidOperationException: broken brush", StringComparison.Ordinal)));
    }
}
