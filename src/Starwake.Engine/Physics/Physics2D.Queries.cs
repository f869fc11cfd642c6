namespace Starwake.Engine.Physics;

// Queries read every collider's shape from its entity's transform at the moment of the call, so they see objects
// placed or spawned since the last step. They scan the registered colliders (layer mask first), which suits the
// handful of queries a frame the game makes.
public sealed partial class Physics2D
{
    private long[] _queryKeys = new long[32];
    private Collider2D[] _queryHits = new Collider2D[32];
    private int[] _queryOrder = new int[32];

    private static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    /// <summary>
    /// The collider overlapping the circle whose shape centre is nearest <paramref name="centre"/> (ties: earliest
    /// registered), or null. Triggers count.
    /// </summary>
    public Collider2D? OverlapCircle(Vec2 centre, float radius, int layerMask = AllLayers)
    {
        if (!(radius >= 0f)) return null;
        Collider2D? best = null;
        float bestD = float.PositiveInfinity;
        int bestId = int.MaxValue;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            var e = c.Entity;
            if (!InMask(LayerOf(e), layerMask) || e.DestroyQueued) continue;
            c.ComputeShape(out var s);
            if (!Shape2D.OverlapsCircle(in s, centre.X, centre.Y, radius)) continue;
            float d = s.CentreDistanceSq(centre.X, centre.Y);
            if (d < bestD || (d == bestD && c.ContactId < bestId)) { best = c; bestD = d; bestId = c.ContactId; }
        }
        return best;
    }

    /// <summary>
    /// Appends every collider overlapping the circle to <paramref name="results"/>, nearest shape centre first (ties:
    /// earliest registered), and returns how many it appended. Allocates nothing once the list has room.
    /// </summary>
    public int OverlapCircleAll(Vec2 centre, float radius, int layerMask, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f)) return 0;
        int k = 0;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            var e = c.Entity;
            if (!InMask(LayerOf(e), layerMask) || e.DestroyQueued) continue;
            c.ComputeShape(out var s);
            if (!Shape2D.OverlapsCircle(in s, centre.X, centre.Y, radius)) continue;
            if (k == _queryKeys.Length)
            {
                Array.Resize(ref _queryKeys, k * 2);
                Array.Resize(ref _queryHits, k * 2);
                Array.Resize(ref _queryOrder, k * 2);
            }
            _queryKeys[k] = OrderKey(s.CentreDistanceSq(centre.X, centre.Y), c.ContactId);
            _queryHits[k] = c;
            _queryOrder[k] = k;
            k++;
        }
        _queryKeys.AsSpan(0, k).Sort(_queryOrder.AsSpan(0, k));
        for (int n = 0; n < k; n++) results.Add(_queryHits[_queryOrder[n]]);
        Array.Clear(_queryHits, 0, k);
        return k;
    }

    /// <summary>Distance then registration id as one sortable key (a non-negative float's bits order like the float).</summary>
    private static long OrderKey(float distanceSq, int id) => ((long)BitConverter.SingleToInt32Bits(distanceSq) << 32) | (uint)id;

    /// <summary>
    /// The nearest collider the ray from <paramref name="origin"/> along <paramref name="direction"/> meets within
    /// <paramref name="length"/> (ties: earliest registered). A ray starting inside a shape hits it at distance 0 with
    /// the normal facing back along the ray. A zero direction hits nothing. Triggers count.
    /// </summary>
    public RaycastHit2D Raycast(Vec2 origin, Vec2 direction, float length = float.PositiveInfinity, int layerMask = AllLayers)
    {
        float len = direction.Length;
        if (!(len > 1e-12f) || !(length >= 0f) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        float dx = direction.X / len, dy = direction.Y / len;
        Collider2D? best = null;
        float bestT = float.PositiveInfinity, bnx = 0f, bny = 0f;
        int bestId = int.MaxValue;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            var e = c.Entity;
            if (!InMask(LayerOf(e), layerMask) || e.DestroyQueued) continue;
            c.ComputeShape(out var s);
            if (!s.Raycast(origin.X, origin.Y, dx, dy, length, out float t, out float nx, out float ny)) continue;
            if (t < bestT || (t == bestT && c.ContactId < bestId))
            {
                best = c; bestT = t; bnx = nx; bny = ny; bestId = c.ContactId;
            }
        }
        if (best == null) return default;
        return new RaycastHit2D(best, new Vec2(origin.X + dx * bestT, origin.Y + dy * bestT), bestT, new Vec2(bnx, bny));
    }
}
