namespace Starwake.Engine.Physics;

/// <summary>
/// Base of 2D colliders. A collider takes part in physics while its entity is active in the hierarchy and the
/// component is enabled: it registers with the world's <see cref="Physics2D"/> in <see cref="OnEnable"/> and leaves
/// in <see cref="OnDisable"/>, dropping every contact it had. Trigger contacts report the other collider to every
/// component of both entities.
/// </summary>
public abstract class Collider2D : Component
{
    internal int ContactId;   // fresh at every registration: contacts of an earlier activation never carry over
    internal int Slot = -1;   // index in the physics service's dense list, −1 while not registered
    internal Physics2D? Service;

    private Vec2 _offset;
    private bool _isTrigger = true;

    /// <summary>Offset of the shape from the entity's position, in local units (scaled and rotated with the entity).</summary>
    public Vec2 Offset { get => _offset; set { _offset = value; RowChanged(); } }

    /// <summary>A trigger reports contacts and never pushes. A contact needs at least one trigger of the pair.</summary>
    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; RowChanged(); } }

    /// <summary>The other collider's entity tag, as the game's callbacks read it.</summary>
    public string Tag => Entity.Tag;

    /// <summary>The entity's physics layer (0…31).</summary>
    public int Layer => Entity.Layer;

    /// <summary>True while the collider is registered with the physics service (active and enabled).</summary>
    public bool IsRegistered => Slot >= 0;

    /// <summary>World-space bounding box of the shape as it is now: (min, max).</summary>
    public (Vec2 Min, Vec2 Max) Bounds
    {
        get
        {
            ComputeShape(out var s);
            s.GetAabb(out float x0, out float y0, out float x1, out float y1);
            return (new Vec2(x0, y0), new Vec2(x1, y1));
        }
    }

    /// <summary>True when the world point lies inside or on the shape as it is now.</summary>
    public bool OverlapPoint(Vec2 point)
    {
        ComputeShape(out var s);
        return Shape2D.OverlapsCircle(in s, point.X, point.Y, 0f);
    }

    public override void OnEnable() => Physics2D.Of(World).Register(this);

    public override void OnDisable() => Service?.Unregister(this);

    /// <summary>The shape in world space from the entity's current transform.</summary>
    internal abstract void ComputeShape(out Shape2D shape);

    /// <summary>Fills the shape pass's row of this collider (see <see cref="ColliderRow"/>).</summary>
    internal void WriteRow(ref ColliderRow row)
    {
        row.EntitySlot = Entity.TransformSlot;
        row.Id = ContactId;
        row.Trigger = _isTrigger;
        row.HasOffset = _offset.X != 0f || _offset.Y != 0f;
        WriteShapeRow(ref row);
    }

    private protected abstract void WriteShapeRow(ref ColliderRow row);

    /// <summary>A property the row holds changed: a registered collider rewrites its row.</summary>
    private protected void RowChanged()
    {
        if (Slot >= 0) Service?.RefreshRow(this);
    }

    /// <summary>World centre of the shape: position plus the offset, scaled and rotated with the entity.</summary>
    internal Vec2 WorldCentre(Entity e, Vec3 scale)
    {
        Vec3 p = e.Position;
        Vec2 off = Offset;
        if (off.X == 0f && off.Y == 0f) return new Vec2(p.X, p.Y);
        Vec3 w = Entity.Rotate(e.WorldRotation, new Vec3(off.X * scale.X, off.Y * scale.Y, 0f));
        return new Vec2(p.X + w.X, p.Y + w.Y);
    }
}
