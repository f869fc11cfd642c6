namespace Starwake.Engine.Physics;

/// <summary>Result of <see cref="Physics3D.Raycast"/>.</summary>
public readonly struct RaycastHit3D
{
    public RaycastHit3D(BoxCollider3D collider, Vec3 point, float distance, Vec3 normal)
    {
        Collider = collider;
        Point = point;
        Distance = distance;
        Normal = normal;
    }

    /// <summary>The box met, or null for a miss.</summary>
    public BoxCollider3D? Collider { get; }

    public Vec3 Point { get; }

    public float Distance { get; }

    /// <summary>Unit normal of the face the ray entered (back along the ray when it started inside).</summary>
    public Vec3 Normal { get; }

    public bool Hit => Collider != null;
}
