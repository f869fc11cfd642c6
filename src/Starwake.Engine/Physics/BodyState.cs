namespace Starwake.Engine.Physics;

/// <summary>
/// Everything a <see cref="Rigidbody2D"/> integrates. A registered body's state lives in the physics service's array
/// at the body's slot, so a step's integration walks one array; an unregistered body keeps it in its own field, and the
/// state moves between the two on registering and leaving.
/// </summary>
internal struct BodyState
{
    public Vec2 Velocity;
    public float AngularVelocity;
    public Vec2 PendingForce;
    public float PendingTorque;
    public Vec2 MoveTarget;
    public float Mass, Inertia, GravityScale, Drag, AngularDrag;
    public BodyType Type;
    /// <summary>The entity's <see cref="Entity.TransformSlot"/> while registered.</summary>
    public int EntitySlot;
    public bool HasMoveTarget;
    /// <summary>Set by a step's integration: the body moves or turns its entity in this step.</summary>
    public bool Moves;

    public static BodyState Default => new() { Mass = 1f, Inertia = 1f, GravityScale = 1f, AngularDrag = 0.05f, Type = BodyType.Dynamic };
}
