namespace Starwake.Engine.Rendering;

/// <summary>
/// The frame's draw list: world items sorted by sorting layer, order and insertion, then screen (UI) items above them
/// in the same way. Built each frame without allocation in steady state; a backend draws it in one pass.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[1024];
    private int[] _index = new int[1024];
    private long[] _keys = new long[1024];
    private int _count;


    public int Count => _count;

    /// <summary>The i-th item in draw order (valid after <see cref="Sort"/>).</summary>
    public ref readonly DrawItem this[int i] => ref _items[_index[i]];

    public void Clear() => _count = 0;

    public ref DrawItem Add()
    {
        int i = Reserve();
        ref var it = ref _items[i];
        Init(ref it, i);
        return ref it;
    }

    /// <summary>Takes the next slot without filling it: the parallel sprite gather fills it later with <see cref="Init"/>.</summary>
    internal int Reserve()
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _index, _items.Length);
            Array.Resize(ref _keys, _items.Length);
        }
        _index[_count] = _count;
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

    /// <summary>Orders the items: world before screen, then sorting layer, order and insertion. Allocation-free.</summary>
    public void Sort()
    {
        // One 64-bit key per item (space, layer, order, insertion) sorts as plain integers: far cheaper than a
        // comparison delegate over 20,000 items, and the insertion part keeps equal keys in hierarchy order.
        var keys = _keys;
        int distinct = 0;
        long last = -1;
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            long layer = Math.Clamp(it.SortingLayer, short.MinValue, short.MaxValue) - short.MinValue;
            long order = Math.Clamp(it.Order, short.MinValue, short.MaxValue) - short.MinValue;
            long group = ((long)it.Space << 32) | (layer << 16) | order;
            keys[i] = (group << 30) | (uint)i;
            // A frame has a handful of (space, layer, order) groups: counted, they sort in linear time.
            if (group == last || distinct > MaxGroups) continue;
            last = group;
            if (Array.IndexOf(_groups, group, 0, distinct) >= 0) continue;
            if (distinct == MaxGroups) distinct = MaxGroups + 1;
            else _groups[distinct++] = group;
        }
        if (distinct > MaxGroups)
        {
            Array.Sort(keys, 0, _count);
            for (int i = 0; i < _count; i++) _index[i] = (int)(keys[i] & 0x3FFF_FFFF);
            return;
        }
        // Counting sort by group, stable: within a group, insertion order, as the full keys would sort.
        Array.Sort(_groups, 0, distinct);
        Array.Clear(_groupStart, 0, distinct + 1);
        _lastGroup = -1;
        for (int i = 0; i < _count; i++) _groupStart[GroupOf(keys[i] >> 30, distinct) + 1]++;
        for (int g = 0; g < distinct; g++) _groupStart[g + 1] += _groupStart[g];
        for (int i = 0; i < _count; i++) _index[_groupStart[GroupOf(keys[i] >> 30, distinct)]++] = i;
    }

    private const int MaxGroups = 64;
    private readonly long[] _groups = new long[MaxGroups];
    private readonly int[] _groupStart = new int[MaxGroups + 1];
    private long _lastGroup = -1;
    private int _lastGroupIndex;

    private int GroupOf(long group, int distinct)
    {
        if (group == _lastGroup) return _lastGroupIndex;
        _lastGroup = group;
        return _lastGroupIndex = Array.BinarySearch(_groups, 0, distinct, group);
    }
}
