namespace Starwake.Engine.Physics;

// Broadphase and narrowphase of a step. Per-collider data lives in parallel arrays indexed by the collider's dense
// slot; every buffer grows only when a step needs more, so a steady workload allocates nothing.
public sealed partial class Physics2D
{
    private const int MaxCellCoord = 1 << 29;

    // per collider (dense slot)
    private Shape2D[] _shape = new Shape2D[64];
    private float[] _minX = new float[64], _minY = new float[64], _maxX = new float[64], _maxY = new float[64];
    private int[] _layer = new int[64], _cellX0 = new int[64], _cellY0 = new int[64];
    private bool[] _trigger = new bool[64], _skip = new bool[64], _oversized = new bool[64];
    private int[] _oversizedList = new int[16];
    private int _oversizedCount;

    // (collider, cell) entries and their layer-then-cell counting sort
    private int[] _entryCollider = new int[128], _entrySlot = new int[128];
    private int[] _tmpCollider = new int[128], _tmpSlot = new int[128], _sorted = new int[128];
    private int _entryCount;
    private readonly int[] _layerStart = new int[PhysicsLayers.Count + 1];

    // cell hash: open addressing keyed by (x, y), valid when the stamp matches this step's
    private long[] _cellKey = new long[256];
    private int[] _cellStamp = new int[256], _cellSlotOf = new int[256];
    private int _stamp;
    private int[] _slotX = new int[64], _slotY = new int[64], _slotStart = new int[65], _slotCursor = new int[65];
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
        if (++_stamp == int.MaxValue) { Array.Clear(_cellStamp); _stamp = 1; }
        _slotCount = 0;
        _entryCount = 0;
        _oversizedCount = 0;
        float inv = 1f / _cellSize;
        for (int i = 0; i < n; i++)
        {
            if (_skip[i]) continue;
            int x0 = CellOf(_minX[i] * inv), x1 = CellOf(_maxX[i] * inv);
            int y0 = CellOf(_minY[i] * inv), y1 = CellOf(_maxY[i] * inv);
            _cellX0[i] = x0;
            _cellY0[i] = y0;
            long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
            if (span > MaxCellsPerCollider)
            {
                if (_oversizedCount == _oversizedList.Length) Array.Resize(ref _oversizedList, _oversizedList.Length * 2);
                _oversizedList[_oversizedCount++] = i;
                _oversized[i] = true;
                continue;
            }
            if (_entryCount + span > _entryCollider.Length) GrowEntries(_entryCount + (int)span);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    _entryCollider[_entryCount] = i;
                    _entrySlot[_entryCount] = SlotOf(x, y);
                    _entryCount++;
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
                if (_slotCount + 2 > _slotStart.Length) GrowSlots();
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

    /// <summary>Stable counting sorts, by layer then by cell: each cell's entries end up grouped by layer.</summary>
    private void SortEntries()
    {
        int m = _entryCount;
        var ls = _layerStart;
        Array.Clear(ls);
        for (int e = 0; e < m; e++) ls[_layer[_entryCollider[e]] + 1]++;
        for (int l = 1; l < ls.Length; l++) ls[l] += ls[l - 1];
        for (int e = 0; e < m; e++)
        {
            int at = ls[_layer[_entryCollider[e]]]++;
            _tmpCollider[at] = _entryCollider[e];
            _tmpSlot[at] = _entrySlot[e];
        }

        int cells = _slotCount;
        var start = _slotStart;
        var cursor = _slotCursor;
        Array.Clear(start, 0, cells + 1);
        for (int e = 0; e < m; e++) start[_tmpSlot[e] + 1]++;
        for (int s = 1; s <= cells; s++) start[s] += start[s - 1];
        Array.Copy(start, cursor, cells + 1);
        for (int e = 0; e < m; e++) _sorted[cursor[_tmpSlot[e]]++] = _tmpCollider[e];
    }

    private void TestCells()
    {
        Span<int> runs = stackalloc int[PhysicsLayers.Count + 1];
        var sorted = _sorted;
        var layer = _layer;
        for (int s = 0; s < _slotCount; s++)
        {
            int begin = _slotStart[s], end = _slotStart[s + 1];
            if (end - begin < 2) continue;
            int cx = _slotX[s], cy = _slotY[s];

            int runCount = 0, last = -1;
            for (int k = begin; k < end; k++)
            {
                int l = layer[sorted[k]];
                if (l != last) { runs[runCount++] = k; last = l; }
            }
            runs[runCount] = end;

            for (int p = 0; p < runCount; p++)
            {
                int pa = runs[p], pe = runs[p + 1];
                int la = layer[sorted[pa]];
                uint mask = _matrix[la];
                if ((mask & (1u << la)) != 0)
                    for (int a = pa; a < pe - 1; a++)
                        for (int b = a + 1; b < pe; b++)
                            TestInCell(sorted[a], sorted[b], cx, cy);
                for (int q = p + 1; q < runCount; q++)
                {
                    int qa = runs[q], qe = runs[q + 1];
                    if ((mask & (1u << layer[sorted[qa]])) == 0) continue;
                    for (int a = pa; a < pe; a++)
                    {
                        int i = sorted[a];
                        for (int b = qa; b < qe; b++) TestInCell(i, sorted[b], cx, cy);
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
        var a = _colliders[i];
        var b = _colliders[j];
        if (ReferenceEquals(a.Entity, b.Entity)) return;
        _shapeTests++;
        if (!Shape2D.Overlaps(in _shape[i], in _shape[j])) return;
        long key = PairKey(a.ContactId, b.ContactId);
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
        Array.Resize(ref _layer, c); Array.Resize(ref _cellX0, c); Array.Resize(ref _cellY0, c);
        Array.Resize(ref _trigger, c); Array.Resize(ref _skip, c); Array.Resize(ref _oversized, c);
    }

    private void GrowEntries(int needed)
    {
        int c = _entryCollider.Length;
        while (c < needed) c *= 2;
        Array.Resize(ref _entryCollider, c);
        Array.Resize(ref _entrySlot, c);
        _tmpCollider = new int[c];
        _tmpSlot = new int[c];
        _sorted = new int[c];
    }

    private void GrowSlots()
    {
        int c = _slotX.Length * 2;
        Array.Resize(ref _slotX, c);
        Array.Resize(ref _slotY, c);
        _slotStart = new int[c + 1];
        _slotCursor = new int[c + 1];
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
