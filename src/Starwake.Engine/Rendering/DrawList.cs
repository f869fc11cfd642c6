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
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _index, _items.Length);
            Array.Resize(ref _keys, _items.Length);
        }
        ref var it = ref _items[_count];
        it = default;
        it.Tint = Color.White;
        it.EndTint = Color.White;
        it.UvScale = Vec2.One;
        it.FillAmount = 1f;
        it.Sequence = _count;
        _index[_count] = _count;
        _count++;
        return ref it;
    }

    /// <summary>Orders the items: world before screen, then sorting layer, order and insertion. Allocation-free.</summary>
    public void Sort()
    {
        // One 64-bit key per item (space, layer, order, insertion) sorts as plain integers: far cheaper than a
        // comparison delegate over 20,000 items, and the insertion part keeps equal keys in hierarchy order.
        var keys = _keys;
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            long layer = Math.Clamp(it.SortingLayer, short.MinValue, short.MaxValue) - short.MinValue;
            long order = Math.Clamp(it.Order, short.MinValue, short.MaxValue) - short.MinValue;
            keys[i] = ((long)it.Space << 62) | (layer << 46) | (order << 30) | (uint)i;
        }
        Array.Sort(keys, 0, _count);
        for (int i = 0; i < _count; i++) _index[i] = (int)(keys[i] & 0x3FFF_FFFF);
    }
}
