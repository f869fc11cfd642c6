namespace Starwake.Engine.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> and <see cref="Rigidbody2D.AddTorque"/> apply.</summary>
public enum ForceMode2D
{
    /// <summary>A force acting over the next physics step: Δv = F / m · dt.</summary>
    Force,
    /// <summary>An instant change of momentum: Δv = F / m, at once.</summary>
    Impulse,
}
