using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;

namespace Starwake.Engine.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Mover : Component
    {
        public float Speed;
        public override void Update()
        {
            var p = Entity.Position;
            p.Y += Speed * Time.DeltaTime;
            if (p.Y > 4f) p.Y = -4f;
            Entity.Position = p;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_busy_frame_allocates_nothing_once_warm(bool rethrow)
    {
        var world = new World(new WorldOptions { Seed = 2, RethrowHookExceptions = rethrow });
        Physics2D.Of(world);
        for (int i = 0; i < 200; i++)
        {
            var e = world.CreateEntity("b" + i);
            e.Position = new Vec3(i % 20 * 0.25f - 2.5f, i / 20 * 0.5f - 4f, 0);
            e.AddComponent(new SpriteRenderer { SpriteId = "bullet", Size = new Vec2(0.2f, 0.2f) });
            e.AddComponent(new CircleCollider2D { Radius = 0.1f });
            e.AddComponent(new Mover { Speed = 1f + i % 3 });
        }
        var canvas = world.CreateEntity("Canvas");
        canvas.AddComponent(new Canvas());
        var label = world.CreateEntity("Label", canvas);
        label.AddComponent(new RectTransform { SizeDelta = new Vec2(400, 100) });
        label.AddComponent(new Text { Value = "SCORE" });

        // Warm past one whole cycle of the slowest mover (8 s), so every contact layout has been seen once.
        for (int i = 0; i < 600; i++) world.Step(1f / 60f);
        // A frame's own allocation shows in every window; the runtime's one-off work (a method compiled again at a
        // higher tier on a loaded machine) shows in one at most, so the quietest of three windows is the frame's cost.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) world.Step(1f / 60f);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.True(RenderService.Of(world).DrawList.Count > 150);
    }

    [Fact]
    public void Walking_children_components_and_roots_allocates_nothing()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        for (int r = 0; r < 5; r++)
        {
            var root = world.CreateEntity("root" + r);
            for (int c = 0; c < 4; c++)
            {
                var kid = world.CreateEntity("kid", root);
                kid.AddComponent(new Mover());
                kid.AddComponent(new CircleCollider2D());
            }
        }
        world.CreateEntity("survivor").MarkSurviveSceneChange();
        Assert.Null(world.FindWithTag("Player")); // warms the walk
        int Walk()
        {
            int n = 0;
            foreach (var root in world.Scenes.LiveRoots())
                foreach (var kid in root.Children)
                    foreach (var c in kid.Components) n += c is Mover ? 1 : 0;
            return n;
        }
        // Warm every call measured below: a first call may compile or fill a cache, which is not a frame's cost.
        Walk();
        world.FindComponent<Mover>();
        world.Find("survivor");
        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = Walk();
        var none = world.FindWithTag("Player");
        var mover = world.FindComponent<Mover>();
        var named = world.Find("survivor");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(20, found);
        Assert.Null(none);
        Assert.NotNull(mover);
        Assert.NotNull(named);
    }
}
