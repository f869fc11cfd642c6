namespace Starwake.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> local units; the world radius scales with the larger of |scale.x|, |scale.y|.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units (never negative).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
            RowChanged();
        }
    }

    private protected override void WriteShapeRow(ref ColliderRow row)
    {
        row.Kind = ShapeKind.Circle;
        row.A = _radius;
        row.B = 0f;
    }

    internal override void ComputeShape(out Shape2D shape)
    {
        var e = Entity;
        Vec3 s = e.Parent == null ? e.LocalScale : e.LossyScale;
        Vec2 c = WorldCentre(e, s);
        float k = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        shape = Shape2D.Circle(c.X, c.Y, _radius * k);
    }
}
