namespace Starwake.Engine.Physics;

/// <summary>
/// A box of <see cref="Size"/> local units, scaled by the entity's lossy scale and turned by its world z rotation
/// (an oriented box: overlaps and ray casts use the rotated rectangle itself, not its bounding box).
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vec2 _size = Vec2.One;

    /// <summary>Full width and height in local units (never negative).</summary>
    public Vec2 Size
    {
        get => _size;
        set
        {
            _size = new Vec2(Clean(value.X), Clean(value.Y));
            RowChanged();
        }
    }

    private protected override void WriteShapeRow(ref ColliderRow row)
    {
        row.Kind = ShapeKind.Box;
        row.A = _size.X;
        row.B = _size.Y;
    }

    private static float Clean(float v) => float.IsNaN(v) ? 0f : MathF.Max(0f, v);

    internal override void ComputeShape(out Shape2D shape)
    {
        var e = Entity;
        Vec3 s = e.Parent == null ? e.LocalScale : e.LossyScale;
        Vec2 c = WorldCentre(e, s);
        float hx = _size.X * 0.5f * MathF.Abs(s.X), hy = _size.Y * 0.5f * MathF.Abs(s.Y);
        float angle = e.Parent == null ? e.RawLocalEulerAngles.Z : e.EulerAngles.Z;
        shape = Shape2D.Box(c.X, c.Y, hx, hy, angle);
    }
}
