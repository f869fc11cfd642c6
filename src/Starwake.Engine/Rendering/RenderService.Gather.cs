namespace Starwake.Engine.Rendering;

// The gather: the world's sources into the draw list, serially or, for many, across the worker threads.
public sealed partial class RenderService
{
    // A sprite's placement this frame, measured once (the parallel gather measures on worker threads).
    private struct Measured
    {
        public Vec2 Position;
        public float W, H, Radius, Rotation;
        public bool FlipX, FlipY;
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
        if (!Measure(ref d, _world.Transforms.Rows, out var m)) return;
        if (!InView(m.Position, m.Radius)) return;
        long group = DrawList.GroupOf(DrawSpace.World, d.SortingLayer, d.Order);
        if ((d.Flags & SpriteFlags.Plain) != 0) WriteCompact(ref list.AddSprite(group), ref d, in m);
        else
        {
            int slot = list.Reserve(group);
            Write(ref list.Slot(slot), slot, ref d, in m);
        }
    }

    // The entity's world placement as the sprite needs it. The only place the gather reads an entity's transform:
    // from the entity's row in the world's transform store when the row is fresh (a bullet moved this frame keeps it
    // so), without touching the entity; else from the entity, which computes the same values and refreshes the row.
    private static void ReadTransform(ref SpriteData d, TransformRow[] rows, out Vec2 position, out Vec2 scale, out float rotation)
    {
        const byte fresh = TransformStore.FreshPosition | TransformStore.FreshScale | TransformStore.FreshAngle;
        if ((uint)d.TransformSlot < (uint)rows.Length && rows[d.TransformSlot].Fresh == fresh)
        {
            ref readonly var row = ref rows[d.TransformSlot];
            scale = new Vec2(row.Scale.X, row.Scale.Y);
            position = new Vec2(row.Position.X, row.Position.Y);
            rotation = row.AngleZ;
            return;
        }
        var e = d.Entity!;
        Vec3 s = e.LossyScale;
        scale = new Vec2(s.X, s.Y);
        position = e.Position.XY;
        rotation = e.EulerAngles.Z;
    }

    /// <summary>False when the sprite adds nothing (zero size after the entity's scale). Reads only; safe in parallel.</summary>
    private static bool Measure(ref SpriteData d, TransformRow[] rows, out Measured m)
    {
        ReadTransform(ref d, rows, out m.Position, out Vec2 scale, out m.Rotation);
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

    // The parallel gather works in fixed blocks of sources (the same whatever the threads). Per block: the sprites it
    // keeps and culls, and whether a source in it gathers itself; the slot of its first kept sprite, or −1 when its
    // sprites' slots were taken one by one around such a source (then _gatherSlot holds them).
    private const int GatherBlockShift = 11, GatherBlock = 1 << GatherBlockShift;
    private int[] _blockKept = new int[8], _blockCulled = new int[8], _blockFirst = new int[8];
    private bool[] _blockSerial = new bool[8];
    private int _gatherCount;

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
    /// The same items in the same order as the serial gather: sprites are measured and culled in parallel, block by
    /// block; then, in source order on this thread, each block's kept sprites take the next slots at once (one by one,
    /// with every other source gathering as usual, in a block that holds such a source); last, the sprites' items are
    /// written into their slots in parallel.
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
        int blocks = (n + GatherBlock - 1) >> GatherBlockShift;
        if (_blockKept.Length < blocks)
        {
            int c = _blockKept.Length;
            while (c < blocks) c *= 2;
            _blockKept = new int[c];
            _blockCulled = new int[c];
            _blockFirst = new int[c];
            _blockSerial = new bool[c];
        }
        _gatherCount = n;
        var pool = Threading.WorkerPool.Of(_world);
        pool.For(blocks, 1, _measureRange ??= MeasureBlocks);
        for (int b = 0; b < blocks; b++)
        {
            if (!_blockSerial[b])
            {
                _blockFirst[b] = list.ReserveBare(_blockKept[b]);
                CulledCount += _blockCulled[b];
                continue;
            }
            _blockFirst[b] = -1;
            int end = Math.Min(n, (b + 1) << GatherBlockShift);
            for (int i = b << GatherBlockShift; i < end; i++)
            {
                switch (_gatherKind[i])
                {
                    case GatherKept: _gatherSlot[i] = list.ReserveBare(); break;
                    case GatherCulled: CulledCount++; break;
                    case GatherSerially: GatherOne(i, list); break;
                }
            }
        }
        pool.For(blocks, 1, _writeRange ??= WriteBlocks);
    }

    private void MeasureBlocks(int firstBlock, int endBlock)
    {
        for (int b = firstBlock; b < endBlock; b++)
        {
            int start = b << GatherBlockShift;
            MeasureRange(b, start, Math.Min(_gatherCount, start + GatherBlock));
        }
    }

    private void MeasureRange(int block, int start, int end)
    {
        bool cull = _cull;
        var data = _data;
        var rows = _world.Transforms.Rows;
        int kept = 0, culled = 0;
        bool serial = false;
        for (int i = start; i < end; i++)
        {
            ref var d = ref data[i];
            if ((d.Flags & SpriteFlags.Drawn) == 0)
            {
                bool other = d.Flags == SpriteFlags.Other;
                serial |= other;
                _gatherKind[i] = other ? GatherSerially : GatherNothing;
                continue;
            }
            if (!Measure(ref d, rows, out _measured[i])) { _gatherKind[i] = GatherNothing; continue; }
            ref readonly var m = ref _measured[i];
            bool inside = !cull || (m.Position.X + m.Radius >= _viewMin.X && m.Position.X - m.Radius <= _viewMax.X
                                    && m.Position.Y + m.Radius >= _viewMin.Y && m.Position.Y - m.Radius <= _viewMax.Y);
            _gatherKind[i] = inside ? GatherKept : GatherCulled;
            if (inside) kept++;
            else culled++;
        }
        _blockKept[block] = kept;
        _blockCulled[block] = culled;
        _blockSerial[block] = serial;
    }

    private void WriteBlocks(int firstBlock, int endBlock)
    {
        var list = DrawList;
        var data = _data;
        for (int b = firstBlock; b < endBlock; b++)
        {
            int start = b << GatherBlockShift;
            int end = Math.Min(_gatherCount, start + GatherBlock);
            int next = _blockFirst[b];
            for (int i = start; i < end; i++)
            {
                if (_gatherKind[i] != GatherKept) continue;
                int slot = next >= 0 ? next++ : _gatherSlot[i];
                ref var d = ref data[i];
                list.InitReserved(slot, DrawList.GroupOf(DrawSpace.World, d.SortingLayer, d.Order));
                if ((d.Flags & SpriteFlags.Plain) != 0) WriteCompact(ref list.SpriteSlot(slot), ref d, in _measured[i]);
                else Write(ref list.Slot(slot), slot, ref d, in _measured[i]);
            }
        }
    }
}
