using System.Numerics;

namespace Starwake.Engine;

// World-space values are cached per entity and recomputed on first read after a change: the local setters and
// re-parenting mark the entity and its subtree dirty, so hot loops (physics gather, draw-list gather, bullet flight)
// that read thousands of positions a frame compute each one once. A cached value is computed by the same walk of
// the chain, in the same order, as an uncached read would be, so it is the same to the bit.
public sealed partial class Entity
{
    private const byte DirtyPosition = 1, DirtyScale = 2, DirtyEuler = 4, DirtyRotation = 8, DirtyAll = 15;

    private Vec3 _localPosition;
    private Vec3 _localEuler;
    private Vec3 _localScale = Vec3.One;

    // Invariant: an entity with any clean bit has fully clean ancestors, so an entity all dirty has an all-dirty
    // subtree and marking can stop there.
    private byte _dirty = DirtyAll;
    private Vec3 _worldPosition, _lossyScale, _worldEuler;
    private Quaternion _worldRotation;

    public Vec3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkTransformDirty(); } }

    /// <summary>Local rotation as Euler degrees, applied z, then x, then y. Read back normalised into [0, 360).</summary>
    public Vec3 LocalEulerAngles
    {
        get => new(Norm(_localEuler.X), Norm(_localEuler.Y), Norm(_localEuler.Z));
        set { _localEuler = value; MarkTransformDirty(); }
    }

    /// <summary>The raw local Euler angles as last set (not normalised); tweens through a full turn use it.</summary>
    public Vec3 RawLocalEulerAngles => _localEuler;

    public Vec3 LocalScale { get => _localScale; set { _localScale = value; MarkTransformDirty(); } }

    // Parallel passes (physics gather, sprite gather, bullet flight) may read an entity's cache from several threads;
    // a value is stored before its bit is cleared, so a reader that sees a clean bit sees the value. Racing readers
    // compute and store the same values; a lost update of the bits only leaves a bit dirty (recomputed later), and
    // never leaves all four set, so it cannot break the invariant stated at the dirty bits.
    private bool IsDirty(byte bit) => (Volatile.Read(ref _dirty) & bit) != 0;

    private void Clean(byte bit) => Volatile.Write(ref _dirty, (byte)(_dirty & ~bit));

    /// <summary>Marks this entity's and its subtree's world values for recomputation.</summary>
    internal void MarkTransformDirty()
    {
        if (_dirty == DirtyAll) return;
        _dirty = DirtyAll;
        var kids = _children;
        for (int i = 0; i < kids.Count; i++) kids[i].MarkTransformDirty();
    }

    // Before any own value is recomputed the ancestors are made fully clean (the invariant above).
    private void CleanAncestors()
    {
        var p = Parent;
        if (p != null && p._dirty != 0) p.CleanAll();
    }

    private void CleanAll()
    {
        CleanAncestors();
        if (IsDirty(DirtyScale)) { _lossyScale = ComputeLossyScale(); Clean(DirtyScale); }
        if (IsDirty(DirtyEuler)) { _worldEuler = ComputeEulerAngles(); Clean(DirtyEuler); }
        if (IsDirty(DirtyRotation)) { _worldRotation = ComputeWorldRotation(); Clean(DirtyRotation); }
        if (IsDirty(DirtyPosition)) { _worldPosition = ComputePosition(); Clean(DirtyPosition); }
    }

    /// <summary>World position.</summary>
    public Vec3 Position
    {
        get
        {
            if (IsDirty(DirtyPosition))
            {
                CleanAncestors();
                _worldPosition = ComputePosition();
                Clean(DirtyPosition);
            }
            return _worldPosition;
        }
        set
        {
            SetPositionUncached(value);
            MarkTransformDirty();
        }
    }

    private Vec3 ComputePosition()
    {
        if (Parent == null) return _localPosition;
        if (Parent.IsPlainChain()) return _localPosition + Parent.PlainChainOffset();
        var p = Parent;
        Vec3 s = p.LossyScale;
        Vec3 scaled = new(_localPosition.X * s.X, _localPosition.Y * s.Y, _localPosition.Z * s.Z);
        return p.Position + Rotate(p.WorldRotation, scaled);
    }

    private void SetPositionUncached(Vec3 value)
    {
        if (Parent == null) { _localPosition = value; return; }
        if (Parent.IsPlainChain()) { _localPosition = value - Parent.PlainChainOffset(); return; }
        var p = Parent;
        Vec3 rel = Rotate(Quaternion.Conjugate(p.WorldRotation), value - p.Position);
        Vec3 s = p.LossyScale;
        _localPosition = new Vec3(Div(rel.X, s.X), Div(rel.Y, s.Y), Div(rel.Z, s.Z));
    }

    /// <summary>World rotation as Euler degrees in [0, 360). Rotations about z compose exactly.</summary>
    public Vec3 EulerAngles
    {
        get
        {
            if (IsDirty(DirtyEuler))
            {
                CleanAncestors();
                _worldEuler = ComputeEulerAngles();
                Clean(DirtyEuler);
            }
            return _worldEuler;
        }
        set
        {
            Vec3 e = value;
            for (var p = Parent; p != null; p = p.Parent) e -= p._localEuler;
            _localEuler = e;
            MarkTransformDirty();
        }
    }

    private Vec3 ComputeEulerAngles()
    {
        Vec3 e = _localEuler;
        for (var p = Parent; p != null; p = p.Parent) e += p._localEuler;
        return new Vec3(Norm(e.X), Norm(e.Y), Norm(e.Z));
    }

    /// <summary>Product of the local scales up the chain.</summary>
    public Vec3 LossyScale
    {
        get
        {
            if (IsDirty(DirtyScale))
            {
                CleanAncestors();
                _lossyScale = ComputeLossyScale();
                Clean(DirtyScale);
            }
            return _lossyScale;
        }
    }

    private Vec3 ComputeLossyScale()
    {
        Vec3 s = _localScale;
        for (var p = Parent; p != null; p = p.Parent) s = Vec3.Scale(s, p._localScale);
        return s;
    }

    public Quaternion WorldRotation
    {
        get
        {
            if (IsDirty(DirtyRotation))
            {
                CleanAncestors();
                _worldRotation = ComputeWorldRotation();
                Clean(DirtyRotation);
            }
            return _worldRotation;
        }
    }

    private Quaternion ComputeWorldRotation()
    {
        Quaternion q = FromEuler(_localEuler);
        for (var p = Parent; p != null; p = p.Parent)
            if (p._localEuler != Vec3.Zero) q = FromEuler(p._localEuler) * q;
        return q;
    }

    /// <summary>World direction of local +y.</summary>
    public Vec3 Up => Rotate(WorldRotation, Vec3.Up);

    /// <summary>World direction of local +x.</summary>
    public Vec3 Right => Rotate(WorldRotation, Vec3.Right);

    /// <summary>World direction of local +z.</summary>
    public Vec3 Forward => Rotate(WorldRotation, Vec3.Forward);

    // Pools and containers sit unrotated at scale 1 (often at the origin): for children of such a chain the world
    // position is a plain sum, which saves a quaternion per read for thousands of pooled bullets.
    private bool IsPlainChain()
    {
        for (var e = this; e != null; e = e.Parent)
            if (e._localEuler != Vec3.Zero || e._localScale != Vec3.One) return false;
        return true;
    }

    private Vec3 PlainChainOffset()
    {
        Vec3 sum = default;
        for (var e = this; e != null; e = e.Parent) sum += e._localPosition;
        return sum;
    }

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vec3 delta) => Position += delta;

    /// <summary>Turns local +y toward <paramref name="direction"/> within the xy plane.</summary>
    public void SetUp(Vec2 direction)
    {
        if (direction.LengthSquared < 1e-12f) return;
        EulerAngles = new Vec3(0, 0, MathF.Atan2(direction.Y, direction.X) * Mathf.Rad2Deg - 90f);
    }

    /// <summary>Rotation applied z first, then x, then y (Euler degrees).</summary>
    public static Quaternion FromEuler(Vec3 e)
    {
        if (e.X == 0f && e.Y == 0f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * Mathf.Deg2Rad);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * Mathf.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * Mathf.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * Mathf.Deg2Rad);
        return qy * qx * qz;
    }

    public static Vec3 Rotate(Quaternion q, Vec3 v)
    {
        var r = Vector3.Transform(new Vector3(v.X, v.Y, v.Z), q);
        return new Vec3(r.X, r.Y, r.Z);
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    private static float Norm(float a)
    {
        if (a >= 0f && a < 360f) return a;
        float r = a % 360f;
        if (r < 0f) r += 360f;
        return r >= 360f ? 0f : r;
    }
}
