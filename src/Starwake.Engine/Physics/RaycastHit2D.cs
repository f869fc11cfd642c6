namespace Starwake.Engine.Physics;

/// <summary>Result of <see cref="Physics2D.Raycast"/>: the collider met, where, how far along the ray, and the surface normal there.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vec2 point, float distance, Vec2 normal)
    {
        Collider = collider;
        Point = point;
        Distance = distance;
        Normal = normal;
    }

    /// <summary>The collider met, or null for a miss.</summary>
    public Collider2D? Collider { get; }

    /// <summary>World point where the ray meets the shape.</summary>
    public Vec2 Point { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>, in world units.</summary>
    public float Distance { get; }

    /// <summary>Unit surface normal at <see cref="Point"/>.</summary>
    public Vec2 Normal { get; }

    /// <summary>True when the ray met a collider.</summary>
    public bool Hit => Collider != null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Hit;
}
