namespace Starwake.Game.Patterns;

/// <summary>
/// The inactive instances of one template, largest creation sequence on top, so the pool hands out the most
/// recently created inactive instance in O(log n) and without scanning. Entries may go stale (reactivated or
/// destroyed elsewhere); the pool drops those when they surface.
/// </summary>
internal sealed class FreeHeap
{
    private BulletPoolMember[] _items = new BulletPoolMember[16];
    private int _count;

    /// <summary>Grows now to hold <paramref name="capacity"/> instances (those prepared for the template).</summary>
    public void EnsureCapacity(int capacity)
    {
        if (_items.Length < capacity) Array.Resize(ref _items, capacity);
    }

    public int Count => _count;

    public void Push(BulletPoolMember m)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        int i = _count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_items[parent].Sequence >= m.Sequence) break;
            _items[i] = _items[parent];
            i = parent;
        }
        _items[i] = m;
    }

    public BulletPoolMember? Pop()
    {
        if (_count == 0) return null;
        var top = _items[0];
        var last = _items[--_count];
        _items[_count] = null!;
        if (_count > 0)
        {
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= _count) break;
                int r = l + 1;
                int c = r < _count && _items[r].Sequence > _items[l].Sequence ? r : l;
                if (_items[c].Sequence <= last.Sequence) break;
                _items[i] = _items[c];
                i = c;
            }
            _items[i] = last;
        }
        return top;
    }
}
