namespace Starwake.Engine.Rendering;

/// <summary>
/// An ordered registry of live objects (renderers, particle systems, animators) with O(1) removal: a removed slot
/// becomes a hole that <see cref="Compact"/> closes later, keeping the order of the rest. Never shrinks, so it does not
/// allocate in steady state. The owner keeps each member's slot through the callback given at construction.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private T?[] _items = new T?[64];
    private int _count, _holes;
    private readonly Action<T, int> _setSlot;

    public SlotList(Action<T, int> setSlot) => _setSlot = setSlot;

    /// <summary>Slots in use, holes included: iterate 0…Count−1 and skip nulls.</summary>
    public int Count => _count;

    /// <summary>Members, holes excluded.</summary>
    public int LiveCount => _count - _holes;

    public T? this[int slot] => _items[slot];

    public void Add(T item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = item;
        _setSlot(item, _count);
        _count++;
    }

    /// <summary>Empties a slot; the member's slot is set to −1.</summary>
    public void Remove(int slot)
    {
        if ((uint)slot >= (uint)_count) return;
        var it = _items[slot];
        if (it == null) return;
        _items[slot] = null;
        _setSlot(it, -1);
        _holes++;
    }

    /// <summary>Closes the holes; call only outside an iteration.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var it = _items[r];
            if (it == null) continue;
            if (w != r)
            {
                _items[w] = it;
                _setSlot(it, w);
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
