namespace Starwake.Engine.Rendering;

/// <summary>
/// The frame's draw list: world items sorted by sorting layer, order and insertion, then screen (UI) items above them
/// in the same way. Built each frame without allocation in steady state; a backend draws it in one pass.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[1024];
    private int[] _index = new int[1024];
    // Per item: its sort group (space, layer, order; see GroupOf), or −1 until Sort reads it from the item. The
    // sprite gather knows it when it takes the slot and stores it, so Sort need not read those items again.
    private long[] _group = new long[1024];
    // Per item: the group's place in the order the groups were first met (counting sort), and the sort keys for
    // frames with more groups than that takes.
    private byte[] _groupSeen = new byte[1024];
    private long[] _keys = new long[1024];
    private int _count;

    public int Count => _count;

    /// <summary>The i-th item in draw order (valid after <see cref="Sort"/>).</summary>
    public ref readonly DrawItem this[int i] => ref _items[_index[i]];

    public void Clear() => _count = 0;

    public ref DrawItem Add()
    {
        int i = Reserve(-1);
        ref var it = ref _items[i];
        Init(ref it, i);
        return ref it;
    }

    /// <summary>
    /// Takes the next slot without filling it (the sprite gather fills it with <see cref="Init"/> and its fields),
    /// with the item's sort group when the caller knows it (<see cref="GroupOf"/> of the values it will write), else −1.
    /// </summary>
    internal int Reserve(long group)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _index, _items.Length);
            Array.Resize(ref _group, _items.Length);
            Array.Resize(ref _groupSeen, _items.Length);
            Array.Resize(ref _keys, _items.Length);
        }
        _index[_count] = _count; // before a sort, draw order is insertion order
        _group[_count] = group;
        return _count++;
    }

    /// <summary>The item in slot <paramref name="i"/> (insertion order, not draw order).</summary>
    internal ref DrawItem Slot(int i) => ref _items[i];

    /// <summary>A fresh item: white tints, unit UV scale, full fill, its insertion sequence.</summary>
    internal static void Init(ref DrawItem it, int sequence)
    {
        it = default;
        it.Tint = Color.White;
        it.EndTint = Color.White;
        it.UvScale = Vec2.One;
        it.FillAmount = 1f;
        it.Sequence = sequence;
    }

    /// <summary>
    /// The sort group of an item: space, then sorting layer and order clamped to 16 bits each, as one non-negative
    /// number that orders as the three do.
    /// </summary>
    internal static long GroupOf(DrawSpace space, int sortingLayer, int order)
    {
        long layer = Math.Clamp(sortingLayer, short.MinValue, short.MaxValue) - short.MinValue;
        long o = Math.Clamp(order, short.MinValue, short.MaxValue) - short.MinValue;
        return ((long)space << 32) | (layer << 16) | o;
    }

    /// <summary>Orders the items: world before screen, then sorting layer, order and insertion. Allocation-free.</summary>
    public void Sort()
    {
        // A frame has a handful of (space, layer, order) groups: counted, they sort in linear time, stable, so
        // equal groups keep insertion (hierarchy) order. With more groups than that, one 64-bit key per item
        // (group, insertion) sorts as plain integers.
        int n = _count;
        var groups = _group;
        var seen = _groupSeen;
        int distinct = 0;
        bool many = false;
        long last = -1;
        int lastSeen = 0;
        for (int i = 0; i < n; i++)
        {
            long g = groups[i];
            if (g < 0)
            {
                ref var it = ref _items[i];
                groups[i] = g = GroupOf(it.Space, it.SortingLayer, it.Order);
            }
            if (g != last && !many)
            {
                last = g;
                lastSeen = Array.IndexOf(_found, g, 0, distinct);
                if (lastSeen < 0)
                {
                    if (distinct == MaxGroups) many = true;
                    else _found[lastSeen = distinct++] = g;
                }
            }
            seen[i] = (byte)lastSeen;
        }
        if (many)
        {
            var keys = _keys;
            for (int i = 0; i < n; i++) keys[i] = (groups[i] << 30) | (uint)i;
            Array.Sort(keys, 0, n);
            for (int i = 0; i < n; i++) _index[i] = (int)(keys[i] & 0x3FFF_FFFF);
            return;
        }
        // Each group's start in draw order: groups ranked by value, counted, then summed in rank order.
        for (int g = 0; g < distinct; g++) { _ranked[g] = _found[g]; _rankOf[g] = g; }
        Array.Sort(_ranked, _rankOf, 0, distinct);
        Array.Clear(_start, 0, distinct);
        for (int i = 0; i < n; i++) _start[seen[i]]++;
        int at = 0;
        for (int r = 0; r < distinct; r++)
        {
            int g = _rankOf[r];
            int c = _start[g];
            _start[g] = at;
            at += c;
        }
        var index = _index;
        for (int i = 0; i < n; i++) index[_start[seen[i]]++] = i;
    }

    private const int MaxGroups = 64;
    private readonly long[] _found = new long[MaxGroups];
    private readonly long[] _ranked = new long[MaxGroups];
    private readonly int[] _rankOf = new int[MaxGroups];
    private readonly int[] _start = new int[MaxGroups];
}
