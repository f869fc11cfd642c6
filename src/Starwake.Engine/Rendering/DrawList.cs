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
    // Plain world sprites from the sprite gather are stored compact (a third of a full item) and only built into
    // full items when read through the indexer: per slot, see the Form constants.
    private const byte FullOnly = 0, CompactOnly = 1, CompactAndFull = 2;
    private SpriteItem[] _sprites = new SpriteItem[1024];
    private byte[] _form = new byte[1024];
    private int _count;

    public int Count => _count;

    /// <summary>The i-th item in draw order (valid after <see cref="Sort"/>).</summary>
    public ref readonly DrawItem this[int i]
    {
        get
        {
            int k = _index[i];
            if (_form[k] == CompactOnly) Expand(k);
            return ref _items[k];
        }
    }

    /// <summary>
    /// True when the i-th item in draw order is a plain world sprite kept compact (see <see cref="SpriteItem"/>):
    /// a backend may draw it from <see cref="SpriteAt"/> instead of reading the full item (which the indexer builds
    /// from it on first read; both hold the same values).
    /// </summary>
    public bool IsSprite(int i) => _form[_index[i]] != FullOnly;

    /// <summary>The i-th item in draw order in its compact form; only when <see cref="IsSprite"/> says so.</summary>
    public ref readonly SpriteItem SpriteAt(int i)
    {
        int k = _index[i];
        if (_form[k] == FullOnly) throw new InvalidOperationException($"Item {i} is not a compact sprite.");
        return ref _sprites[k];
    }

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
        int i = ReserveBare();
        InitReserved(i, group);
        return i;
    }

    /// <summary>
    /// Takes the next slot and writes nothing in it: the parallel sprite gather numbers its slots in source order on
    /// one thread, then each worker sets up its own slots with <see cref="InitReserved"/>.
    /// </summary>
    internal int ReserveBare()
    {
        if (_count == _items.Length) Grow(_count + 1);
        return _count++;
    }

    /// <summary>Takes the next <paramref name="slots"/> slots at once, like as many <see cref="ReserveBare()"/> calls; returns the first.</summary>
    internal int ReserveBare(int slots)
    {
        if (_count + slots > _items.Length) Grow(_count + slots);
        int first = _count;
        _count += slots;
        return first;
    }

    private void Grow(int needed)
    {
        int size = _items.Length * 2;
        while (size < needed) size *= 2;
        Array.Resize(ref _items, size);
        Array.Resize(ref _index, size);
        Array.Resize(ref _group, size);
        Array.Resize(ref _groupSeen, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _sprites, size);
        Array.Resize(ref _form, size);
    }

    /// <summary>Sets up a slot taken with <see cref="ReserveBare()"/>; touches only that slot.</summary>
    internal void InitReserved(int i, long group)
    {
        _index[i] = i; // before a sort, draw order is insertion order
        _group[i] = group;
        _form[i] = FullOnly;
    }

    /// <summary>Takes the next slot for a plain world sprite (its sort group known), stored compact; the caller fills it.</summary>
    internal ref SpriteItem AddSprite(long group)
    {
        int i = Reserve(group);
        _form[i] = CompactOnly;
        return ref _sprites[i];
    }

    /// <summary>The compact sprite in slot <paramref name="i"/> (a slot taken with <see cref="Reserve"/>, made compact).</summary>
    internal ref SpriteItem SpriteSlot(int i)
    {
        _form[i] = CompactOnly;
        return ref _sprites[i];
    }

    // Builds the full item of a compact sprite, as the sprite gather would have written it.
    private void Expand(int k)
    {
        ref readonly var s = ref _sprites[k];
        ref var it = ref _items[k];
        Init(ref it, k);
        it.Kind = DrawKind.Sprite;
        it.Space = DrawSpace.World;
        it.SpriteId = s.SpriteId;
        it.Position = s.Position;
        it.Size = s.Size;
        it.Rotation = s.Rotation;
        it.Tint = s.Tint;
        it.Additive = s.Additive;
        it.FlipX = s.FlipX;
        it.FlipY = s.FlipY;
        it.SortingLayer = s.SortingLayer;
        it.Order = s.Order;
        it.Source = s.Source;
        _form[k] = CompactAndFull;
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
        Array.Fill(_table, -1L);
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
                // Open addressing over twice the groups the counting sort takes: a probe or two per change of group.
                int h = (int)((ulong)(g * -7046029254386353131L) >> 57);
                while (true)
                {
                    long k = _table[h];
                    if (k == g) { lastSeen = _tableSeen[h]; break; }
                    if (k < 0)
                    {
                        if (distinct == MaxGroups) { many = true; break; }
                        _table[h] = g;
                        _tableSeen[h] = (byte)distinct;
                        _found[lastSeen = distinct++] = g;
                        break;
                    }
                    h = (h + 1) & (TableSize - 1);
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

    private const int MaxGroups = 64, TableSize = 128;
    private readonly long[] _table = new long[TableSize];
    private readonly byte[] _tableSeen = new byte[TableSize];
    private readonly long[] _found = new long[MaxGroups];
    private readonly long[] _ranked = new long[MaxGroups];
    private readonly int[] _rankOf = new int[MaxGroups];
    private readonly int[] _start = new int[MaxGroups];
}
