namespace Starwake.Engine.Physics;

/// <summary>How a <see cref="Rigidbody2D"/> moves.</summary>
public enum BodyType
{
    /// <summary>Gravity, forces and drag act; the body moves its entity.</summary>
    Dynamic,
    /// <summary>Moves by its velocity only: no gravity, forces or drag.</summary>
    Kinematic,
    /// <summary>Never moves.</summary>
    Static,
}
