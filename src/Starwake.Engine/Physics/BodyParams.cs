namespace Starwake.Engine.Physics;

/// <summary>
/// The part of a <see cref="Rigidbody2D"/>'s state a kinematic body's step does not read: forces waiting, the move
/// target, mass and drag. Kept beside <see cref="BodyState"/> at the same slot, so many bullets integrate through a
/// third of the memory.
/// </summary>
internal struct BodyParams
{
    public Vec2 PendingForce;
    public float PendingTorque;
    public Vec2 MoveTarget;
    public float Mass, Inertia, GravityScale, Drag, AngularDrag;

    public static BodyParams Default => new() { Mass = 1f, Inertia = 1f, GravityScale = 1f, AngularDrag = 0.05f };
}
