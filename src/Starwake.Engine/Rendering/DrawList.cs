namespace Starwake.Engine.Rendering;

/// <summary>
/// The frame's draw list: world items sorted by sorting layer, order and insertion, then screen (UI) items above them
/// in the same way. Built each frame without allocation in steady state; a backend draws it in one pass.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[1024];
    private int[] _index = new int[1024];
    private int _count;
    private readonly Comparison<int> _comparison;

    public DrawList() => _comparison = CompareIndices;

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
    public void Sort() => _index.AsSpan(0, _count).Sort(_comparison);

    private int CompareIndices(int a, int b)
    {
        ref var x = ref _items[a];
        ref var y = ref _items[b];
        if (x.Space != y.Space) return (int)x.Space - (int)y.Space; // no enum CompareTo: it boxes
        if (x.SortingLayer != y.SortingLayer) return x.SortingLayer.CompareTo(y.SortingLayer);
        if (x.Order != y.Order) return x.Order.CompareTo(y.Order);
        return x.Sequence.CompareTo(y.Sequence);
    }
}
