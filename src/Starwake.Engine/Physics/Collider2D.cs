namespace Starwake.Engine.Physics;

/// <summary>Base of 2D colliders. Trigger contacts report the other collider to every component of both entities.</summary>
public abstract class Collider2D : Component
{
    /// <summary>Offset of the shape from the entity's position, in local units.</summary>
    public Vec2 Offset { get; set; }

    /// <summary>A trigger reports contacts and never pushes.</summary>
    public bool IsTrigger { get; set; } = true;

    /// <summary>The other collider's entity tag, as the game's callbacks read it.</summary>
    public string Tag => Entity.Tag;
}
