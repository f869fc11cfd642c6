/*
 * Tells circle shapes from boxes in one byte.
 */
namespace Starwake.Engine.Physics;

internal enum ShapeKind : byte
{
    /// <summary>
    /// Zero, so a default value reads as Circle.
    /// </summary>
    Circle,
    Box,
}
