namespace Starwake.Engine.Particles;

/// <summary>Where particles are born and which way they leave.</summary>
public enum ParticleShape : byte
{
    /// <summary>At the entity's position, along local up.</summary>
    Point,
    /// <summary>Anywhere inside a circle of the shape radius, moving outward; <c>ShapeArc</c> limits the directions around local up.</summary>
    Circle,
    /// <summary>Inside a circle of the shape radius, moving within <c>ShapeAngle</c> degrees either side of local up.</summary>
    Cone,
}
