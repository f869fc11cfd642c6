namespace Starwake.Engine.Physics;

// Broadphase and narrowphase of a step. Per-collider data lives in arrays indexed by the collider's dense slot;
// every buffer grows only when a step needs more, so a steady workload allocates nothing.
public sealed partial class Physics2D
{
    private const int MaxCellCoord = 1 << 29;

    // per collider (dense slot)
    private Shape2D[] _shape = new Shape2D[64];
    private BroadBox[] _box = new BroadBox[64];
    private int[] _id = new int[64], _cellX1 = new int[64], _cellY1 = new int[64];
    private byte[] _state = new byte[64];
    private const byte StateHashed = 0, StateSkipped = 1, StateOversized = 2;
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

    // Shape cache per slot: the shape, bounds and cells stay valid while the contact id (one per registration, so it
    // names the collider), the entity's transform version (re-parenting bumps it too), the parent's (one level up),
    // the collider's own shape parameters and the layer are what they were when computed. Contact id 0: no cache.
    private ShapeCacheKey[] _cacheKey = new ShapeCacheKey[64];
    private float _cacheCellSize;

    // Static set: hashed colliders whose cached shape held this step. Their (cell, layer) buckets and the overlapping
    // pairs among them are built once and reused until the set changes; moving colliders look them up by cell.
    private bool[] _member = new bool[64];
    private int _staticCount;
    private bool _staticDirty = true, _staticOk, _useStatic, _staticPairsValid;
    private int _sx0, _sy0, _sx1, _sy1, _sw, _sLayers;
    private readonly int[] _sLayerToBucket = new int[PhysicsLayers.Count];
    private readonly int[] _sBucketToLayer = new int[PhysicsLayers.Count];
    private int[] _sStart = new int[129], _sSorted = new int[128];
    private long[] _staticPairs = new long[16];
    private int _staticPairCount;
    private long _sEntries;
    private uint _sUsed;

    internal bool LastStepUsedDenseGrid => _dense;

    private void FindContacts()
    {
        int n = _colliderCount;
        EnsureColliderCapacity(n);
        _cur.Clear();
        _shapeTests = 0;
        if (_cacheCellSize != _cellSize)
        {
            Array.Clear(_cacheKey);
            _cacheCellSize = _cellSize;
            _staticDirty = true;
        }
        GatherShapes(n);
        if (_staticDirty) BuildStatic(n);
        // The static grid pays when the static set is a good part of the work; a few static colliders among many
        // moving ones are cheaper in the per-step grid.
        _useStatic = _staticOk && _sEntries * 4 >= _entryCount;
        if (_useStatic)
        {
            if (_staticPairsValid) RestoreStaticPairs();
            else TestStaticPairs();
        }
        else if (_staticCount > 0) MergeStaticExtent();
        if (AnyPairAmong(_layersMask))
        {
            FillBuckets(n);
            SortEntries();
            TestCells();
        }
        TestAgainstStatic(n);
        TestOversized(n);
        (_prev, _cur) = (_cur, _prev);
        LastStepShapeTests = _shapeTests;
    }

    private bool AnyPairAmong(uint used)
    {
        for (uint rest = used; rest != 0; rest &= rest - 1)
            if ((_matrix[System.Numerics.BitOperations.TrailingZeroCount(rest)] & used) != 0) return true;
        return false;
    }

    /// <summary>
    /// One pass over the colliders: world shape, bounds, covered cells (unless cached), and the extent of the cells in
    /// use by the moving ones. A collider's state says whether it takes part in the hash, is tested against
    /// everything, or sits this step out.
    /// </summary>
    private void GatherShapes(int n)
    {
        _oversizedCount = 0;
        float inv = 1f / _cellSize;
        int gx0 = int.MaxValue, gy0 = int.MaxValue, gx1 = int.MinValue, gy1 = int.MinValue;
        int sx0 = int.MaxValue, sy0 = int.MaxValue, sx1 = int.MinValue, sy1 = int.MinValue;
        long entries = 0, sEntries = 0;
        uint used = 0, sUsed = 0;
        int members = 0;
        bool dirty = false;
        var colliders = _colliders;
        var shapes = _shape;
        var boxes = _box;
        var state = _state;
        var ids = _id;
        var cx1 = _cellX1;
        var cy1 = _cellY1;
        var keys = _cacheKey;
        var member = _member;
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            var e = c.Entity;
            if (e.DestroyQueued)
            {
                state[i] = StateSkipped;
                keys[i].ContactId = 0;
                if (member[i]) { member[i] = false; dirty = true; }
                continue;
            }
            int layer = LayerOf(e);
            var p = e.Parent;
            ref var b = ref boxes[i];
            ref var key = ref keys[i];
            bool hit = key.ContactId == c.ContactId && key.Version == e.TransformVersion && key.ShapeVersion == c.ShapeVersion
                && key.Layer == layer && (p == null || (p.Parent == null && key.ParentVersion == p.TransformVersion));
            if (!hit)
            {
                key.Version = e.TransformVersion;
                key.ShapeVersion = c.ShapeVersion;
                key.ContactId = c.ContactId;
                key.Layer = layer;
                key.ParentVersion = p?.TransformVersion ?? 0;
                ref var shape = ref shapes[i];
                if (c is CircleCollider2D circle)
                {
                    // The common collider, without the virtual call: a circle's bounds are its centre ± radius.
                    circle.ComputeShape(out shape);
                    float r = shape.R;
                    b.MinX = shape.Cx - r; b.MaxX = shape.Cx + r;
                    b.MinY = shape.Cy - r; b.MaxY = shape.Cy + r;
                }
                else
                {
                    c.ComputeShape(out shape);
                    shape.GetAabb(out b.MinX, out b.MinY, out b.MaxX, out b.MaxY);
                }
                b.Layer = layer;
                b.Trigger = c.IsTrigger;
                ids[i] = c.ContactId;
                // A non-finite transform has no place in space: it takes part in no contact.
                if (!(float.IsFinite(b.MinX) && float.IsFinite(b.MinY) && float.IsFinite(b.MaxX) && float.IsFinite(b.MaxY)))
                    state[i] = StateSkipped;
                else
                {
                    int x0 = CellOf(b.MinX * inv), x1 = CellOf(b.MaxX * inv);
                    int y0 = CellOf(b.MinY * inv), y1 = CellOf(b.MaxY * inv);
                    b.CellX0 = x0; b.CellY0 = y0; cx1[i] = x1; cy1[i] = y1;
                    long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
                    state[i] = cells > MaxCellsPerCollider ? StateOversized : StateHashed;
                }
            }
            byte st = state[i];
            bool isStatic = hit && st == StateHashed;
            if (member[i] != isStatic) { member[i] = isStatic; dirty = true; }
            if (st == StateSkipped) continue;
            if (st == StateOversized)
            {
                if (_oversizedCount == _oversizedList.Length) Array.Resize(ref _oversizedList, _oversizedList.Length * 2);
                _oversizedList[_oversizedCount++] = i;
                continue;
            }
            int bx0 = b.CellX0, by0 = b.CellY0, bx1 = cx1[i], by1 = cy1[i];
            long span = (long)(bx1 - bx0 + 1) * (by1 - by0 + 1);
            if (isStatic)
            {
                members++;
                sEntries += span;
                sUsed |= 1u << layer;
                if (bx0 < sx0) sx0 = bx0;
                if (by0 < sy0) sy0 = by0;
                if (bx1 > sx1) sx1 = bx1;
                if (by1 > sy1) sy1 = by1;
                continue;
            }
            entries += span;
            used |= 1u << layer;
            if (bx0 < gx0) gx0 = bx0;
            if (by0 < gy0) gy0 = by0;
            if (bx1 > gx1) gx1 = bx1;
            if (by1 > gy1) gy1 = by1;
        }
        if (members != _staticCount) dirty = true;
        if (dirty)
        {
            _staticDirty = true;
            _staticCount = members;
            _sx0 = sx0; _sy0 = sy0; _sx1 = sx1; _sy1 = sy1;
            _sEntries = sEntries;
            _sUsed = sUsed;
            if (n < member.Length) Array.Clear(member, n, member.Length - n);
        }
        _gridX0 = gx0; _gridY0 = gy0; _gridX1 = gx1; _gridY1 = gy1;
        _entryCount = (int)Math.Min(entries, int.MaxValue);
        _layersMask = used;
    }

    /// <summary>The static set does not fit a compact grid: its colliders join the moving ones in the per-step grid.</summary>
    private void MergeStaticExtent()
    {
        _gridX0 = Math.Min(_gridX0, _sx0); _gridY0 = Math.Min(_gridY0, _sy0);
        _gridX1 = Math.Max(_gridX1, _sx1); _gridY1 = Math.Max(_gridY1, _sy1);
        _entryCount = (int)Math.Min(_entryCount + _sEntries, int.MaxValue);
        _layersMask |= _sUsed;
    }

    /// <summary>
    /// Buckets the static set on its own dense grid, in collider order, and tests the pairs among it once: their
    /// contacts are stored and re-added each step until the set changes.
    /// </summary>
    private void BuildStatic(int n)
    {
        _staticDirty = false;
        _staticPairCount = 0;
        _staticPairsValid = false;
        long entries = _sEntries;
        long cells = _staticCount == 0 ? 0 : (long)(_sx1 - _sx0 + 1) * (_sy1 - _sy0 + 1);
        _staticOk = entries > 0 && cells <= Math.Max(4096L, 2 * entries);
        if (!_staticOk) return;
        int layers = 0;
        for (int l = 0; l < PhysicsLayers.Count; l++)
            if ((_sUsed & (1u << l)) != 0) { _sLayerToBucket[l] = layers; _sBucketToLayer[layers++] = l; }
        _sLayers = layers;
        int sw = _sx1 - _sx0 + 1;
        _sw = sw;
        int buckets = (int)cells * layers;
        if (buckets + 1 > _sStart.Length) _sStart = new int[Math.Max(buckets + 1, _sStart.Length * 2)];
        if (entries > _sSorted.Length) _sSorted = new int[Math.Max((int)entries, _sSorted.Length * 2)];
        var start = _sStart;
        Array.Clear(start, 0, buckets + 1);
        var member = _member;
        var boxes = _box;
        int sx0 = _sx0, sy0 = _sy0;
        // Count into start[b + 1], prefix, then place: start[b] … start[b + 1] is bucket b, in collider order.
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                for (int k = 0; k < buckets; k++) start[k + 1] += start[k];
                start.AsSpan(0, buckets + 1).CopyTo(FillCursor(buckets + 1));
            }
            for (int i = 0; i < n; i++)
            {
                if (!member[i]) continue;
                ref readonly var b = ref boxes[i];
                int li = _sLayerToBucket[b.Layer];
                for (int y = b.CellY0; y <= _cellY1[i]; y++)
                    for (int x = b.CellX0; x <= _cellX1[i]; x++)
                    {
                        int k = ((y - sy0) * sw + x - sx0) * layers + li;
                        if (pass == 0) start[k + 1]++;
                        else _sSorted[_sFill[k]++] = i;
                    }
            }
        }

        // The bounds of each entry next to it, so moving colliders scan the static buckets in order.
        if (_sEntryBox.Length < entries) _sEntryBox = new BroadBox[Math.Max((int)entries, _sEntryBox.Length * 2)];
        for (int k = 0; k < entries; k++) _sEntryBox[k] = boxes[_sSorted[k]];

    }

    /// <summary>Pairs among the static set, each in the first cell both cover: stored for the steps to come.</summary>
    private void TestStaticPairs()
    {
        _staticPairsValid = true;
        _staticPairCount = 0;
        var start = _sStart;
        int layers = _sLayers, sw = _sw;
        long cells = (long)(_sx1 - _sx0 + 1) * (_sy1 - _sy0 + 1);
        for (int s = 0, b0 = 0; s < cells; s++, b0 += layers)
        {
            if (start[b0 + layers] - start[b0] < 2) continue;
            int cx = _sx0 + s % sw, cy = _sy0 + s / sw;
            for (int la = 0; la < layers; la++)
            {
                int aS = start[b0 + la], aE = start[b0 + la + 1];
                if (aS == aE) continue;
                uint row = _matrix[_sBucketToLayer[la]];
                for (int lb = la; lb < layers; lb++)
                {
                    if ((row & (1u << _sBucketToLayer[lb])) == 0) continue;
                    int bS = start[b0 + lb], bE = start[b0 + lb + 1];
                    for (int a = aS; a < aE; a++)
                        TestStaticAgainst(_sSorted[a], lb == la ? a + 1 : bS, bE, cx, cy);
                }
            }
        }
    }

    private int[] _sFill = new int[129];
    private BroadBox[] _sEntryBox = new BroadBox[128];
    private readonly uint[] _staticWith = new uint[PhysicsLayers.Count];

    private Span<int> FillCursor(int length)
    {
        if (length > _sFill.Length) _sFill = new int[Math.Max(length, _sFill.Length * 2)];
        return _sFill.AsSpan(0, length);
    }

    private void RestoreStaticPairs()
    {
        for (int k = 0; k < _staticPairCount; k++) _cur.Add(_staticPairs[k]);
    }

    /// <summary>Every moving hashed collider against the static buckets of the cells it covers.</summary>
    private void TestAgainstStatic(int n)
    {
        if (!_useStatic) return;
        int layers = _sLayers;
        // Per layer of the moving collider: the static buckets it interacts with.
        var with = _staticWith;
        uint any = 0;
        for (int l = 0; l < PhysicsLayers.Count; l++)
        {
            uint row = _matrix[l], m = 0;
            for (int lb = 0; lb < layers; lb++)
                if ((row & (1u << _sBucketToLayer[lb])) != 0) m |= 1u << lb;
            with[l] = m;
            any |= m;
        }
        if (any == 0) return;
        var member = _member;
        var state = _state;
        var boxes = _box;
        var start = _sStart;
        var entryBox = _sEntryBox;
        var sorted = _sSorted;
        int sx0 = _sx0, sy0 = _sy0, sx1 = _sx1, sy1 = _sy1, sw = _sw;
        for (int i = 0; i < n; i++)
        {
            if (state[i] != StateHashed || member[i]) continue;
            ref readonly var b = ref boxes[i];
            uint m = with[b.Layer];
            if (m == 0) continue;
            int cx0 = b.CellX0, cy0 = b.CellY0;
            float minX = b.MinX, minY = b.MinY, maxX = b.MaxX, maxY = b.MaxY;
            bool trigger = b.Trigger;
            int x0 = Math.Max(cx0, sx0), x1 = Math.Min(_cellX1[i], sx1);
            int y0 = Math.Max(cy0, sy0), y1 = Math.Min(_cellY1[i], sy1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int b0 = ((y - sy0) * sw + x - sx0) * layers;
                    if (start[b0 + layers] == start[b0]) continue;
                    for (uint rest = m; rest != 0; rest &= rest - 1)
                    {
                        int lb = System.Numerics.BitOperations.TrailingZeroCount(rest);
                        for (int k = start[b0 + lb], end = start[b0 + lb + 1]; k < end; k++)
                        {
                            ref readonly var bj = ref entryBox[k];
                            if (minX > bj.MaxX || bj.MinX > maxX || minY > bj.MaxY || bj.MinY > maxY) continue;
                            if (!(trigger | bj.Trigger)) continue;
                            // The pair is tested only in the first cell both cover.
                            if (Math.Max(cx0, bj.CellX0) != x || Math.Max(cy0, bj.CellY0) != y) continue;
                            TestShapes(i, sorted[k]);
                        }
                    }
                }
        }
    }

    private static int CellOf(float v)
    {
        float f = MathF.Floor(v);
        if (f > MaxCellCoord) return MaxCellCoord;
        if (f < -MaxCellCoord) return -MaxCellCoord;
        return (int)f;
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

        if (entries > _entryCollider.Length) GrowEntries((int)entries);
        var entryCollider = _entryCollider;
        var entryBucket = _entryBucket;
        var layerToBucket = _layerToBucket;
        var boxes = _box;
        var state = _state;
        var cx1 = _cellX1;
        var cy1 = _cellY1;
        var member = _member;
        bool skipMembers = _useStatic; // static colliders sit in their own grid unless it could not be built
        int m = 0;
        if (dense)
        {
            int buckets = (int)denseCells * layers;
            if (buckets + 1 > _bucketStart.Length) _bucketStart = new int[Math.Max(buckets + 1, _bucketStart.Length * 2)];
            var count = _bucketStart;
            Array.Clear(count, 0, buckets + 1);
            for (int i = 0; i < n; i++)
            {
                if (state[i] != StateHashed || (skipMembers && member[i])) continue;
                ref readonly var b = ref boxes[i];
                int li = layerToBucket[b.Layer];
                int x0 = b.CellX0, x1 = cx1[i], y0 = b.CellY0, y1 = cy1[i];
                int first = ((y0 - gy0) * gw + x0 - gx0) * layers + li;
                if (x0 == x1 && y0 == y1)
                {
                    // The common small collider: one cell.
                    entryCollider[m] = i;
                    entryBucket[m] = first;
                    count[first]++;
                    m++;
                    continue;
                }
                int rowStep = gw * layers;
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
                if (state[i] != StateHashed || (skipMembers && member[i])) continue;
                ref readonly var b = ref boxes[i];
                int li = layerToBucket[b.Layer];
                int x0 = b.CellX0, x1 = cx1[i], y0 = b.CellY0, y1 = cy1[i];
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

    private void TestCells()
    {
        var sorted = _sorted;
        var start = _bucketStart;
        int layers = _layersUsed;
        // The matrix in bucket numbers: bit lb of pairMask[la] when buckets la and lb (lb ≥ la) interact.
        Span<uint> pairMask = stackalloc uint[PhysicsLayers.Count];
        uint anyPair = 0;
        for (int la = 0; la < layers; la++)
        {
            uint row = _matrix[_bucketToLayer[la]], m = 0;
            for (int lb = la; lb < layers; lb++)
                if ((row & (1u << _bucketToLayer[lb])) != 0) m |= 1u << lb;
            pairMask[la] = m;
            anyPair |= m;
        }
        if (anyPair == 0) return;

        bool dense = _dense;
        int gw = _gridW, col = 0, cxDense = _gridX0, cyDense = _gridY0;
        for (int s = 0, b0 = 0; s < _cellCount; s++, b0 += layers)
        {
            int cx = cxDense, cy = cyDense;
            if (dense && ++col == gw) { col = 0; cxDense = _gridX0; cyDense++; }
            else cxDense++;
            if (start[b0 + layers] - start[b0] < 2) continue;
            if (!dense) { cx = _slotX[s]; cy = _slotY[s]; }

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
                int aS = start[b0 + la], aE = start[b0 + la + 1];
                if ((with & (1u << la)) != 0)
                    for (int a = aS; a < aE - 1; a++) TestAgainst(sorted[a], a + 1, aE, cx, cy);
                for (uint others = with & ~(1u << la); others != 0; others &= others - 1)
                {
                    int lb = System.Numerics.BitOperations.TrailingZeroCount(others);
                    int bS = start[b0 + lb], bE = start[b0 + lb + 1];
                    for (int a = aS; a < aE; a++) TestAgainst(sorted[a], bS, bE, cx, cy);
                }
            }
        }
    }

    /// <summary>Collider i against the sorted entries from … to in cell (cx, cy).</summary>
    private void TestAgainst(int i, int from, int to, int cx, int cy)
    {
        var sorted = _sorted;
        var boxes = _box;
        ref readonly var bi = ref boxes[i];
        float minX = bi.MinX, minY = bi.MinY, maxX = bi.MaxX, maxY = bi.MaxY;
        int x0 = bi.CellX0, y0 = bi.CellY0;
        bool trigger = bi.Trigger;
        for (int k = from; k < to; k++)
        {
            int j = sorted[k];
            ref readonly var bj = ref boxes[j];
            if (minX > bj.MaxX || bj.MinX > maxX || minY > bj.MaxY || bj.MinY > maxY) continue;
            if (!(trigger | bj.Trigger)) continue;
            // The pair is tested only in the first cell both cover.
            if (Math.Max(x0, bj.CellX0) != cx || Math.Max(y0, bj.CellY0) != cy) continue;
            TestShapes(i, j);
        }
    }

    /// <summary>Static collider i against static entries; the contacts found are kept for the steps to come.</summary>
    private void TestStaticAgainst(int i, int from, int to, int cx, int cy)
    {
        var sorted = _sSorted;
        var boxes = _box;
        ref readonly var bi = ref boxes[i];
        float minX = bi.MinX, minY = bi.MinY, maxX = bi.MaxX, maxY = bi.MaxY;
        int x0 = bi.CellX0, y0 = bi.CellY0;
        bool trigger = bi.Trigger;
        for (int k = from; k < to; k++)
        {
            int j = sorted[k];
            ref readonly var bj = ref boxes[j];
            if (minX > bj.MaxX || bj.MinX > maxX || minY > bj.MaxY || bj.MinY > maxY) continue;
            if (!(trigger | bj.Trigger)) continue;
            // The pair is tested only in the first cell both cover.
            if (Math.Max(x0, bj.CellX0) != cx || Math.Max(y0, bj.CellY0) != cy) continue;
            if (TestShapes(i, j)) RecordStaticPair(PairKey(_id[i], _id[j]));
        }
    }

    private void RecordStaticPair(long key)
    {
        if (_staticPairCount == _staticPairs.Length) Array.Resize(ref _staticPairs, _staticPairs.Length * 2);
        _staticPairs[_staticPairCount++] = key;
    }

    /// <summary>Trigger rule, bounds overlap, and the pair's first shared cell is this one.</summary>
    private static bool Candidate(in BroadBox a, in BroadBox b, int cx, int cy)
    {
        if (!(a.Trigger | b.Trigger)) return false;
        if (a.MinX > b.MaxX || b.MinX > a.MaxX || a.MinY > b.MaxY || b.MinY > a.MaxY) return false;
        return Math.Max(a.CellX0, b.CellX0) == cx && Math.Max(a.CellY0, b.CellY0) == cy;
    }

    private void TestOversized(int n)
    {
        var boxes = _box;
        for (int k = 0; k < _oversizedCount; k++)
        {
            int o = _oversizedList[k];
            ref readonly var bo = ref boxes[o];
            uint mask = _matrix[bo.Layer];
            for (int j = 0; j < n; j++)
            {
                int st = _state[j];
                if (j == o || st == StateSkipped || (st == StateOversized && j < o)) continue;
                ref readonly var bj = ref boxes[j];
                if ((mask & (1u << bj.Layer)) == 0) continue;
                if (!(bo.Trigger | bj.Trigger)) continue;
                if (bo.MinX > bj.MaxX || bj.MinX > bo.MaxX || bo.MinY > bj.MaxY || bj.MinY > bo.MaxY) continue;
                TestShapes(o, j);
            }
        }
    }

    /// <summary>Shape test of a candidate pair; true when it is a contact this step.</summary>
    private bool TestShapes(int i, int j)
    {
        _shapeTests++;
        if (!Shape2D.Overlaps(in _shape[i], in _shape[j])) return false;
        var a = _colliders[i];
        var b = _colliders[j];
        if (ReferenceEquals(a.Entity, b.Entity)) return false;
        long key = PairKey(_id[i], _id[j]);
        if (_cur.Add(key) && !_prev.Contains(key)) AddBegun(key, a, b);
        return true;
    }

    // --- growth (only when a step needs more than ever before) ------------------------------------

    private void EnsureColliderCapacity(int n)
    {
        if (n <= _shape.Length) return;
        int c = _shape.Length;
        while (c < n) c *= 2;
        Array.Resize(ref _shape, c);
        Array.Resize(ref _box, c);
        Array.Resize(ref _id, c); Array.Resize(ref _cellX1, c); Array.Resize(ref _cellY1, c);
        Array.Resize(ref _state, c);
        Array.Resize(ref _cacheKey, c);
        Array.Resize(ref _member, c);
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
