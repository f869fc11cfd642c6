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

        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(RenderService.Of(world).DrawList.Count > 150);
    }
}
