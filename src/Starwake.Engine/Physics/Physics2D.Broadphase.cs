using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Starwake.Engine.Physics;

// Broadphase and narrowphase of a step. Per-collider data lives in arrays indexed by the collider's dense slot;
// every buffer grows only when a step needs more, so a steady workload allocates nothing.
public sealed partial class Physics2D
{
    private const int MaxCellCoord = 1 << 29;

    // per collider (dense slot)
    private Shape2D[] _shape = new Shape2D[64];
    private BroadBox[] _box = new BroadBox[64];
    // Layer (low five bits), trigger flag and whether _shape holds the shape, of each collider this step. A plain
    // circle (the common bullet) has no stored shape: the few pairs that reach a shape test compute it again from the
    // rows, by the same formula, which costs less than writing every bullet's shape every step.
    private byte[] _tag = new byte[64];
    private byte[] _state = new byte[64];
    private const byte TagTrigger = 0x80, TagShapeStored = 0x40, TagLayer = 0x1F;
    // Hashed: binned into the cell grid. Query: looks the hashed colliders up in the grid instead (see
    // ChooseQueryLayers). Oversized: tested against everything. Skipped: sits this step out. Rare: only inside the
    // shape pass, waiting for its second loop.
    private const byte StateHashed = 0, StateSkipped = 1, StateOversized = 2, StateQuery = 3, StateRare = 4;
    private int[] _oversizedList = new int[16];
    private int _oversizedCount;

    // Layers present this step, renumbered 0…L−1: a cell's entries are bucketed by (cell, layer).
    private readonly int[] _layerToBucket = new int[PhysicsLayers.Count];
    private readonly int[] _bucketToLayer = new int[PhysicsLayers.Count];
    private int _layersUsed;
    private uint _layersMask;

    // (collider, bucket) entries and their counting sort
    private int[] _entryCollider = new int[128], _entryBucket = new int[128], _sorted = new int[128];
    private int _entryCount;
    private int[] _bucketStart = new int[129];

    // Cells: a dense rectangle of cells when the colliders are compact (the usual case), else a hash of the cells in
    // use (open addressing keyed by (x, y), valid when the stamp matches this step's).
    private bool _dense;
    private int _gridX0, _gridY0, _gridX1, _gridY1, _gridW;
    private int _cellCount;
    private long[] _cellKey = new long[256];
    private int[] _cellStamp = new int[256], _cellSlotOf = new int[256];
    private int _stamp;
    private int[] _slotX = new int[64], _slotY = new int[64];
    private int _slotCount;
    private int _shapeTests;

    internal bool LastStepUsedDenseGrid => _dense;

    // The query layers of this step, the colliders per layer the last step gathered (hashed and query), the hashed
    // colliders of this step, and per query layer the buckets (bits) of the hashed layers it interacts with.
    private uint _queryLayers;
    private readonly int[] _layerColliders = new int[PhysicsLayers.Count];
    private readonly uint[] _queryBuckets = new uint[PhysicsLayers.Count];
    private int _hashedCount;

    /// <summary>Whether layers that interact with no query layer may look the rest up instead of being binned (tests switch it off).</summary>
    internal bool SplitQueryLayers { get; set; } = true;

    /// <summary>The layers whose colliders queried the grid instead of being binned in the last step.</summary>
    internal uint LastStepQueryLayers => _queryLayers;

    private void FindContacts()
    {
        int n = _colliderCount;
        EnsureColliderCapacity(n);
        _cur.Clear();
        _shapeTests = 0;
        _queryLayers = SplitQueryLayers ? ChooseQueryLayers() : 0;
        GatherShapes(n);
        if (!FillBucketsParallel(n))
        {
            FillBuckets(n);
            SortEntries();
        }
        TestCells();
        QueryGrid(n);
        TestOversized(n);
        (_prev, _cur) = (_cur, _prev);
        LastStepShapeTests = _shapeTests;
    }

    /// <summary>Colliders from which the shape pass is split across the world's worker threads (tests lower or raise it).</summary>
    internal int ParallelGatherThreshold { get; set; } = 32_768;

    private float _gatherInv;
    private int _gatherChunks, _gatherN;
    private GatherSum[] _gatherSums = [];
    private int[] _gatherLayers = [];
    private Action<int, int>? _gatherChunkRange;

    /// <summary>
    /// One pass over the colliders: world shape, bounds, covered cells and state of each (in parallel for many
    /// colliders, in fixed chunks: each collider writes only its own slot), with the extent of the cells in use, the
    /// entry count and the colliders per layer added up per chunk and then over the chunks in order; the oversized
    /// list in collider order. A collider's state says whether it is binned, queries the grid, is tested against
    /// everything, or sits this step out.
    /// </summary>
    private void GatherShapes(int n)
    {
        _gatherInv = 1f / _cellSize;
        var perLayer = _layerColliders;
        Array.Clear(perLayer);
        _oversizedCount = 0;
        GatherSum total;
        var pool = n >= ParallelGatherThreshold ? Threading.WorkerPool.Of(World) : null;
        if (pool == null || pool.Workers == 0) total = GatherSpan(0, n, perLayer);
        else
        {
            int chunks = Math.Min(4 * (pool.Workers + 1), Math.Max(1, n / 2048));
            if (_gatherSums.Length < chunks)
            {
                _gatherSums = new GatherSum[chunks];
                _gatherLayers = new int[chunks * PhysicsLayers.Count];
            }
            _gatherChunks = chunks;
            _gatherN = n;
            pool.For(chunks, 1, _gatherChunkRange ??= GatherChunkRange);
            total = _gatherSums[0];
            for (int c = 1; c < chunks; c++) total.Merge(in _gatherSums[c]);
            for (int c = 0; c < chunks; c++)
                for (int l = 0; l < PhysicsLayers.Count; l++) perLayer[l] += _gatherLayers[c * PhysicsLayers.Count + l];
        }
        if (total.Oversized > 0) ListOversized(n);
        _gridX0 = total.Lo.GetElement(0); _gridY0 = total.Lo.GetElement(1);
        _gridX1 = total.Hi.GetElement(2); _gridY1 = total.Hi.GetElement(3);
        _entryCount = (int)Math.Min(total.Entries, int.MaxValue);
        _layersMask = total.Used;
        _hashedCount = total.Hashed;
    }

    private void GatherChunkRange(int first, int last)
    {
        for (int c = first; c < last; c++)
        {
            long n = _gatherN;
            var layers = _gatherLayers.AsSpan(c * PhysicsLayers.Count, PhysicsLayers.Count);
            layers.Clear();
            _gatherSums[c] = GatherSpan((int)(n * c / _gatherChunks), (int)(n * (c + 1) / _gatherChunks), layers);
        }
    }

    /// <summary>The oversized list, in collider order, from the states.</summary>
    private void ListOversized(int n)
    {
        _oversizedCount = 0;
        for (int i = 0; i < n; i++)
        {
            if (_state[i] != StateOversized) continue;
            if (_oversizedCount == _oversizedList.Length) Array.Resize(ref _oversizedList, _oversizedList.Length * 2);
            _oversizedList[_oversizedCount++] = i;
        }
    }

    /// <summary>
    /// The shape pass over colliders [from, to): shape, bounds, cells and state of every collider; one on a query
    /// layer gets <see cref="StateQuery"/> and stays out of the grid's extent and entries (it looks the grid up in
    /// <see cref="QueryGrid"/>). Writes only those slots, returns the span's extent, entries and counts and adds its
    /// colliders per layer to <paramref name="perLayer"/>.
    /// </summary>
    private GatherSum GatherSpan(int from, int to, Span<int> perLayer)
    {
        const byte allFresh = TransformStore.FreshPosition | TransformStore.FreshScale | TransformStore.FreshAngle;
        uint query = _queryLayers;
        var transforms = World.Transforms.Rows;
        // Every per-collider array holds at least the registered colliders (EnsureColliderCapacity), so the loop
        // indexes them by reference without a bounds check each; the transform rows keep theirs.
        if ((uint)to > (uint)_colliderRows.Length || to > _state.Length || to > _box.Length || to > _tag.Length)
            throw new InvalidOperationException("Collider arrays are shorter than the colliders.");
        ref ColliderRow row0 = ref MemoryMarshal.GetArrayDataReference(_colliderRows);
        ref byte state0 = ref MemoryMarshal.GetArrayDataReference(_state);
        ref byte tag0 = ref MemoryMarshal.GetArrayDataReference(_tag);
        ref BroadBox box0 = ref MemoryMarshal.GetArrayDataReference(_box);
        var inv = Vector128.Create(_gatherInv);
        var sum = GatherSum.Empty;
        int rare = 0;
        // No call in this loop, so its sums stay in registers: the rest waits for the second loop below.
        for (int i = from; i < to; i++)
        {
            ref readonly var cr = ref Unsafe.Add(ref row0, i);
            ref readonly var t = ref transforms[cr.EntitySlot];
            if ((t.Flags & TransformStore.FlagDestroyQueued) != 0) { Unsafe.Add(ref state0, i) = StateSkipped; continue; }
            int layer = t.Layer;
            Unsafe.Add(ref tag0, i) = (byte)(layer | (cr.Trigger ? TagTrigger : 0));
            if (cr.Kind != ShapeKind.Circle || cr.HasOffset || (t.Fresh & allFresh) != allFresh)
            {
                Unsafe.Add(ref state0, i) = StateRare;
                rare++;
                continue;
            }
            // The common case, every bullet.
            ref var b = ref Unsafe.Add(ref box0, i);
            RowCircle(in cr, in t, out float cx, out float cy, out float r);
            byte s = PlaceInCells(ref b, Vector128.Create(cx, cy, cx, cy) + Vector128.Create(-r, -r, r, r), inv, out var cells);
            sum.Add(ref Unsafe.Add(ref state0, i), s, layer, query, perLayer, cells);
        }
        for (int i = from; rare > 0 && i < to; i++)
        {
            if (Unsafe.Add(ref state0, i) != StateRare) continue;
            rare--;
            ref readonly var cr = ref Unsafe.Add(ref row0, i);
            byte s = GatherShapeRare(i, in cr, in transforms[cr.EntitySlot]);
            Unsafe.Add(ref tag0, i) |= TagShapeStored;
            sum.Add(ref Unsafe.Add(ref state0, i), s, Unsafe.Add(ref tag0, i) & TagLayer, query, perLayer, CellsOf(in Unsafe.Add(ref box0, i)));
        }
        return sum;
    }

    /// <summary>What the shape pass adds up over its colliders (per chunk, then over the chunks in order).</summary>
    private struct GatherSum
    {
        // Extent of the cells in use: lanes 0 and 1 of the minimum, 2 and 3 of the maximum.
        public Vector128<int> Lo, Hi;
        public long Entries;
        public uint Used;
        public int Hashed, Oversized;

        public static GatherSum Empty => new() { Lo = Vector128.Create(int.MaxValue), Hi = Vector128.Create(int.MinValue) };

        /// <summary>Adds another span's sums.</summary>
        public void Merge(in GatherSum o)
        {
            Lo = Vector128.Min(Lo, o.Lo);
            Hi = Vector128.Max(Hi, o.Hi);
            Entries += o.Entries;
            Used |= o.Used;
            Hashed += o.Hashed;
            Oversized += o.Oversized;
        }

        /// <summary>
        /// A collider placed with result <paramref name="s"/>: its final state (a binned one on a query layer looks
        /// the grid up instead) and, when binned, its cells and entries in the sums.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(ref byte state, byte s, int layer, uint query, Span<int> perLayer, Vector128<int> cells)
        {
            if (s != StateHashed)
            {
                state = s;
                if (s == StateOversized) Oversized++;
                return;
            }
            perLayer[layer]++;
            if (((query >> layer) & 1) != 0) { state = StateQuery; return; }
            state = StateHashed;
            Hashed++;
            Entries += CellSpan(cells);
            Used |= 1u << layer;
            Lo = Vector128.Min(Lo, cells);
            Hi = Vector128.Max(Hi, cells);
        }
    }

    /// <summary>
    /// How many cells (x0, y0, x1, y1) covers, from the vector in hand: reading the lanes back from the box just
    /// stored would wait on the store.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long CellSpan(Vector128<int> cells) =>
        (long)(cells.GetElement(2) - cells.GetElement(0) + 1) * (cells.GetElement(3) - cells.GetElement(1) + 1);

    /// <summary>The covered cells of a box, (x0, y0, x1, y1), as one vector.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<int> CellsOf(in BroadBox b) => Unsafe.As<int, Vector128<int>>(ref Unsafe.AsRef(in b.CellX0));

    /// <summary>
    /// Splits the layers in two for this step: query layers, none of which interacts with itself or with another
    /// query layer, and the rest. Only the rest are binned into the grid; a query collider looks up the cells it
    /// covers and tests the binned colliders there. Every pair that can interact has a binned member, so the same
    /// pairs are tested as when everything is binned; contacts are delivered in key order, so the order they are
    /// found in does not show. The game's many bullets never meet each other, so they query a grid of the few
    /// targets, edges and ships instead of being binned by the thousand. Greedy by the last step's counts, largest
    /// layer first (ties: lower layer), so the choice follows from the history alone.
    /// </summary>
    private uint ChooseQueryLayers()
    {
        uint chosen = 0, tried = 0;
        var perLayer = _layerColliders;
        while (true)
        {
            int best = -1;
            for (int l = 0; l < PhysicsLayers.Count; l++)
                if ((tried & (1u << l)) == 0 && perLayer[l] > 0 && (best < 0 || perLayer[l] > perLayer[best])) best = l;
            if (best < 0) break;
            tried |= 1u << best;
            uint row = _matrix[best];
            if ((row & (1u << best)) == 0 && (row & chosen) == 0) chosen |= 1u << best;
        }
        // Measured: binning many colliders and scanning their cells beats looking each one up, except where the query
        // pass is split across the threads, or where the grid has more cells than there are colliders to look it up
        // (few bullets over a wide field of targets), since the cell scan visits every cell.
        long queried = 0;
        for (int l = 0; l < PhysicsLayers.Count; l++)
            if ((chosen & (1u << l)) != 0) queried += perLayer[l];
        if (queried == 0) return 0;
        if (queried >= ParallelGatherThreshold && Threading.WorkerPool.Of(World).Workers > 0) return chosen;
        return _cellCount >= queried ? chosen : 0;
    }

    /// <summary>
    /// The shape pass for the rest: a stale row (the entity or an ancestor changed since its values were
    /// last computed) is brought up to date by the entity first, so from the next step on it is read from the row
    /// alone; a collider whose shape needs more than the rows hold (an offset, a box at the root, whose angle is its
    /// raw local one) computes its shape from the entity, which gives the same values by the same formulas.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private byte GatherShapeRare(int i, in ColliderRow cr, in TransformRow t)
    {
        const byte circleFresh = TransformStore.FreshPosition | TransformStore.FreshScale;
        const byte boxFresh = circleFresh | TransformStore.FreshAngle;
        if ((t.Fresh & boxFresh) != boxFresh) _colliders[i].Entity.RefreshRow();
        ref var shape = ref _shape[i];
        float minX, minY, maxX, maxY;
        if (cr.Kind == ShapeKind.Circle)
        {
            if ((t.Fresh & circleFresh) == circleFresh && !cr.HasOffset)
            {
                RowCircle(in cr, in t, out float cx, out float cy, out float cr0);
                shape = Shape2D.Circle(cx, cy, cr0);
            }
            else _colliders[i].ComputeShape(out shape);
            float r = shape.R;
            minX = shape.Cx - r; maxX = shape.Cx + r;
            minY = shape.Cy - r; maxY = shape.Cy + r;
        }
        else
        {
            // As BoxCollider2D.ComputeShape for a child: half sizes scaled, turned by the world z angle.
            if ((t.Fresh & boxFresh) == boxFresh && !cr.HasOffset && (t.Flags & TransformStore.FlagHasParent) != 0)
            {
                float hx = cr.A * 0.5f * MathF.Abs(t.Scale.X), hy = cr.B * 0.5f * MathF.Abs(t.Scale.Y);
                shape = Shape2D.Box(t.Position.X, t.Position.Y, hx, hy, t.AngleZ);
            }
            else _colliders[i].ComputeShape(out shape);
            shape.GetAabb(out minX, out minY, out maxX, out maxY);
        }
        return PlaceInCells(ref _box[i], Vector128.Create(minX, minY, maxX, maxY), Vector128.Create(_gatherInv), out _);
    }

    /// <summary>
    /// Stores the bounds (min x, min y, max x, max y) and the cells they cover in <paramref name="b"/> and returns the
    /// state: skipped when the bounds are not finite, oversized past <see cref="MaxCellsPerCollider"/> cells. A cell
    /// is floor(coordinate / cell size), clamped to ±2²⁹ so far-off colliders keep integer cells.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte PlaceInCells(ref BroadBox b, Vector128<float> bounds, Vector128<float> inv, out Vector128<int> cells)
    {
        // A non-finite transform has no place in space: it takes part in no contact.
        var exponent = Vector128.Create(0x7F800000);
        if (Vector128.EqualsAny(bounds.AsInt32() & exponent, exponent)) { cells = default; return StateSkipped; }
        Unsafe.As<float, Vector128<float>>(ref b.MinX) = bounds;
        var f = Vector128.Min(Vector128.Max(Vector128.Floor(bounds * inv), Vector128.Create((float)-MaxCellCoord)), Vector128.Create((float)MaxCellCoord));
        cells = Vector128.ConvertToInt32(f);
        Unsafe.As<int, Vector128<int>>(ref b.CellX0) = cells;
        return CellSpan(cells) > MaxCellsPerCollider ? StateOversized : StateHashed;
    }

    /// <summary>
    /// Picks the dense grid or the cell hash and writes the (collider, bucket) entries in collider order. On the dense
    /// grid the bucket counts are taken in the same pass.
    /// </summary>
    private void FillBuckets(int n)
    {
        uint used = _layersMask;
        int layers = 0;
        for (int l = 0; l < PhysicsLayers.Count; l++)
            if ((used & (1u << l)) != 0) { _layerToBucket[l] = layers; _bucketToLayer[layers++] = l; }
        _layersUsed = layers;

        long entries = _entryCount;
        int gx0 = _gridX0, gy0 = _gridY0;
        long denseCells = entries == 0 ? 0 : (long)(_gridX1 - gx0 + 1) * (_gridY1 - gy0 + 1);
        bool dense = denseCells <= Math.Max(4096L, 2 * entries);
        _dense = dense;
        int gw = dense && entries > 0 ? _gridX1 - gx0 + 1 : 0;
        _gridW = gw;

        if (entries + 1 > _entryCollider.Length) GrowEntries((int)entries + 1); // + the small colliders' spare slot
        var entryCollider = _entryCollider;
        var entryBucket = _entryBucket;
        var layerToBucket = _layerToBucket;
        var boxes = _box;
        var state = _state;
        var tags = _tag;
        int m = 0;
        if (dense)
        {
            int buckets = (int)denseCells * layers;
            int rowStep = gw * layers;
            if (buckets + 1 > _bucketStart.Length) _bucketStart = new int[Math.Max(buckets + 1, _bucketStart.Length * 2)];
            var count = _bucketStart;
            Array.Clear(count, 0, buckets + 1);
            for (int i = 0; i < n; i++)
            {
                if (state[i] != StateHashed) continue;
                ref readonly var b = ref boxes[i];
                int li = layerToBucket[tags[i] & TagLayer];
                int x0 = b.CellX0, x1 = b.CellX1, y0 = b.CellY0, y1 = b.CellY1;
                int first = ((y0 - gy0) * gw + x0 - gx0) * layers + li;
                int dx = x1 - x0, dy = y1 - y0;
                if ((uint)(dx | dy) <= 1)
                {
                    // The common small collider, one to four cells, without a branch on which (a bullet on a cell
                    // border is common and unpredictable): all four slots are written and as many kept as it
                    // covers. A slot it does not cover gets a count of 0 added (past the grid: in the end slot,
                    // which SortEntries overwrites) and an entry that is overwritten or never read.
                    int k1 = Math.Min(first + layers, buckets), k2 = Math.Min(first + rowStep, buckets);
                    int k3 = Math.Min(first + rowStep + layers, buckets), both = dx & dy;
                    entryCollider[m] = i; entryBucket[m] = first; count[first]++; m++;
                    entryCollider[m] = i; entryBucket[m] = k1; count[k1] += dx; m += dx;
                    entryCollider[m] = i; entryBucket[m] = k2; count[k2] += dy; m += dy;
                    entryCollider[m] = i; entryBucket[m] = k3; count[k3] += both; m += both;
                    continue;
                }
                for (int y = y0; y <= y1; y++, first += rowStep)
                {
                    int k = first;
                    for (int x = x0; x <= x1; x++, k += layers)
                    {
                        entryCollider[m] = i;
                        entryBucket[m] = k;
                        count[k]++;
                        m++;
                    }
                }
            }
            _entryCount = m;
            _cellCount = (int)denseCells;
        }
        else
        {
            if (++_stamp == int.MaxValue) { Array.Clear(_cellStamp); _stamp = 1; }
            _slotCount = 0;
            for (int i = 0; i < n; i++)
            {
                if (state[i] != StateHashed) continue;
                ref readonly var b = ref boxes[i];
                int li = layerToBucket[tags[i] & TagLayer];
                int x0 = b.CellX0, x1 = b.CellX1, y0 = b.CellY0, y1 = b.CellY1;
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        entryCollider[m] = i;
                        entryBucket[m] = SlotOf(x, y) * layers + li;
                        m++;
                    }
            }
            _entryCount = m;
            _cellCount = _slotCount;
            int buckets = _cellCount * layers;
            if (buckets + 1 > _bucketStart.Length) _bucketStart = new int[Math.Max(buckets + 1, _bucketStart.Length * 2)];
            var count = _bucketStart;
            Array.Clear(count, 0, buckets + 1);
            for (int e = 0; e < m; e++) count[entryBucket[e]]++;
        }
    }

    // The parallel bucket fill: colliders cut into chunks, a histogram of buckets per chunk.
    private int[] _chunkHist = new int[256];
    private int _fillChunks, _fillBuckets, _fillN;
    private Action<int, int>? _countChunks, _scatterChunks;

    /// <summary>
    /// For many colliders on the dense grid: the counting sort of <see cref="FillBuckets"/> and
    /// <see cref="SortEntries"/> across the worker threads. Each chunk of colliders counts its entries per bucket,
    /// the counts become write positions (bucket by bucket, chunk by chunk), then each chunk writes its entries at its
    /// positions: within a bucket the entries stay in collider order, exactly as the one-thread sort leaves them.
    /// False when the step is small or on the cell hash (then the one-thread path runs).
    /// </summary>
    private bool FillBucketsParallel(int n)
    {
        if (_hashedCount < ParallelGatherThreshold) return false;
        var pool = Threading.WorkerPool.Of(World);
        if (pool.Workers == 0) return false;
        uint used = _layersMask;
        int layers = 0;
        for (int l = 0; l < PhysicsLayers.Count; l++)
            if ((used & (1u << l)) != 0) { _layerToBucket[l] = layers; _bucketToLayer[layers++] = l; }
        long entries = _entryCount;
        if (entries == 0) return false;
        long denseCells = (long)(_gridX1 - _gridX0 + 1) * (_gridY1 - _gridY0 + 1);
        if (denseCells > Math.Max(4096L, 2 * entries)) return false; // the hash: one thread
        int buckets = (int)denseCells * layers;
        int chunks = Math.Min(4 * (pool.Workers + 1), Math.Max(1, n / 2048));
        if ((long)chunks * buckets > 1 << 24) return false; // a histogram per chunk would be too big
        _layersUsed = layers;
        _dense = true;
        _gridW = _gridX1 - _gridX0 + 1;
        _cellCount = (int)denseCells;
        if (entries > _entryCollider.Length) GrowEntries((int)entries);
        if (buckets + 1 > _bucketStart.Length) _bucketStart = new int[Math.Max(buckets + 1, _bucketStart.Length * 2)];
        int histSize = chunks * buckets;
        if (histSize > _chunkHist.Length) _chunkHist = new int[Math.Max(histSize, _chunkHist.Length * 2)];
        _fillChunks = chunks;
        _fillBuckets = buckets;
        _fillN = n;

        pool.For(chunks, 1, _countChunks ??= CountChunks);

        // Write positions: bucket by bucket, each chunk after the chunks before it.
        var hist = _chunkHist;
        var start = _bucketStart;
        int run = 0;
        for (int b = 0; b < buckets; b++)
        {
            start[b] = run;
            for (int c = 0, k = b; c < chunks; c++, k += buckets)
            {
                int count = hist[k];
                hist[k] = run;
                run += count;
            }
        }
        start[buckets] = run;
        _entryCount = run;

        pool.For(chunks, 1, _scatterChunks ??= ScatterChunks);
        return true;
    }

    private void ChunkRange(int chunk, out int from, out int to)
    {
        long n = _fillN;
        from = (int)(n * chunk / _fillChunks);
        to = (int)(n * (chunk + 1) / _fillChunks);
    }

    private void CountChunks(int first, int last)
    {
        for (int c = first; c < last; c++)
        {
            var hist = _chunkHist.AsSpan(c * _fillBuckets, _fillBuckets);
            hist.Clear();
            ChunkRange(c, out int from, out int to);
            ForEachEntry(from, to, hist, scatter: false);
        }
    }

    private void ScatterChunks(int first, int last)
    {
        for (int c = first; c < last; c++)
        {
            ChunkRange(c, out int from, out int to);
            ForEachEntry(from, to, _chunkHist.AsSpan(c * _fillBuckets, _fillBuckets), scatter: true);
        }
    }

    /// <summary>Counts (or writes at the cursors in <paramref name="cursor"/>) the dense-grid entries of colliders from … to.</summary>
    private void ForEachEntry(int from, int to, Span<int> cursor, bool scatter)
    {
        var boxes = _box;
        var state = _state;
        var tags = _tag;
        var layerToBucket = _layerToBucket;
        var sorted = _sorted;
        int layers = _layersUsed, gx0 = _gridX0, gy0 = _gridY0, gw = _gridW, rowStep = gw * layers;
        for (int i = from; i < to; i++)
        {
            if (state[i] != StateHashed) continue;
            ref readonly var b = ref boxes[i];
            int li = layerToBucket[tags[i] & TagLayer];
            int x0 = b.CellX0, x1 = b.CellX1, y0 = b.CellY0, y1 = b.CellY1;
            int first = ((y0 - gy0) * gw + x0 - gx0) * layers + li;
            for (int y = y0; y <= y1; y++, first += rowStep)
            {
                int k = first;
                for (int x = x0; x <= x1; x++, k += layers)
                {
                    if (scatter) sorted[cursor[k]++] = i;
                    else cursor[k]++;
                }
            }
        }
    }

    private int SlotOf(int x, int y)
    {
        if ((_slotCount + 1) * 2 > _cellKey.Length) GrowCells();
        long key = ((long)x << 32) | (uint)y;
        int mask = _cellKey.Length - 1;
        int h = CellHash(x, y) & mask;
        while (true)
        {
            if (_cellStamp[h] != _stamp)
            {
                _cellStamp[h] = _stamp;
                _cellKey[h] = key;
                _cellSlotOf[h] = _slotCount;
                if (_slotCount == _slotX.Length) { Array.Resize(ref _slotX, _slotCount * 2); Array.Resize(ref _slotY, _slotCount * 2); }
                _slotX[_slotCount] = x;
                _slotY[_slotCount] = y;
                return _slotCount++;
            }
            if (_cellKey[h] == key) return _cellSlotOf[h];
            h = (h + 1) & mask;
        }
    }

    private static int CellHash(int x, int y)
    {
        uint h = (uint)x * 0x9E3779B1u ^ (uint)y * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)h;
    }

    /// <summary>
    /// Counting sort of the entries by (cell, layer) bucket, from the counts <see cref="FillBuckets"/> took;
    /// _bucketStart[b] … _bucketStart[b + 1] is then a bucket, in collider order.
    /// </summary>
    private void SortEntries()
    {
        int buckets = _cellCount * _layersUsed;
        var start = _bucketStart;
        int m = _entryCount;
        var bucket = _entryBucket;
        var collider = _entryCollider;
        var sorted = _sorted;
        int run = 0;
        for (int b = 0; b < buckets; b++) { run += start[b]; start[b] = run; } // start[b]: end of bucket b
        start[buckets] = m;
        // Back to front: each bucket keeps entry order and start[b] ends at the bucket's first entry.
        for (int e = m - 1; e >= 0; e--) sorted[--start[bucket[e]]] = collider[e];
    }

    // The matrix in bucket numbers: bit lb of _pairMask[la] when buckets la and lb (lb ≥ la) interact.
    private readonly uint[] _pairMask = new uint[PhysicsLayers.Count];

    // The parallel cell pass: a chunk of cells per index, each with its own list of overlapping pairs.
    private long[][] _chunkPairs = [];
    private int[] _chunkPairCount = [], _chunkTests = [];
    private int _testChunks;
    private Action<int, int>? _testChunkRange;

    private const int ChunkStride = 16; // ints apart, so chunks' counters share no cache line

    private void TestCells()
    {
        int layers = _layersUsed;
        uint anyPair = 0;
        for (int la = 0; la < layers; la++)
        {
            uint row = _matrix[_bucketToLayer[la]], m = 0;
            for (int lb = la; lb < layers; lb++)
                if ((row & (1u << _bucketToLayer[lb])) != 0) m |= 1u << lb;
            _pairMask[la] = m;
            anyPair |= m;
        }
        if (anyPair == 0) return;

        var pool = _hashedCount >= ParallelGatherThreshold ? Threading.WorkerPool.Of(World) : null;
        if (pool == null || pool.Workers == 0 || _cellCount < 64)
        {
            TestCellRange(0, _cellCount, -1);
            return;
        }
        // Cells in chunks across the threads; each chunk lists the overlapping pairs it finds, and the lists are taken
        // in chunk order, that is in cell order: the contacts are added exactly as the one-thread pass adds them.
        int chunks = Math.Min(4 * (pool.Workers + 1), _cellCount / 16);
        EnsureTestChunks(chunks);
        _testChunks = chunks;
        pool.For(chunks, 1, _testChunkRange ??= TestChunkRange);
        TakeChunkPairs(chunks);
    }

    /// <summary>The pairs the chunks 0 … chunks − 1 listed, added as contacts in chunk order, and their test counts.</summary>
    private void TakeChunkPairs(int chunks)
    {
        for (int c = 0; c < chunks; c++)
        {
            _shapeTests += _chunkTests[c * ChunkStride];
            var pairs = _chunkPairs[c];
            for (int k = 0, m = _chunkPairCount[c * ChunkStride]; k < m; k++)
            {
                long p = pairs[k];
                AddContact((int)(p >> 32), (int)p);
            }
        }
    }

    private void EnsureTestChunks(int chunks)
    {
        if (_chunkPairs.Length >= chunks) return;
        var old = _chunkPairs;
        _chunkPairs = new long[chunks][];
        for (int c = 0; c < chunks; c++) _chunkPairs[c] = c < old.Length ? old[c] : new long[64];
        _chunkPairCount = new int[chunks * ChunkStride];
        _chunkTests = new int[chunks * ChunkStride];
    }

    private void TestChunkRange(int first, int last)
    {
        for (int c = first; c < last; c++)
        {
            _chunkPairCount[c * ChunkStride] = 0;
            _chunkTests[c * ChunkStride] = 0;
            long cells = _cellCount;
            TestCellRange((int)(cells * c / _testChunks), (int)(cells * (c + 1) / _testChunks), c);
        }
    }

    /// <summary>The pairs of cells [s0, s1); chunk −1 adds contacts at once, else lists them for that chunk.</summary>
    private void TestCellRange(int s0, int s1, int chunk)
    {
        var sorted = _sorted;
        var start = _bucketStart;
        var pairMask = _pairMask;
        int layers = _layersUsed;
        bool dense = _dense;
        int gw = _gridW;
        for (int s = s0, b0 = s0 * layers; s < s1; s++, b0 += layers)
        {
            if (start[b0 + layers] - start[b0] < 2) continue;

            int cx = 0, cy = int.MinValue;
            // Buckets of this cell with an entry, and with two or more.
            uint some = 0, many = 0;
            for (int l = 0; l < layers; l++)
            {
                int k = start[b0 + l + 1] - start[b0 + l];
                some |= (k > 0 ? 1u : 0u) << l;
                many |= (k > 1 ? 1u : 0u) << l;
            }
            for (uint rest = some; rest != 0; rest &= rest - 1)
            {
                int la = System.Numerics.BitOperations.TrailingZeroCount(rest);
                uint with = pairMask[la] & (some & ~(1u << la) | many & (1u << la));
                if (with == 0) continue;
                // The cell's coordinates only where a pair is tested (a division saved in every other cell).
                if (cy == int.MinValue)
                {
                    if (dense) { cx = _gridX0 + s % gw; cy = _gridY0 + s / gw; }
                    else { cx = _slotX[s]; cy = _slotY[s]; }
                }
                int aS = start[b0 + la], aE = start[b0 + la + 1];
                if ((with & (1u << la)) != 0)
                    for (int a = aS; a < aE - 1; a++) TestAgainst(sorted[a], a + 1, aE, cx, cy, chunk);
                for (uint others = with & ~(1u << la); others != 0; others &= others - 1)
                {
                    int lb = System.Numerics.BitOperations.TrailingZeroCount(others);
                    int bS = start[b0 + lb], bE = start[b0 + lb + 1];
                    // The shorter bucket outside, the longer in the tight inner loop (a few targets among many bullets).
                    if (bE - bS < aE - aS)
                        for (int b = bS; b < bE; b++) TestAgainstAsSecond(sorted[b], aS, aE, cx, cy, chunk);
                    else
                        for (int a = aS; a < aE; a++) TestAgainst(sorted[a], bS, bE, cx, cy, chunk);
                }
            }
        }
    }

    /// <summary>Collider i against the sorted entries from … to in cell (cx, cy).</summary>
    private void TestAgainst(int i, int from, int to, int cx, int cy, int chunk) => TestRun(i, from, to, cx, cy, chunk, fixedIsSecond: false);

    /// <summary>As <see cref="TestAgainst"/> with collider j fixed as the second of each pair and the first taken from … to.</summary>
    private void TestAgainstAsSecond(int j, int from, int to, int cx, int cy, int chunk) => TestRun(j, from, to, cx, cy, chunk, fixedIsSecond: true);

    /// <summary>
    /// One collider against a run of sorted entries in cell (cx, cy); the fixed one is the first or the second of
    /// each pair tested (the order the pair's contact is keyed and reported in). Inlined into both callers with a
    /// constant <paramref name="fixedIsSecond"/>, so the inner loop carries no branch on it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TestRun(int f, int from, int to, int cx, int cy, int chunk, bool fixedIsSecond)
    {
        var sorted = _sorted;
        var boxes = _box;
        ref readonly var bf = ref boxes[f];
        float minX = bf.MinX, minY = bf.MinY, maxX = bf.MaxX, maxY = bf.MaxY;
        int x0 = bf.CellX0, y0 = bf.CellY0;
        var tags = _tag;
        bool trigger = (tags[f] & TagTrigger) != 0;
        for (int k = from; k < to; k++)
        {
            int o = sorted[k];
            ref readonly var bo = ref boxes[o];
            if (minX > bo.MaxX || bo.MinX > maxX || minY > bo.MaxY || bo.MinY > maxY) continue;
            if (!trigger && (tags[o] & TagTrigger) == 0) continue;
            // The pair is tested only in the first cell both cover.
            if (Math.Max(x0, bo.CellX0) != cx || Math.Max(y0, bo.CellY0) != cy) continue;
            int i = fixedIsSecond ? o : f, j = fixedIsSecond ? f : o;
            if (chunk < 0) TestShapes(i, j);
            else TestShapesInto(i, j, chunk);
        }
    }

    /// <summary>
    /// A plain circle collider's world circle, as CircleCollider2D.ComputeShape gives it: the centre at the position,
    /// the radius scaled by the larger |scale|.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void RowCircle(in ColliderRow cr, in TransformRow t, out float cx, out float cy, out float r)
    {
        float k = MathF.Max(MathF.Abs(t.Scale.X), MathF.Abs(t.Scale.Y));
        cx = t.Position.X;
        cy = t.Position.Y;
        r = cr.A * k;
    }

    /// <summary>Whether the shapes of slots i and j overlap this step (stored shapes, or plain circles from their rows).</summary>
    private bool ShapesOverlap(int i, int j)
    {
        var tags = _tag;
        byte ti = tags[i], tj = tags[j];
        var transforms = World.Transforms.Rows;
        ref readonly var ri = ref _colliderRows[i];
        ref readonly var rj = ref _colliderRows[j];
        if (((ti | tj) & TagShapeStored) == 0)
        {
            RowCircle(in ri, in transforms[ri.EntitySlot], out float ax, out float ay, out float ar);
            RowCircle(in rj, in transforms[rj.EntitySlot], out float bx, out float by, out float br);
            return Shape2D.CircleCircle(ax, ay, ar, bx, by, br);
        }
        var a = ShapeOf(i, ti, in ri, transforms);
        var b = ShapeOf(j, tj, in rj, transforms);
        return Shape2D.Overlaps(in a, in b);
    }

    /// <summary>Slot i's shape: the stored one, or for a plain circle one made from its rows (by value: tests may run on several threads).</summary>
    private Shape2D ShapeOf(int i, byte tag, in ColliderRow cr, TransformRow[] transforms)
    {
        if ((tag & TagShapeStored) != 0) return _shape[i];
        RowCircle(in cr, in transforms[cr.EntitySlot], out float cx, out float cy, out float r);
        return Shape2D.Circle(cx, cy, r);
    }

    private void TestShapesInto(int i, int j, int chunk)
    {
        _chunkTests[chunk * ChunkStride]++;
        if (!ShapesOverlap(i, j)) return;
        if (_colliderRows[i].EntitySlot == _colliderRows[j].EntitySlot) return;
        ref int count = ref _chunkPairCount[chunk * ChunkStride];
        var list = _chunkPairs[chunk];
        if (count == list.Length) _chunkPairs[chunk] = list = Grow(list);
        list[count++] = ((long)i << 32) | (uint)j;
    }

    private static long[] Grow(long[] list)
    {
        var bigger = new long[list.Length * 2];
        list.CopyTo(bigger, 0);
        return bigger;
    }

    private int _queryChunks, _queryN;
    private Action<int, int>? _queryChunkRange;

    /// <summary>
    /// The query pass, for the colliders of the query layers (see <see cref="ChooseQueryLayers"/>): each one's tests
    /// against the binned colliders in the cells it covers. For many colliders in chunks across the threads, each
    /// listing its pairs, taken in chunk order.
    /// </summary>
    private void QueryGrid(int n)
    {
        uint query = _queryLayers;
        if (query == 0) return;
        int layers = _layersUsed;
        bool grid = _cellCount > 0 && _entryCount > 0;
        uint any = 0;
        for (int l = 0; l < PhysicsLayers.Count; l++)
        {
            uint m = 0;
            if (grid && (query & (1u << l)) != 0)
            {
                uint row = _matrix[l];
                for (int lb = 0; lb < layers; lb++)
                    if ((row & (1u << _bucketToLayer[lb])) != 0) m |= 1u << lb;
            }
            _queryBuckets[l] = m;
            any |= m;
        }
        if (any == 0) return;

        int queried = n - _hashedCount - _oversizedCount;
        var pool = queried >= ParallelGatherThreshold ? Threading.WorkerPool.Of(World) : null;
        if (pool == null || pool.Workers == 0)
        {
            QueryRange(0, n, -1);
            return;
        }
        int chunks = Math.Min(4 * (pool.Workers + 1), Math.Max(1, n / 2048));
        EnsureTestChunks(chunks);
        _queryChunks = chunks;
        _queryN = n;
        pool.For(chunks, 1, _queryChunkRange ??= QueryChunkRange);
        TakeChunkPairs(chunks);
    }

    private void QueryChunkRange(int first, int last)
    {
        for (int c = first; c < last; c++)
        {
            _chunkPairCount[c * ChunkStride] = 0;
            _chunkTests[c * ChunkStride] = 0;
            long n = _queryN;
            QueryRange((int)(n * c / _queryChunks), (int)(n * (c + 1) / _queryChunks), c);
        }
    }

    /// <summary>The query colliders in [from, to) against the grid; chunk −1 adds contacts at once, else lists them for that chunk.</summary>
    private void QueryRange(int from, int to, int chunk)
    {
        var state = _state;
        var tags = _tag;
        var buckets = _queryBuckets;
        for (int i = from; i < to; i++)
        {
            if (state[i] != StateQuery) continue;
            uint mask = buckets[tags[i] & TagLayer];
            if (mask != 0) QueryOne(i, mask, chunk);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void QueryOne(int i, uint mask, int chunk)
    {
        ref readonly var bi = ref _box[i];
        int x0 = bi.CellX0, y0 = bi.CellY0, x1 = bi.CellX1, y1 = bi.CellY1;
        int layers = _layersUsed;
        if (_dense)
        {
            int gx0 = _gridX0, gy0 = _gridY0, gw = _gridW;
            // Only the part of the collider's cells inside the grid's rectangle.
            int ax0 = Math.Max(x0, gx0), ax1 = Math.Min(x1, _gridX1), ay0 = Math.Max(y0, gy0), ay1 = Math.Min(y1, _gridY1);
            for (int y = ay0; y <= ay1; y++)
                for (int x = ax0; x <= ax1; x++)
                    QueryCell(i, ((y - gy0) * gw + x - gx0) * layers, mask, x, y, chunk);
        }
        else
        {
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int s = FindSlot(x, y);
                    if (s >= 0) QueryCell(i, s * layers, mask, x, y, chunk);
                }
        }
    }

    private void QueryCell(int i, int b0, uint mask, int cx, int cy, int chunk)
    {
        var start = _bucketStart;
        for (uint rest = mask; rest != 0; rest &= rest - 1)
        {
            int lb = System.Numerics.BitOperations.TrailingZeroCount(rest);
            int from = start[b0 + lb], to = start[b0 + lb + 1];
            if (from < to) TestAgainst(i, from, to, cx, cy, chunk);
        }
    }

    /// <summary>The hash slot of cell (x, y) in this step, or −1 when no binned collider covers it.</summary>
    private int FindSlot(int x, int y)
    {
        long key = ((long)x << 32) | (uint)y;
        int mask = _cellKey.Length - 1;
        int h = CellHash(x, y) & mask;
        while (true)
        {
            if (_cellStamp[h] != _stamp) return -1;
            if (_cellKey[h] == key) return _cellSlotOf[h];
            h = (h + 1) & mask;
        }
    }

    private void TestOversized(int n)
    {
        var boxes = _box;
        for (int k = 0; k < _oversizedCount; k++)
        {
            int o = _oversizedList[k];
            ref readonly var bo = ref boxes[o];
            int to = _tag[o];
            uint mask = _matrix[to & TagLayer];
            for (int j = 0; j < n; j++)
            {
                int st = _state[j];
                if (j == o || st == StateSkipped || (st == StateOversized && j < o)) continue;
                ref readonly var bj = ref boxes[j];
                int tj = _tag[j];
                if ((mask & (1u << (tj & TagLayer))) == 0) continue;
                if (((to | tj) & TagTrigger) == 0) continue;
                if (bo.MinX > bj.MaxX || bj.MinX > bo.MaxX || bo.MinY > bj.MaxY || bj.MinY > bo.MaxY) continue;
                TestShapes(o, j);
            }
        }
    }

    private void TestShapes(int i, int j)
    {
        _shapeTests++;
        if (!ShapesOverlap(i, j)) return;
        if (_colliderRows[i].EntitySlot == _colliderRows[j].EntitySlot) return; // two colliders of one entity
        AddContact(i, j);
    }

    /// <summary>Slots i and j overlap this step: a contact, begun when it was not one in the step before.</summary>
    private void AddContact(int i, int j)
    {
        long key = PairKey(_colliderRows[i].Id, _colliderRows[j].Id);
        if (_cur.Add(key) && !_prev.Contains(key)) AddBegun(key, _colliders[i], _colliders[j]);
    }

    // --- growth (only when a step needs more than ever before) ------------------------------------

    // Room for n colliders, each in up to four cells, and for the counts of the largest dense grid they can make
    // (see FillBuckets) with up to eight layers in use (Reserve).
    private void ReserveBroadphase(int n)
    {
        EnsureColliderCapacity(n);
        int entries = 4 * n;
        int buckets = (int)Math.Min(Math.Max(4096L, 2L * entries) * 8, int.MaxValue - 1);
        if (buckets + 1 > _bucketStart.Length) _bucketStart = new int[buckets + 1];
        if (entries + 1 > _entryCollider.Length) GrowEntries(entries + 1); // + the small colliders' spare slot
        while ((entries + 1) * 2 > _cellKey.Length) GrowCells();
        if (Doubled(_slotX.Length, entries, out int s))
        {
            Array.Resize(ref _slotX, s);
            Array.Resize(ref _slotY, s);
        }
    }

    private void EnsureColliderCapacity(int n)
    {
        if (!Doubled(_shape.Length, n, out int c)) return;
        Array.Resize(ref _shape, c);
        Array.Resize(ref _box, c);
        Array.Resize(ref _tag, c);
        Array.Resize(ref _state, c);
    }

    private void GrowEntries(int needed)
    {
        int c = _entryCollider.Length;
        while (c < needed) c *= 2;
        _entryCollider = new int[c];
        _entryBucket = new int[c];
        _sorted = new int[c];
    }

    private void GrowCells()
    {
        int c = _cellKey.Length * 2;
        _cellKey = new long[c];
        _cellStamp = new int[c];
        _cellSlotOf = new int[c];
        int mask = c - 1;
        for (int s = 0; s < _slotCount; s++)
        {
            int h = CellHash(_slotX[s], _slotY[s]) & mask;
            while (_cellStamp[h] == _stamp) h = (h + 1) & mask;
            _cellStamp[h] = _stamp;
            _cellKey[h] = ((long)_slotX[s] << 32) | (uint)_slotY[s];
            _cellSlotOf[h] = s;
        }
    }
}
