namespace Starwake.Engine.Physics;

/// <summary>
/// An axis-aligned 3D box for ray picking: <see cref="Center"/> and <see cref="Size"/> in local units, placed at the
/// entity's world position and scaled by its lossy scale (rotation is ignored). Takes part while active and enabled.
/// </summary>
public sealed class BoxCollider3D : Component
{
    private Vec3 _size = Vec3.One;
    internal int Id;
    internal int Slot = -1;
    internal Physics3D? Service;

    /// <summary>Centre offset from the entity's position, in local units.</summary>
    public Vec3 Center { get; set; }

    /// <summary>Full size in local units (never negative).</summary>
    public Vec3 Size
    {
        get => _size;
        set => _size = new Vec3(Clean(value.X), Clean(value.Y), Clean(value.Z));
    }

    private static float Clean(float v) => float.IsNaN(v) ? 0f : MathF.Max(0f, v);

    /// <summary>World bounds now: (min, max).</summary>
    public (Vec3 Min, Vec3 Max) Bounds
    {
        get
        {
            var e = Entity;
            Vec3 s = e.LossyScale;
            Vec3 c = e.Position + Vec3.Scale(Center, s);
            Vec3 h = new(MathF.Abs(_size.X * s.X) * 0.5f, MathF.Abs(_size.Y * s.Y) * 0.5f, MathF.Abs(_size.Z * s.Z) * 0.5f);
            return (c - h, c + h);
        }
    }

    public override void OnEnable() => Physics3D.Of(World).Register(this);

    public override void OnDisable() => Service?.Unregister(this);
}
