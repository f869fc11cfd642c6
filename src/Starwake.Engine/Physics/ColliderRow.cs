namespace Starwake.Engine.Physics;

/// <summary>
/// What the shape pass reads of a registered collider, kept in the physics service's array at the collider's dense
/// slot and rewritten whenever one of these properties changes (20 bytes): with the entity's row in the world's
/// transform store it is the whole input of a collider's shape, so the pass walks two arrays instead of the objects.
/// </summary>
internal struct ColliderRow
{
    /// <summary>The entity's <see cref="Entity.TransformSlot"/>.</summary>
    public int EntitySlot;
    /// <summary>The collider's contact id of this registration.</summary>
    public int Id;
    /// <summary>Circle: radius and 0; box: width and height (local units).</summary>
    public float A, B;
    public ShapeKind Kind;
    public bool Trigger;
    public bool HasOffset;
}
