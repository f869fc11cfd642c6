namespace Starwake.Engine;

/// <summary>
/// What the hot loops read of an entity, one 32-byte row per entity in one array per world, indexed by the entity's
/// dense <see cref="Entity.TransformSlot"/>: world position, lossy scale, world z rotation, layer and the flags the
/// physics gather filters on. The entity writes its row whenever its cached world values are computed and marks the
/// row stale whenever they are (the same dirty bits), so a loop over thousands of bullets reads arrays instead of
/// chasing each entity, its parent and its components across the heap; a row that is not fresh sends the reader to
/// the entity (which computes the value by the usual walk of the chain and refreshes the row).
/// <para>
/// The values are copies of the entity's own cache, so they are the same to the bit; a root's position is the one
/// exception: the row holds it itself (the entity reads it there), so a physics move of a root body without children
/// writes the row alone. Slots are handed out on construction and freed when the entity is destroyed (a destroyed
/// entity keeps answering from its own fields);
/// the most recently freed slot is reused first. The arrays grow by doubling, only when more entities live at once
/// than ever before, so steady play allocates nothing. Slots are taken and freed on the stepping thread only;
/// parallel passes read rows and write only their own.
/// </para>
/// </summary>
internal sealed class TransformStore
{
    /// <summary>Fresh bits of a row: which of its values hold the entity's current world value.</summary>
    public const byte FreshPosition = 1, FreshScale = 2, FreshAngle = 4;

    /// <summary>Flag bits of a row.</summary>
    public const byte FlagHasParent = 1, FlagDestroyQueued = 2, FlagHasChildren = 4;

    private TransformRow[] _rows = new TransformRow[256];
    private int[] _free = new int[256]; // as long as the rows, so freeing never allocates
    private int _freeCount;
    private int _used;

    /// <summary>The rows; a slot's row is <c>Rows[slot]</c>. Re-read after anything that may create entities.</summary>
    public TransformRow[] Rows => _rows;

    /// <summary>Slots in use now.</summary>
    public int Count => _used - _freeCount;

    public int Allocate()
    {
        int slot;
        if (_freeCount > 0) slot = _free[--_freeCount];
        else
        {
            if (_used == _rows.Length)
            {
                Array.Resize(ref _rows, _rows.Length * 2);
                Array.Resize(ref _free, _rows.Length);
            }
            slot = _used++;
        }
        _rows[slot] = default;
        return slot;
    }

    public void Release(int slot)
    {
        _rows[slot] = default;
        _free[_freeCount++] = slot;
    }
}

/// <summary>One entity's row in the <see cref="TransformStore"/> (32 bytes: two to a cache line).</summary>
internal struct TransformRow
{
    /// <summary>
    /// World position (valid with <see cref="TransformStore.FreshPosition"/>). A root's row holds its position itself,
    /// always current: the entity reads it from here.
    /// </summary>
    public Vec3 Position;
    /// <summary>Lossy scale (valid with <see cref="TransformStore.FreshScale"/>).</summary>
    public Vec3 Scale;
    /// <summary>World rotation about z in degrees, normalised to [0, 360) as <see cref="Entity.EulerAngles"/> reads it (valid with <see cref="TransformStore.FreshAngle"/>).</summary>
    public float AngleZ;
    public byte Fresh;
    /// <summary>The physics layer as physics reads it (0…31; an out-of-range layer reads as 0).</summary>
    public byte Layer;
    public byte Flags;
    /// <summary>Rigidbodies registered on the entity (saturating at 255): physics moves bodies in parallel only when no body sits under another.</summary>
    public byte Bodies;
}
