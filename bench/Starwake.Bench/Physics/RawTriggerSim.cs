/*
 * Moves bullets through a field of fixed circular targets and counts the moments when an overlap
 * starts. The constructor bins the targets into a grid held in two flat arrays; Step then moves
 * each bullet, tests the targets of one cell, and counts a hit only where the pair was not
 * overlapping in the step before. Run reverses the velocities, then calls Step repeatedly.
 * Overlaps carry over from one Run to the next, so a contact still held is not counted again.
 */
namespace Starwake.Bench.Physics;

/// <summary>
/// The floor: the same workload as plain arrays and one loop. Targets don't move, so they are binned once into a
/// dense grid (each into the cells its circle, grown by the bullet radius, covers); a step moves every bullet, looks
/// in the one cell its centre is in, and compares with the (at most 4) targets it overlapped in the step before.
/// </summary>
public sealed class RawTriggerSim
{
    private const int MaxPerBullet = 4;
    private const float Cell = 1f;
    private readonly float[] _x, _y, _vx, _vy, _tx, _ty, _tr;
    private readonly int _n;
    private readonly float _ox, _oy;
    private readonly int _cols, _rows;
    private readonly int[] _cellStart, _cellItems;
    private int[] _prev, _cur;
    private byte[] _prevCount, _curCount;
    private HashSet<(int, int)>? _begun;

    public RawTriggerSim(PhysicsWorkload w, bool record = false)
    {
        _n = w.Bullets;
        // Step writes positions and TurnBack writes velocities, so these are copies. The target
        // arrays are shared with the workload and must not change once the grid is built from
        // them.
        _x = (float[])w.BulletX.Clone(); _y = (float[])w.BulletY.Clone();
        _vx = (float[])w.BulletVx.Clone(); _vy = (float[])w.BulletVy.Clone();
        _tx = w.TargetX; _ty = w.TargetY; _tr = w.TargetR;
        _prev = new int[_n * MaxPerBullet]; _cur = new int[_n * MaxPerBullet];
        _prevCount = new byte[_n]; _curCount = new byte[_n];
        if (record) _begun = new();

        _ox = -w.Width / 2 - 2f; _oy = -w.Height / 2 - 2f;
        _cols = (int)MathF.Ceiling((w.Width + 4f) / Cell); _rows = (int)MathF.Ceiling((w.Height + 4f) / Cell);
        var lists = new List<int>[_cols * _rows];
        for (int c = 0; c < lists.Length; c++) lists[c] = new List<int>();
        for (int t = 0; t < w.Targets; t++)
        {
            float reach = _tr[t] + PhysicsWorkload.BulletRadius;
            int x0 = Math.Max(0, (int)MathF.Floor((_tx[t] - reach - _ox) / Cell)), x1 = Math.Min(_cols - 1, (int)MathF.Floor((_tx[t] + reach - _ox) / Cell));
            int y0 = Math.Max(0, (int)MathF.Floor((_ty[t] - reach - _oy) / Cell)), y1 = Math.Min(_rows - 1, (int)MathF.Floor((_ty[t] + reach - _oy) / Cell));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) lists[y * _cols + x].Add(t);
        }
        // Prefix sums: cell c owns the items from _cellStart[c] up to _cellStart[c + 1]. Counts 2,
        // 0, 3 give starts 0, 2, 2, 5, so an empty cell is an empty range.
        _cellStart = new int[lists.Length + 1];
        for (int c = 0; c < lists.Length; c++) _cellStart[c + 1] = _cellStart[c] + lists[c].Count;
        _cellItems = new int[_cellStart[^1]];
        for (int c = 0; c < lists.Length; c++) lists[c].CopyTo(_cellItems, _cellStart[c]);
    }

    public int Hits { get; private set; }

    /// <summary>Bullets that overlapped more targets than the floor keeps track of (must stay 0).</summary>
    public int Overflow { get; private set; }

    public void TurnBack()
    {
        for (int i = 0; i < _n; i++) { _vx[i] = -_vx[i]; _vy[i] = -_vy[i]; }
    }

    public void Run(int steps)
    {
        TurnBack();
        for (int s = 0; s < steps; s++) Step();
    }

    public void Step()
    {
        const float dt = PhysicsWorkload.Dt, br = PhysicsWorkload.BulletRadius;
        float inv = 1f / Cell;
        int hits = 0;
        for (int i = 0; i < _n; i++)
        {
            float x = _x[i] + _vx[i] * dt, y = _y[i] + _vy[i] * dt;
            _x[i] = x; _y[i] = y;
            int count = 0;
            int cx = (int)MathF.Floor((x - _ox) * inv), cy = (int)MathF.Floor((y - _oy) * inv);
            // The unsigned compare also rejects negative indices. A bullet off the grid ends with
            // count 0, so coming back onto a target is a new hit.
            if ((uint)cx < (uint)_cols && (uint)cy < (uint)_rows)
            {
                int cell = cy * _cols + cx;
                int baseAt = i * MaxPerBullet;
                for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
                {
                    int t = _cellItems[k];
                    float dx = _tx[t] - x, dy = _ty[t] - y, r = br + _tr[t];
                    if (dx * dx + dy * dy > r * r) continue;
                    // A fifth overlap has no slot, so it is neither stored nor counted as a hit.
                    if (count == MaxPerBullet) { Overflow++; continue; }
                    _cur[baseAt + count++] = t;
                    bool was = false;
                    for (int p = 0, pc = _prevCount[i]; p < pc; p++) if (_prev[baseAt + p] == t) { was = true; break; }
                    if (!was) { hits++; _begun?.Add((i, t)); }
                }
            }
            _curCount[i] = (byte)count;
        }
        // The swap makes this step's overlaps the previous ones. Nothing is cleared, because every
        // count is rewritten each step and slots past the count are not read.
        Hits += hits;
        (_prev, _cur) = (_cur, _prev);
        (_prevCount, _curCount) = (_curCount, _prevCount);
    }

    /// <summary>
    /// Hands over the set and starts a new one. A pair that begins twice between calls is in it
    /// once, though Hits counts both.
    /// </summary>
    public HashSet<(int, int)> TakeBegun()
    {
        var r = _begun ?? throw new InvalidOperationException("Not recording.");
        _begun = new();
        return r;
    }
}
