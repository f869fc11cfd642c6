namespace Starwake.Engine.Physics;

/// <summary>
/// Open-addressing set of contact pair keys (never 0). Grows only when it must, so a steady workload allocates nothing;
/// <see cref="Clear"/> costs the number of stored keys, not the capacity.
/// </summary>
internal sealed class PairSet
{
    private long[] _table;
    private int[] _used;   // slots in use, for clearing and iteration
    private int _count;
    private int _mask;

    public PairSet(int capacity = 256)
    {
        int cap = 16;
        while (cap < capacity * 2) cap <<= 1;
        _table = new long[cap];
        _used = new int[cap / 2];
        _mask = cap - 1;
    }

    public int Count => _count;

    public long this[int index] => _table[_used[index]];

    private static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15ul;
        return (int)(h >> 32);
    }

    public bool Contains(long key)
    {
        int i = Hash(key) & _mask;
        while (true)
        {
            long k = _table[i];
            if (k == key) return true;
            if (k == 0) return false;
            i = (i + 1) & _mask;
        }
    }

    /// <summary>Adds the key; false when it was already present.</summary>
    public bool Add(long key)
    {
        if (_count + 1 > _used.Length) Grow();
        int i = Hash(key) & _mask;
        while (true)
        {
            long k = _table[i];
            if (k == key) return false;
            if (k == 0) break;
            i = (i + 1) & _mask;
        }
        _table[i] = key;
        _used[_count++] = i;
        return true;
    }

    /// <summary>Grows now (while loading) to hold <paramref name="count"/> keys without growing later.</summary>
    public void EnsureCapacity(int count)
    {
        while (_used.Length < count) Grow();
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++) _table[_used[i]] = 0;
        _count = 0;
    }

    private void Grow()
    {
        var oldTable = _table;
        var oldUsed = _used;
        int oldCount = _count;
        int cap = oldTable.Length * 2;
        _table = new long[cap];
        _used = new int[cap / 2];
        _mask = cap - 1;
        _count = 0;
        for (int n = 0; n < oldCount; n++)
        {
            long key = oldTable[oldUsed[n]];
            int i = Hash(key) & _mask;
            while (_table[i] != 0) i = (i + 1) & _mask;
            _table[i] = key;
            _used[_count++] = i;
        }
    }
}
