namespace Starwake.Engine.Rendering;

// The registry of draw sources and the flat per-source data the gather reads.
public sealed partial class RenderService
{
    // The registry of sources in registration order, with holes where sources left (closed by compaction once they
    // are a good part of it), and beside it the flat data the gather reads: a sprite renderer's whole look, or a
    // mark that the source gathers itself.
    private IDrawSource?[] _sources = new IDrawSource?[64];
    private SpriteData[] _data = new SpriteData[64];
    private int _count, _holes;
    private bool _gathering;

    internal void Register(IDrawSource source)
    {
        if (source.DrawSlot >= 0) return;
        if (_count == _sources.Length)
        {
            if (!_gathering) CompactNow(); // close holes before growing (never under a running gather)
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
    // Moving a source touches it (its slot number), a cache miss each at tens of thousands of sources: the closing
    // is spread over the frames, a slice of the registry per build (see CompactStep), so no frame pays for all.
    // While it runs, the slots between the write and the read cursor are holes; everything before the write cursor
    // is closed up, everything from the read cursor on is as it was (new sources join at the end, behind it).
    private int _sweepRead = -1, _sweepWrite;

    // Sources the closing moves at least per build, and the share of the registry it moves at most beside that:
    // a whole pass takes about SweepBuilds builds, well inside the time a busy frame flow takes to leave another eighth.
    private const int MinSweep = 4096, SweepBuilds = 32;

    /// <summary>The build's slice of closing the registry's holes: starts a pass when they are an eighth of it.</summary>
    private void CompactStep()
    {
        if (_sweepRead < 0 && !StartSweep()) return;
        Sweep(Math.Max(MinSweep, _count / SweepBuilds));
    }

    /// <summary>Closes every hole now (before the registry grows).</summary>
    private void CompactNow()
    {
        if (_sweepRead < 0 && (_holes == 0 || !StartSweep(force: true))) return;
        Sweep(int.MaxValue);
    }

    private bool StartSweep(bool force = false)
    {
        if (_holes == 0 || (!force && _holes * 8 < _count)) return false;
        int first = 0;
        while (first < _count && _sources[first] != null) first++;
        _sweepRead = _sweepWrite = first;
        return true;
    }

    // Moves the live sources of the next `budget` slots down to the write cursor, in order; ends the pass at the end.
    private void Sweep(int budget)
    {
        int w = _sweepWrite, r = _sweepRead;
        int end = (int)Math.Min(_count, (long)r + budget);
        var sources = _sources;
        var data = _data;
        for (; r < end; r++)
        {
            var s = sources[r];
            if (s == null) continue;
            if (w != r)
            {
                sources[w] = s;
                data[w] = data[r];
                s.DrawSlot = w;
                sources[r] = null;
                data[r] = default;
            }
            w++;
        }
        if (r < _count)
        {
            _sweepRead = r;
            _sweepWrite = w;
            return;
        }
        _holes -= _count - w;
        _count = w;
        _sweepRead = -1;
    }

    /// <summary>What the gather reads of a source, one entry per registry slot.</summary>
    internal struct SpriteData
    {
        public Entity? Entity;
        /// <summary>The entity's row in the world's transform store.</summary>
        public int TransformSlot;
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
}
