namespace Starwake.Engine.Rendering;

/// <summary>A ray from the camera plane into the scene (direction is a unit vector).</summary>
public readonly struct CameraRay
{
    public CameraRay(Vec3 origin, Vec3 direction)
    {
        Origin = origin;
        Direction = direction;
    }

    public Vec3 Origin { get; }
    public Vec3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> world units along the ray.</summary>
    public Vec3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"{Origin} → {Direction}";
}
