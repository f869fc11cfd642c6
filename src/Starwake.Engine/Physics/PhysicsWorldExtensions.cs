namespace Starwake.Engine.Physics;

/// <summary>Shortcuts from a world to its physics services.</summary>
public static class PhysicsWorldExtensions
{
    /// <summary>The world's 2D physics (same as <see cref="Physics2D.Of"/>).</summary>
    public static Physics2D GetPhysics2D(this World world) => Physics2D.Of(world);

    /// <summary>The world's 3D ray test service (same as <see cref="Physics3D.Of"/>).</summary>
    public static Physics3D GetPhysics3D(this World world) => Physics3D.Of(world);
}
