namespace Starwake.Engine.Rendering;

/// <summary>
/// Builds the world's <see cref="DrawList"/> once per frame, in the Render phase: clears it, gathers every visible
/// sprite, line and particle of the enabled renderers (registered as they are enabled, in that order), culls world
/// items to the camera view, lets the contributors (the UI) add their screen items, then sorts. A backend reads
/// <see cref="DrawList"/> after <see cref="World.Step"/> and draws it front to back in index order.
/// </summary>
public sealed class RenderService
{
    private readonly World _world;
    // The registry of sources in registration order, with holes where sources left (closed by compaction once they
    // are a good part of it), and beside it the flat data the gather reads: a sprite renderer's whole look, or a
    // mark that the source gathers itself.
    private IDrawSource?[] _sources = new IDrawSource?[64];
    private SpriteData[] _data = new SpriteData[64];
    private int _count, _holes;
    private bool _gathering;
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

    internal void Register(IDrawSource source)
    {
        if (source.DrawSlot >= 0) return;
        if (_count == _sources.Length)
        {
            if (!_gathering) CompactIfSparse(); // close holes before growing (never under a running gather)
            if (_count == _sources.Length)
            {
                Array.Resize(ref _sources, _sources.Length * 2);
                Array.Resize(ref _data, _sources.Length);
            }
        }
        int slot = _count++;
        _sources[slot] = source;
        source.DrawSlot = slot;
        if (source is SpriteRenderer sprite) sprite.Fill(ref _data[slot]);
        else _data[slot] = new SpriteData { Flags = SpriteFlags.Other };
    }

    internal void Unregister(IDrawSource source)
    {
        int slot = source.DrawSlot;
        if ((uint)slot >= (uint)_count || _sources[slot] != source) return;
        _sources[slot] = null;
        _data[slot] = default; // a hole: no references kept, nothing gathered
        source.DrawSlot = -1;
        _holes++;
    }

    /// <summary>Refreshes the flat data of the sprite renderer in <paramref name="slot"/> after a property change.</summary>
    internal void SetSprite(int slot, SpriteRenderer sprite)
    {
        if ((uint)slot < (uint)_count && _sources[slot] == sprite) sprite.Fill(ref _data[slot]);
    }

    // Holes cost a skipped slot each in the gather; closing them moves every later source, so it waits until they
    // are an eighth of the registry (bullets leave every frame). Order is kept either way, and so are the items.
    private void CompactIfSparse()
    {
        if (_holes == 0 || _holes * 8 < _count) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var s = _sources[r];
            if (s == null) continue;
            if (w != r)
            {
                _sources[w] = s;
                _data[w] = _data[r];
                s.DrawSlot = w;
            }
            w++;
        }
        Array.Clear(_sources, w, _count - w);
        Array.Clear(_data, w, _count - w);
        _count = w;
        _holes = 0;
    }

    /// <summary>What the gather reads of a source, one entry per registry slot.</summary>
    internal struct SpriteData
    {
        public Entity? Entity;
        public SpriteRenderer? Renderer;
        /// <summary>The material's main texture, else the renderer's sprite id.</summary>
        public string? Sprite;
        public Vec2 Size;
        /// <summary>Tint × material colour.</summary>
        public Color Tint;
        public int SortingLayer, Order;
        public Vec2 UvOffset, UvScale;
        public SpriteFlags Flags;
    }

    [Flags]
    internal enum SpriteFlags : byte
    {
        /// <summary>No source: a hole.</summary>
        None = 0,
        /// <summary>A source other than a sprite renderer: it gathers itself.</summary>
        Other = 1,
        Sprite = 2,
        /// <summary>A sprite renderer that draws: visible, with a sprite and a non-zero size.</summary>
        Drawn = 4,
        FlipX = 8,
        FlipY = 16,
        Additive = 32,
        /// <summary>Default texture offset and tiling: the draw list stores the sprite compact.</summary>
        Plain = 64,
    }

    // A sprite's placement this frame, measured once (the parallel gather measures on worker threads).
    private struct Measured
    {
        public Vec2 Position;
        public float W, H, Radius, Rotation;
        public bool FlipX, FlipY;
    }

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
        CompactIfSparse();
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

    // One loop over the flat data: sprite renderers are written straight from it, other sources gather themselves.
    // The try is entered again only after a source throws, so a faulty source costs nothing until it faults: it is
    // logged and skipped, and the gather goes on with the next source.
    private void GatherSerial(DrawList list, int n)
    {
        bool rethrow = _world.RethrowHookExceptions;
        int i = 0;
        while (true)
        {
            try
            {
                for (; i < n; i++)
                {
                    ref var d = ref _data[i]; // read each time: a source that registers another may grow the array
                    if ((d.Flags & SpriteFlags.Drawn) != 0) GatherSprite(ref d, list);
                    else if (d.Flags == SpriteFlags.Other) _sources[i]!.Gather(this, list);
                }
                return;
            }
            catch (Exception ex) when (!rethrow)
            {
                _world.Log.Error($"draw {_sources[i]?.GetType().Name}: {ex}");
                i++;
            }
        }
    }

    /// <summary>Gathers the sprite renderer in <paramref name="slot"/> from its flat data (its own Gather comes here).</summary>
    internal void GatherSlot(int slot, DrawList list)
    {
        if ((uint)slot >= (uint)_count) return;
        ref var d = ref _data[slot];
        if ((d.Flags & SpriteFlags.Drawn) != 0) GatherSprite(ref d, list);
    }

    private void GatherSprite(ref SpriteData d, DrawList list)
    {
        if (!Measure(ref d, out var m)) return;
        if (!InView(m.Position, m.Radius)) return;
        long group = DrawList.GroupOf(DrawSpace.World, d.SortingLayer, d.Order);
        if ((d.Flags & SpriteFlags.Plain) != 0) WriteCompact(ref list.AddSprite(group), ref d, in m);
        else
        {
            int slot = list.Reserve(group);
            Write(ref list.Slot(slot), slot, ref d, in m);
        }
    }

    // The entity's world placement as the sprite needs it. The only place the gather reads an entity's transform.
    private static void ReadTransform(Entity e, out Vec2 position, out Vec2 scale, out float rotation)
    {
        Vec3 s = e.LossyScale;
        scale = new Vec2(s.X, s.Y);
        position = e.Position.XY;
        rotation = e.EulerAngles.Z;
    }

    /// <summary>False when the sprite adds nothing (zero size after the entity's scale). Reads only; safe in parallel.</summary>
    private static bool Measure(ref SpriteData d, out Measured m)
    {
        ReadTransform(d.Entity!, out m.Position, out Vec2 scale, out m.Rotation);
        float w = d.Size.X * scale.X, h = d.Size.Y * scale.Y;
        m.FlipX = ((d.Flags & SpriteFlags.FlipX) != 0) ^ (w < 0f);
        m.FlipY = ((d.Flags & SpriteFlags.FlipY) != 0) ^ (h < 0f);
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        m.W = w;
        m.H = h;
        // Half-diagonal bounds the quad at any rotation.
        m.Radius = 0.5f * MathF.Sqrt(w * w + h * h);
        return w != 0f && h != 0f;
    }

    /// <summary>Fills the item in draw-list slot <paramref name="slot"/> for a measured sprite.</summary>
    private static void Write(ref DrawItem it, int slot, ref SpriteData d, in Measured m)
    {
        DrawList.Init(ref it, slot);
        it.Kind = DrawKind.Sprite;
        it.Space = DrawSpace.World;
        it.SpriteId = d.Sprite;
        it.Position = m.Position;
        it.Size = new Vec2(m.W, m.H);
        it.Rotation = m.Rotation;
        it.Tint = d.Tint;
        it.Additive = (d.Flags & SpriteFlags.Additive) != 0;
        it.FlipX = m.FlipX;
        it.FlipY = m.FlipY;
        it.SortingLayer = d.SortingLayer;
        it.Order = d.Order;
        it.UvOffset = d.UvOffset;
        it.UvScale = d.UvScale;
        it.Source = d.Renderer;
    }

    /// <summary>Fills a plain sprite's compact item: the same values <see cref="Write"/> puts in a full one.</summary>
    private static void WriteCompact(ref SpriteItem it, ref SpriteData d, in Measured m)
    {
        it.SpriteId = d.Sprite;
        it.Source = d.Renderer;
        it.Position = m.Position;
        it.Size = new Vec2(m.W, m.H);
        it.Rotation = m.Rotation;
        it.Tint = d.Tint;
        it.SortingLayer = d.SortingLayer;
        it.Order = d.Order;
        it.Additive = (d.Flags & SpriteFlags.Additive) != 0;
        it.FlipX = m.FlipX;
        it.FlipY = m.FlipY;
    }

    // Per source slot for the parallel gather: what it adds (see the constants) and where its item goes.
    private const byte GatherNothing = 0, GatherKept = 1, GatherCulled = 2, GatherSerially = 3;
    private byte[] _gatherKind = new byte[256];
    private int[] _gatherSlot = new int[256];
    private Measured[] _measured = new Measured[256];
    private Action<int, int>? _measureRange, _writeRange;

    private void GatherOne(int i, DrawList list)
    {
        var s = _sources[i];
        if (s == null) return;
        if (_world.RethrowHookExceptions) s.Gather(this, list);
        else
        {
            try { s.Gather(this, list); }
            catch (Exception ex) { _world.Log.Error($"draw {s.GetType().Name}: {ex}"); }
        }
    }

    /// <summary>
    /// The same items in the same order as the serial gather: sprites are measured and culled in parallel, then, in
    /// source order on this thread, each kept sprite takes the next slot and every other source gathers as usual;
    /// last, the sprites' items are written into their slots in parallel.
    /// </summary>
    private void GatherParallel(DrawList list, int n)
    {
        if (_gatherKind.Length < n)
        {
            int c = _gatherKind.Length;
            while (c < n) c *= 2;
            _gatherKind = new byte[c];
            _gatherSlot = new int[c];
            _measured = new Measured[c];
        }
        var pool = Threading.WorkerPool.Of(_world);
        pool.For(n, 2048, _measureRange ??= MeasureRange);
        for (int i = 0; i < n; i++)
        {
            switch (_gatherKind[i])
            {
                case GatherKept: _gatherSlot[i] = list.Reserve(DrawList.GroupOf(DrawSpace.World, _data[i].SortingLayer, _data[i].Order)); break;
                case GatherCulled: CulledCount++; break;
                case GatherSerially: GatherOne(i, list); break;
            }
        }
        pool.For(n, 2048, _writeRange ??= WriteRange);
    }

    private void MeasureRange(int start, int end)
    {
        bool cull = _cull;
        var data = _data;
        for (int i = start; i < end; i++)
        {
            ref var d = ref data[i];
            if ((d.Flags & SpriteFlags.Drawn) == 0) { _gatherKind[i] = d.Flags == SpriteFlags.Other ? GatherSerially : GatherNothing; continue; }
            if (!Measure(ref d, out _measured[i])) { _gatherKind[i] = GatherNothing; continue; }
            ref readonly var m = ref _measured[i];
            bool inside = !cull || (m.Position.X + m.Radius >= _viewMin.X && m.Position.X - m.Radius <= _viewMax.X
                                    && m.Position.Y + m.Radius >= _viewMin.Y && m.Position.Y - m.Radius <= _viewMax.Y);
            _gatherKind[i] = inside ? GatherKept : GatherCulled;
        }
    }

    private void WriteRange(int start, int end)
    {
        var list = DrawList;
        var data = _data;
        for (int i = start; i < end; i++)
        {
            if (_gatherKind[i] != GatherKept) continue;
            int slot = _gatherSlot[i];
            ref var d = ref data[i];
            if ((d.Flags & SpriteFlags.Plain) != 0) WriteCompact(ref list.SpriteSlot(slot), ref d, in _measured[i]);
            else Write(ref list.Slot(slot), slot, ref d, in _measured[i]);
        }
    }
}
