namespace Starwake.Engine.Physics;

/// <summary>
/// The world's minimal 3D ray test against <see cref="BoxCollider3D"/> boxes (the "ray from the camera through the
/// pointer"). One per world: <c>Physics3D.Of(world)</c>. Boxes are read from their transforms at the call.
/// </summary>
public sealed class Physics3D
{
    private BoxCollider3D[] _boxes = new BoxCollider3D[16];
    private int _count;
    private int _nextId;

    public Physics3D(World world) => World = world;

    /// <summary>The world's service, made on first use.</summary>
    public static Physics3D Of(World world) => world.GetService(static w => new Physics3D(w));

    public World World { get; }

    public int ColliderCount => _count;

    internal void Register(BoxCollider3D b)
    {
        if (b.Slot >= 0) return;
        if (_count == _boxes.Length) Array.Resize(ref _boxes, _count * 2);
        b.Service = this;
        b.Id = ++_nextId;
        b.Slot = _count;
        _boxes[_count++] = b;
    }

    internal void Unregister(BoxCollider3D b)
    {
        if (b.Slot < 0 || b.Service != this) return;
        var moved = _boxes[--_count];
        _boxes[b.Slot] = moved;
        moved.Slot = b.Slot;
        _boxes[_count] = null!;
        b.Slot = -1;
    }

    /// <summary>
    /// The nearest box the ray meets within <paramref name="maxDistance"/> (ties: earliest registered), on layers of
    /// <paramref name="layerMask"/>. A ray starting inside a box hits it at distance 0.
    /// </summary>
    public bool Raycast(Ray3 ray, float maxDistance, out RaycastHit3D hit, int layerMask = Physics2D.AllLayers)
    {
        hit = default;
        Vec3 d = ray.Direction, o = ray.Origin;
        if (d.LengthSquared < 0.5f || !(maxDistance >= 0f)) return false;
        BoxCollider3D? best = null;
        float bestT = float.PositiveInfinity;
        int bestId = int.MaxValue, bestAxis = -1;
        float bestSign = 0f;
        for (int i = 0; i < _count; i++)
        {
            var b = _boxes[i];
            var e = b.Entity;
            if ((layerMask & (1 << Physics2D.LayerOf(e))) == 0 || e.DestroyQueued) continue;
            var (min, max) = b.Bounds;
            float tMin = 0f, tMax = maxDistance;
            int axis = -1;
            float sign = 0f;
            if (!Slab(o.X, d.X, min.X, max.X, 0, ref tMin, ref tMax, ref axis, ref sign)) continue;
            if (!Slab(o.Y, d.Y, min.Y, max.Y, 1, ref tMin, ref tMax, ref axis, ref sign)) continue;
            if (!Slab(o.Z, d.Z, min.Z, max.Z, 2, ref tMin, ref tMax, ref axis, ref sign)) continue;
            if (tMin < bestT || (tMin == bestT && b.Id < bestId))
            {
                best = b; bestT = tMin; bestId = b.Id; bestAxis = axis; bestSign = sign;
            }
        }
        if (best == null) return false;
        Vec3 n = bestAxis switch
        {
            0 => new Vec3(bestSign, 0, 0),
            1 => new Vec3(0, bestSign, 0),
            2 => new Vec3(0, 0, bestSign),
            _ => -d, // started inside
        };
        hit = new RaycastHit3D(best, ray.GetPoint(bestT), bestT, n);
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, int index, ref float tMin, ref float tMax, ref int axis, ref float sign)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float inv = 1f / d;
        float t1 = (min - o) * inv, t2 = (max - o) * inv;
        float s = -1f;
        if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
        if (t1 > tMin) { tMin = t1; axis = index; sign = s; }
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }
}
