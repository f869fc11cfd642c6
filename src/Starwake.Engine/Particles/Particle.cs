namespace Starwake.Engine.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vec2 Position;
    /// <summary>World units per second.</summary>
    public Vec2 Velocity;
    /// <summary>Seconds lived so far.</summary>
    public float Age;
    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
    /// <summary>Size at birth in world units, before the size-over-life multiplier.</summary>
    public float StartSize;
    /// <summary>Degrees counter-clockwise.</summary>
    public float Rotation;

    /// <summary>Age over lifetime, 0…1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? MathF.Min(Age / Lifetime, 1f) : 1f;
}
