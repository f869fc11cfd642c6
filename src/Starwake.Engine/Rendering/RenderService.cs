namespace Starwake.Engine.Rendering;

/// <summary>
/// Builds the world's <see cref="DrawList"/> once per frame, in the Render phase: clears it, gathers every visible
/// sprite, line and particle of the enabled renderers (registered as they are enabled, in that order), culls world
/// items to the camera view, lets the contributors (the UI) add their screen items, then sorts. A backend reads
/// <see cref="DrawList"/> after <see cref="World.Step"/> and draws it front to back in index order.
/// </summary>
public sealed partial class RenderService
{
    private readonly World _world;
    private readonly List<(int Order, Action<DrawList> Contribute)> _contributors = new();
    private Vec2 _viewMin, _viewMax;
    private bool _cull;

    public RenderService(World world)
    {
        _world = world;
        Camera = Camera.Of(world);
        Screen = ScreenInfo.Of(world);
        world.RegisterSystem(FramePhase.Render, Build);
    }

    /// <summary>The world's render service (a per-world service).</summary>
    public static RenderService Of(World world) => world.GetService(static w => new RenderService(w));

    /// <summary>This frame's items in draw order (first drawn first).</summary>
    public DrawList DrawList { get; } = new();

    public Camera Camera { get; }
    public ScreenInfo Screen { get; }

    /// <summary>Extra world units around the view inside which items are still drawn.</summary>
    public float CullMargin { get; set; } = 0.5f;

    /// <summary>Drop world items outside the view (on by default).</summary>
    public bool CullingEnabled { get; set; } = true;

    /// <summary>World items left out by culling in the last build.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Frame number of the last build.</summary>
    public int BuiltFrame { get; private set; }

    /// <summary>Enabled renderers and particle systems.</summary>
    public int SourceCount => _count - _holes;

    /// <summary>Slots of the source registry in use, holes included (tests see holes closed with it).</summary>
    internal int RegistrySlots => _count;

    /// <summary>
    /// Adds a callback that appends items (typically <see cref="DrawSpace.Screen"/> ones) every frame, after the world
    /// items are gathered and before sorting. Lower <paramref name="order"/> runs first; equal orders run in the order added.
    /// </summary>
    public void AddContributor(int order, Action<DrawList> contribute)
    {
        ArgumentNullException.ThrowIfNull(contribute);
        int i = _contributors.Count;
        while (i > 0 && _contributors[i - 1].Order > order) i--;
        _contributors.Insert(i, (order, contribute));
    }

    /// <summary>Removes a contributor added earlier; false when it was not there.</summary>
    public bool RemoveContributor(Action<DrawList> contribute)
    {
        for (int i = 0; i < _contributors.Count; i++)
        {
            if (_contributors[i].Contribute != contribute) continue;
            _contributors.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>True when a circle of <paramref name="radius"/> at <paramref name="centre"/> touches the view plus margin.</summary>
    public bool InView(Vec2 centre, float radius)
    {
        if (!_cull) return true;
        bool inside = centre.X + radius >= _viewMin.X && centre.X - radius <= _viewMax.X
                      && centre.Y + radius >= _viewMin.Y && centre.Y - radius <= _viewMax.Y;
        if (!inside) CulledCount++;
        return inside;
    }

    /// <summary>Sources from which the sprites are measured and written across the world's worker threads (tests lower or raise it).</summary>
    internal int ParallelThreshold { get; set; } = 32_768;

    /// <summary>Rebuilds the draw list now (the frame does it in the Render phase).</summary>
    public void Build()
    {
        var list = DrawList;
        list.Clear();
        CulledCount = 0;
        CompactStep();
        float m = MathF.Max(0f, CullMargin);
        Vec2 shake = Camera.ShakeOffset;
        Vec2 min = Camera.ViewMin + shake, max = Camera.ViewMax + shake;
        _viewMin = new Vec2(min.X - m, min.Y - m);
        _viewMax = new Vec2(max.X + m, max.Y + m);
        _cull = CullingEnabled;

        int n = _count;
        _gathering = true;
        try
        {
            if (n >= ParallelThreshold) GatherParallel(list, n);
            else GatherSerial(list, n);
        }
        finally { _gathering = false; }
        _cull = false; // contributors' items are never culled by the world view

        for (int i = 0; i < _contributors.Count; i++)
        {
            var c = _contributors[i].Contribute;
            if (_world.RethrowHookExceptions) c(list);
            else
            {
                try { c(list); }
                catch (Exception ex) { _world.Log.Error($"draw contributor: {ex}"); }
            }
        }
        list.Sort();
        BuiltFrame = _world.Time.FrameCount;
    }
}
