/*
 * Builds a seeded world with one canvas and drives it through a headless host, so UI tests can
 * place widgets, send pointer input and look at the draw list. A pointer helper passes its event
 * to the host and then runs one step, so a test can assert straight after the call.
 */
using Starwake.Engine.Hosting;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;

namespace Starwake.Engine.Tests.UI;

/// <summary>A world with one canvas, a headless host and helpers to place widgets by canvas rectangle.</summary>
internal sealed class UiRig
{
    public UiRig(bool rethrow = true)
    {
        World = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = rethrow });
        Host = new HeadlessHost(World, 1f / 60f);
        CanvasEntity = World.CreateEntity("Canvas");
        Canvas = CanvasEntity.AddComponent(new Canvas());
        Ui = UiSystem.Of(World);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public Entity CanvasEntity { get; }
    public Canvas Canvas { get; }
    public UiSystem Ui { get; }

    /// <summary>An entity whose rectangle is (x, y, w, h) in its parent's bottom-left-origin space (parent: the canvas).</summary>
    public Entity Box(string name, float x, float y, float w, float h, Entity? parent = null)
    {
        var e = World.CreateEntity(name, parent ?? CanvasEntity);
        // With anchors and pivot at zero, the position is the lower-left corner and SizeDelta the
        // full size: x 10, y 20, w 100, h 50 covers x 10 to 110 and y 20 to 70.
        e.AddComponent(new RectTransform
        {
            AnchorMin = Vec2.Zero,
            AnchorMax = Vec2.Zero,
            Pivot = Vec2.Zero,
            SizeDelta = new Vec2(w, h),
            AnchoredPosition = new Vec2(x, y),
        });
        return e;
    }

    public Button Button(string name, float x, float y, float w, float h, Entity? parent = null)
    {
        var e = Box(name, x, y, w, h, parent);
        e.AddComponent(new Image());
        return e.AddComponent(new Button());
    }

    public void Press(Vec2 p) { Host.PointerPress(p); Host.Step(); }
    public void Move(Vec2 p) { Host.PointerMove(p); Host.Step(); }
    public void Release() { Host.PointerRelease(); Host.Step(); }

    public DrawList Draw()
    {
        var list = new DrawList();
        Ui.Contribute(list);
        // Sorted after the UI has contributed, so tests see sorted order and not the order of
        // contribution.
        list.Sort();
        return list;
    }
}
