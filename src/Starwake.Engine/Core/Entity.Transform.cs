using System.Numerics;

namespace Starwake.Engine;

// World-space values are cached per entity and recomputed on first read after a change: the local setters and
// re-parenting mark what they change stale on the entity and its subtree (a move makes positions stale, a turn
// rotations and the positions below, a scale scales and the positions below), so hot loops (physics gather, draw-list
// gather, bullet flight) that read thousands of positions a frame compute each one once. A cached value is computed
// by the same walk of the chain, in the same order, as an uncached read would be, so it is the same to the bit.
// Each computed value is also written to the entity's row in the world's TransformStore, where the hot loops read it
// without touching the entity; a move or turn recomputes the entity's own position or rotation at once, so an entity
// moved every frame (a bullet) has a fresh row when physics and drawing walk the rows.
public sealed partial class Entity
{
    // DirtyChain: whether the chain from here up is plain and its summed offset (what a child's position adds).
    private const byte DirtyPosition = 1, DirtyScale = 2, DirtyEuler = 4, DirtyRotation = 8, DirtyChain = 16, DirtyAll = 31;

    // What a change of a local value makes stale on the entity itself and on everything below it.
    private const byte MovedSelf = DirtyPosition | DirtyChain, MovedBelow = DirtyPosition | DirtyChain;
    private const byte TurnedSelf = DirtyEuler | DirtyRotation | DirtyChain, TurnedBelow = DirtyPosition | DirtyEuler | DirtyRotation | DirtyChain;
    private const byte ScaledSelf = DirtyScale | DirtyChain, ScaledBelow = DirtyPosition | DirtyScale | DirtyChain;

    // The row's fresh bits are the complement of the first three dirty bits (same bit values).
    private const byte RowBits = TransformStore.FreshPosition | TransformStore.FreshScale | TransformStore.FreshAngle;

    private Vec3 _localPosition;
    private Vec3 _localEuler;
    private Vec3 _localScale = Vec3.One;

    // Invariant, per bit: a bit dirty on an entity is dirty on its whole subtree (an entity's value is cleaned only
    // after its ancestors are fully clean), so marking can stop at an entity that already has the bits.
    private byte _dirty = DirtyAll;
    private Vec3 _worldPosition, _lossyScale, _worldEuler;
    private Quaternion _worldRotation;
    private bool _chainPlain;
    private Vec3 _chainOffset;

    private readonly TransformStore _transforms;

    /// <summary>This entity's row in the world's <see cref="TransformStore"/>; −1 once destroyed.</summary>
    internal int TransformSlot { get; private set; } = -1;

    public Vec3 LocalPosition { get => LocalPos; set { SetLocalPos(value); Moved(); } }

    // A root's local position, which is its world position too, lives in its row while it has one: physics moves a
    // root body without children by writing the row alone, without touching the entity, and every read of a root's
    // position goes to the row. The field holds it for children and once the row is given back; the two are handed
    // over wherever the entity becomes a root or stops being one (LinkParent, AttachToScene, ReleaseTransformSlot).
    private bool RowHoldsPosition => Parent == null && TransformSlot >= 0;

    private Vec3 LocalPos => RowHoldsPosition ? _transforms.Rows[TransformSlot].Position : _localPosition;

    private void SetLocalPos(Vec3 v)
    {
        _localPosition = v;
        if (RowHoldsPosition) _transforms.Rows[TransformSlot].Position = v;
    }

    /// <summary>Before the parent changes: a root's position leaves its row for the field.</summary>
    private void TakePositionFromRow()
    {
        if (RowHoldsPosition) _localPosition = _transforms.Rows[TransformSlot].Position;
    }

    /// <summary>After the entity became a root: its position goes into its row.</summary>
    private void PutPositionInRow()
    {
        if (RowHoldsPosition) _transforms.Rows[TransformSlot].Position = _localPosition;
    }

    /// <summary>Local rotation as Euler degrees, applied z, then x, then y. Read back normalised into [0, 360).</summary>
    public Vec3 LocalEulerAngles
    {
        get => new(Norm(_localEuler.X), Norm(_localEuler.Y), Norm(_localEuler.Z));
        set { _localEuler = value; Turned(); }
    }

    /// <summary>The raw local Euler angles as last set (not normalised); tweens through a full turn use it.</summary>
    public Vec3 RawLocalEulerAngles => _localEuler;

    public Vec3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(ScaledSelf, ScaledBelow); } }

    // Parallel passes (physics gather, sprite gather, bullet flight) may read an entity's cache from several threads;
    // a value is stored before its bit is cleared, so a reader that sees a clean bit sees the value. Racing readers
    // compute and store the same values; a lost update of the bits only leaves a bit dirty (recomputed later), and
    // never cleans a bit whose value was not stored, so it cannot break the invariant stated at the dirty bits.
    private bool IsDirty(byte bit) => (Volatile.Read(ref _dirty) & bit) != 0;

    private void Clean(byte bit)
    {
        byte d = (byte)(_dirty & ~bit);
        Volatile.Write(ref _dirty, d);
        if (TransformSlot >= 0) Volatile.Write(ref _transforms.Rows[TransformSlot].Fresh, (byte)(~d & RowBits));
    }

    private void SetDirty(byte d)
    {
        _dirty = d;
        if (TransformSlot >= 0) _transforms.Rows[TransformSlot].Fresh = (byte)(~d & RowBits);
    }

    /// <summary>Marks this entity's and its subtree's world values for recomputation.</summary>
    internal void MarkTransformDirty() => MarkDirty(DirtyAll, DirtyAll);

    // self ⊆ below: an entity that already has every bit of below dirty has them dirty below it too.
    private void MarkDirty(byte self, byte below)
    {
        byte d = _dirty;
        if ((d & below) == below)
        {
            if ((d & self) != self) SetDirty((byte)(d | self));
            return;
        }
        SetDirty((byte)(d | self));
        var kids = _children;
        for (int i = 0; i < kids.Count; i++) kids[i].MarkDirty(below, below);
    }

    // A move recomputes the own position at once: the entity is in the cache now, and the rows the hot loops read
    // stay fresh for entities that move every frame.
    private void Moved()
    {
        if (_childCount == 0)
        {
            // A leaf (a bullet): nothing below to mark, so the mark and the recomputation fold into one write.
            CleanAncestors();
            Vec3 v = ComputePosition();
            byte d = (byte)((_dirty | MovedSelf) & ~DirtyPosition);
            _worldPosition = v;
            if (TransformSlot >= 0)
            {
                ref var row = ref _transforms.Rows[TransformSlot];
                row.Position = v;
                Volatile.Write(ref row.Fresh, (byte)(~d & RowBits));
            }
            Volatile.Write(ref _dirty, d);
            return;
        }
        MarkDirty(MovedSelf, MovedBelow);
        CleanAncestors();
        StorePosition(ComputePosition());
    }

    private void Turned()
    {
        if (_childCount == 0)
        {
            CleanAncestors();
            Vec3 v = ComputeEulerAngles();
            byte d = (byte)((_dirty | TurnedSelf) & ~DirtyEuler);
            _worldEuler = v;
            if (TransformSlot >= 0)
            {
                ref var row = ref _transforms.Rows[TransformSlot];
                row.AngleZ = v.Z;
                Volatile.Write(ref row.Fresh, (byte)(~d & RowBits));
            }
            Volatile.Write(ref _dirty, d);
            return;
        }
        MarkDirty(TurnedSelf, TurnedBelow);
        CleanAncestors();
        StoreEuler(ComputeEulerAngles());
    }

    private void StorePosition(Vec3 v)
    {
        _worldPosition = v;
        if (TransformSlot >= 0) _transforms.Rows[TransformSlot].Position = v;
        Clean(DirtyPosition);
    }

    private void StoreScale(Vec3 v)
    {
        _lossyScale = v;
        if (TransformSlot >= 0) _transforms.Rows[TransformSlot].Scale = v;
        Clean(DirtyScale);
    }

    private void StoreEuler(Vec3 v)
    {
        _worldEuler = v;
        if (TransformSlot >= 0) _transforms.Rows[TransformSlot].AngleZ = v.Z;
        Clean(DirtyEuler);
    }

    private void StoreRotation(Quaternion q)
    {
        _worldRotation = q;
        Clean(DirtyRotation);
    }

    private void StoreChain()
    {
        bool plain = IsPlainChain();
        _chainOffset = plain ? PlainChainOffset() : default;
        _chainPlain = plain;
        Clean(DirtyChain);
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
        if (IsDirty(DirtyScale)) StoreScale(ComputeLossyScale());
        if (IsDirty(DirtyEuler)) StoreEuler(ComputeEulerAngles());
        if (IsDirty(DirtyRotation)) StoreRotation(ComputeWorldRotation());
        if (IsDirty(DirtyPosition)) StorePosition(ComputePosition());
        if (IsDirty(DirtyChain)) StoreChain();
    }

    /// <summary>Refreshes whatever of this entity's row is stale (the hot loops' slow path).</summary>
    internal void RefreshRow()
    {
        if ((Volatile.Read(ref _dirty) & RowBits) == 0)
        {
            // Clean, but a lost update of the row's bits (racing readers) left the row looking stale.
            if (TransformSlot < 0) return;
            ref var row = ref _transforms.Rows[TransformSlot];
            if (Parent != null) row.Position = _worldPosition; // a root's row holds its position itself
            row.Scale = _lossyScale;
            row.AngleZ = _worldEuler.Z;
            Volatile.Write(ref row.Fresh, RowBits);
            return;
        }
        CleanAncestors();
        if (IsDirty(DirtyScale)) StoreScale(ComputeLossyScale());
        if (IsDirty(DirtyEuler)) StoreEuler(ComputeEulerAngles());
        if (IsDirty(DirtyPosition)) StorePosition(ComputePosition());
    }

    /// <summary>World position.</summary>
    public Vec3 Position
    {
        get
        {
            if (RowHoldsPosition) return _transforms.Rows[TransformSlot].Position;
            if (IsDirty(DirtyPosition))
            {
                CleanAncestors();
                StorePosition(ComputePosition());
            }
            return _worldPosition;
        }
        set
        {
            SetPositionUncached(value);
            Moved();
        }
    }

    private Vec3 ComputePosition()
    {
        // The ancestors are fully clean here (CleanAncestors ran), so the parent's chain values are current.
        if (Parent == null) return LocalPos;
        if (Parent._chainPlain) return _localPosition + Parent._chainOffset;
        var p = Parent;
        Vec3 s = p.LossyScale;
        Vec3 scaled = new(_localPosition.X * s.X, _localPosition.Y * s.Y, _localPosition.Z * s.Z);
        return p.Position + Rotate(p.WorldRotation, scaled);
    }

    private void SetPositionUncached(Vec3 value)
    {
        if (Parent == null) { SetLocalPos(value); return; }
        CleanAncestors();
        if (Parent._chainPlain) { _localPosition = value - Parent._chainOffset; return; }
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
                StoreEuler(ComputeEulerAngles());
            }
            return _worldEuler;
        }
        set
        {
            Vec3 e = value;
            for (var p = Parent; p != null; p = p.Parent) e -= p._localEuler;
            _localEuler = e;
            Turned();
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
                StoreScale(ComputeLossyScale());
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
                StoreRotation(ComputeWorldRotation());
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
        for (var e = this; e != null; e = e.Parent) sum += e.LocalPos;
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
