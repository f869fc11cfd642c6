namespace Starwake.Engine.Physics;

/// <summary>
/// What a <see cref="Rigidbody2D"/>'s every step reads (24 bytes): its motion. A registered body's state lives in the
/// physics service's array at the body's slot, so a step's integration walks one small array; an unregistered body
/// keeps it in its own field, and the state moves between the two on registering and leaving. The rest, read only by
/// dynamic bodies and moves, is in <see cref="BodyParams"/>.
/// </summary>
internal struct BodyState
{
    public Vec2 Velocity;
    public float AngularVelocity;
    /// <summary>The entity's <see cref="Entity.TransformSlot"/> while registered.</summary>
    public int EntitySlot;
    public BodyType Type;
    public bool HasMoveTarget;
    /// <summary>Set by a step's integration: the body moves or turns its entity in this step.</summary>
    public bool Moves;
    /// <summary>A force or torque was added since the last step (the params' pending values may be non-zero).</summary>
    public bool Pending;

    public static BodyState Default => new() { Type = BodyType.Dynamic };
}
