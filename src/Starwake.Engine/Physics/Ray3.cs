namespace Starwake.Engine.Physics;

/// <summary>A ray in world space: an origin and a direction (normalised on construction; zero stays zero).</summary>
public readonly struct Ray3
{
    public Ray3(Vec3 origin, Vec3 direction)
    {
        Origin = origin;
        Direction = direction.Normalized;
    }

    public Vec3 Origin { get; }

    /// <summary>Unit direction, or zero for a degenerate ray.</summary>
    public Vec3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vec3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"{Origin} → {Direction}";
}
