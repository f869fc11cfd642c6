namespace Starwake.Engine.Physics;

// Broadphase and narrowphase of a step. Per-collider data lives in parallel arrays indexed by the collider's dense
// slot; every buffer grows only when a step needs more, so a steady workload allocates nothing.
public sealed partial class Physics2D
{
    private const int MaxCellCoord = 1 << 29;

    // per collider (dense slot)
    private Shape2D[] _shape = new Shape2D[64];
    private float[] _minX = new float[64], _minY = new float[64], _maxX = new float[64], _maxY = new float[64];
    private int[] _layer = new int[64], _id = new int[64];
    private int[] _cellX0 = new int[64], _cellY0 = new int[64], _cellX1 = new int[64], _cellY1 = new int[64];
    private bool[] _trigger = new bool[64], _skip = new bool[64], _oversized = new bool[64];
    private int[] _oversizedList = new int[16];
    private int _oversizedCount;

    // Layers present this step, renumbered 0…L−1: a cell's entries are bucketed by (cell, layer).
    private readonly int[] _layerToBucket = new int[PhysicsLayers.Count];
    private readonly int[] _bucketToLayer = new int[PhysicsLayers.Count];
    private int _layersUsed;

    // (collider, bucket) entries and their counting sort
    private int[] _entryCollider = new int[128], _entryBucket = new int[128], _sorted = new int[128];
    private int _entryCount;
    private int[] _bucketStart = new int[129];

    // Cells: a dense rectangle of cells when the colliders are compact (the usual case), else a hash of the cells in
    // use (open addressing keyed by (x, y), valid when the stamp matches this step's).
    private bool _dense;
    internal bool LastStepUsedDenseGrid => _dense;
    private int _gridX0, _gridY0, _gridW;
    private int _cellCount;
    private long[] _cellKey = new long[256];
    private int[] _cellStamp = new int[256], _cellSlotOf = new int[256];
    private int _stamp;
    private int[] _slotX = new int[64], _slotY = new int[64];
    private int _slotCount;
    private int _shapeTests;

    private void FindContacts()
    {
        int n = _colliderCount;
        EnsureColliderCapacity(n);
        _cur.Clear();
        _shapeTests = 0;
        PrepareShapes(n);
        BuildCells(n);
        SortEntries();
        TestCells();
        TestOversized(n);
        (_prev, _cur) = (_cur, _prev);
        LastStepShapeTests = _shapeTests;
    }

    private void PrepareShapes(int n)
    {
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            var e = c.Entity;
            _oversized[i] = false;
            if (e.DestroyQueued) { _skip[i] = true; continue; }
            c.ComputeShape(out _shape[i]);
            ref readonly var s = ref _shape[i];
            s.GetAabb(out _minX[i], out _minY[i], out _maxX[i], out _maxY[i]);
            // A non-finite transform has no place in space: it takes part in no contact.
            _skip[i] = !(float.IsFinite(_minX[i]) && float.IsFinite(_minY[i]) && float.IsFinite(_maxX[i]) && float.IsFinite(_maxY[i]));
            _layer[i] = LayerOf(e);
            _id[i] = c.ContactId;
            _trigger[i] = c.IsTrigger;
        }
    }

    private static int CellOf(float v)
    {
        float f = MathF.Floor(v);
        if (f > MaxCellCoord) return MaxCellCoord;
        if (f < -MaxCellCoord) return -MaxCellCoord;
        return (int)f;
    }

    private void BuildCells(int n)
    {
        _oversizedCount = 0;
        float inv = 1f / _cellSize;
        int gx0 = int.MaxValue, gy0 = int.MaxValue, gx1 = int.MinValue, gy1 = int.MinValue;
        long entries = 0;
        uint used = 0;
        for (int i = 0; i < n; i++)
        {
            if (_skip[i]) continue;
            int x0 = CellOf(_minX[i] * inv), x1 = CellOf(_maxX[i] * inv);
            int y0 = CellOf(_minY[i] * inv), y1 = CellOf(_maxY[i] * inv);
            _cellX0[i] = x0; _cellY0[i] = y0; _cellX1[i] = x1; _cellY1[i] = y1;
            long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
            if (span > MaxCellsPerCollider)
            {
                if (_oversizedCount == _oversizedList.Length) Array.Resize(ref _oversizedList, _oversizedList.Length * 2);
                _oversizedList[_oversizedCount++] = i;
                _oversized[i] = true;
                continue;
            }
            entries += span;
            used |= 1u << _layer[i];
            if (x0 < gx0) gx0 = x0;
            if (y0 < gy0) gy0 = y0;
            if (x1 > gx1) gx1 = x1;
            if (y1 > gy1) gy1 = y1;
        }

        int layers = 0;
        for (int l = 0; l < PhysicsLayers.Count; l++)
            if ((used & (1u << l)) != 0) { _layerToBucket[l] = layers; _bucketToLayer[layers++] = l; }
        _layersUsed = layers;

        long denseCells = entries == 0 ? 0 : (long)(gx1 - gx0 + 1) * (gy1 - gy0 + 1);
        _dense = denseCells <= Math.Max(4096L, 2 * entries);
        _gridX0 = gx0; _gridY0 = gy0; _gridW = gx1 - gx0 + 1;
        if (!_dense)
        {
            if (++_stamp == int.MaxValue) { Array.Clear(_cellStamp); _stamp = 1; }
            _slotCount = 0;
        }

        if (entries > _entryCollider.Length) GrowEntries((int)entries);
        _entryCount = 0;
        for (int i = 0; i < n; i++)
        {
            if (_skip[i] || _oversized[i]) continue;
            int li = _layerToBucket[_layer[i]];
            int x0 = _cellX0[i], x1 = _cellX1[i], y0 = _cellY0[i], y1 = _cellY1[i];
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = _dense ? (y - gy0) * _gridW + (x - gx0) : SlotOf(x, y);
                    _entryCollider[_entryCount] = i;
                    _entryBucket[_entryCount] = cell * layers + li;
                    _entryCount++;
                }
        }
        _cellCount = _dense ? (int)denseCells : _slotCount;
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

    /// <summary>Counting sort of the entries by (cell, layer) bucket; _bucketStart[b] … _bucketStart[b + 1] is a bucket.</summary>
    private void SortEntries()
    {
        int buckets = _cellCount * _layersUsed;
        if (buckets + 1 > _bucketStart.Length) _bucketStart = new int[Math.Max(buckets + 1, _bucketStart.Length * 2)];
        var start = _bucketStart;
        Array.Clear(start, 0, buckets + 1);
        int m = _entryCount;
        var bucket = _entryBucket;
        for (int e = 0; e < m; e++) start[bucket[e]]++;
        for (int b = 1; b < buckets; b++) start[b] += start[b - 1]; // start[b]: end of bucket b
        start[buckets] = m;
        // Back to front: each bucket keeps entry order and start[b] ends at the bucket's first entry.
        for (int e = m - 1; e >= 0; e--) _sorted[--start[bucket[e]]] = _entryCollider[e];
    }

    private void TestCells()
    {
        var sorted = _sorted;
        var start = _bucketStart;
        int layers = _layersUsed;
        for (int s = 0; s < _cellCount; s++)
        {
            int b0 = s * layers;
            if (start[b0 + layers] - start[b0] < 2) continue;
            int cx, cy;
            if (_dense) { cx = _gridX0 + s % _gridW; cy = _gridY0 + s / _gridW; }
            else { cx = _slotX[s]; cy = _slotY[s]; }

            for (int la = 0; la < layers; la++)
            {
                int aS = start[b0 + la], aE = start[b0 + la + 1];
                if (aS == aE) continue;
                int layerA = _bucketToLayer[la];
                uint mask = _matrix[layerA];
                if ((mask & (1u << layerA)) != 0)
                    for (int a = aS; a < aE - 1; a++)
                        for (int b = a + 1; b < aE; b++)
                            TestInCell(sorted[a], sorted[b], cx, cy);
                for (int lb = la + 1; lb < layers; lb++)
                {
                    if ((mask & (1u << _bucketToLayer[lb])) == 0) continue;
                    int bS = start[b0 + lb], bE = start[b0 + lb + 1];
                    for (int a = aS; a < aE; a++)
                    {
                        int i = sorted[a];
                        for (int b = bS; b < bE; b++) TestInCell(i, sorted[b], cx, cy);
                    }
                }
            }
        }
    }

    private void TestInCell(int i, int j, int cx, int cy)
    {
        if (!(_trigger[i] | _trigger[j])) return;
        if (_minX[i] > _maxX[j] || _minX[j] > _maxX[i] || _minY[i] > _maxY[j] || _minY[j] > _maxY[i]) return;
        // A pair sharing several cells is tested only in the first cell both cover.
        if (Math.Max(_cellX0[i], _cellX0[j]) != cx || Math.Max(_cellY0[i], _cellY0[j]) != cy) return;
        TestShapes(i, j);
    }

    private void TestOversized(int n)
    {
        for (int k = 0; k < _oversizedCount; k++)
        {
            int o = _oversizedList[k];
            uint mask = _matrix[_layer[o]];
            for (int j = 0; j < n; j++)
            {
                if (j == o || _skip[j] || (_oversized[j] && j < o)) continue;
                if ((mask & (1u << _layer[j])) == 0) continue;
                if (!(_trigger[o] | _trigger[j])) continue;
                if (_minX[o] > _maxX[j] || _minX[j] > _maxX[o] || _minY[o] > _maxY[j] || _minY[j] > _maxY[o]) continue;
                TestShapes(o, j);
            }
        }
    }

    private void TestShapes(int i, int j)
    {
        _shapeTests++;
        if (!Shape2D.Overlaps(in _shape[i], in _shape[j])) return;
        var a = _colliders[i];
        var b = _colliders[j];
        if (ReferenceEquals(a.Entity, b.Entity)) return;
        long key = PairKey(_id[i], _id[j]);
        if (_cur.Add(key) && !_prev.Contains(key)) AddBegun(key, a, b);
    }

    // --- growth (only when a step needs more than ever before) ------------------------------------

    private void EnsureColliderCapacity(int n)
    {
        if (n <= _shape.Length) return;
        int c = _shape.Length;
        while (c < n) c *= 2;
        Array.Resize(ref _shape, c);
        Array.Resize(ref _minX, c); Array.Resize(ref _minY, c); Array.Resize(ref _maxX, c); Array.Resize(ref _maxY, c);
        Array.Resize(ref _layer, c); Array.Resize(ref _id, c);
        Array.Resize(ref _cellX0, c); Array.Resize(ref _cellY0, c); Array.Resize(ref _cellX1, c); Array.Resize(ref _cellY1, c);
        Array.Resize(ref _trigger, c); Array.Resize(ref _skip, c); Array.Resize(ref _oversized, c);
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
