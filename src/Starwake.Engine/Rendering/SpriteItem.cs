namespace Starwake.Engine.Rendering;

/// <summary>
/// A plain world sprite as the draw list keeps it: what <see cref="DrawItem"/> holds for a sprite in
/// <see cref="DrawSpace.World"/> with no fill, nine-slice, clip or texture offset and tiling (those stay at their
/// defaults), its <see cref="DrawItem.Sequence"/> being its insertion slot.
/// </summary>
public struct SpriteItem
{
    public string? SpriteId;
    /// <summary>The renderer that added it.</summary>
    public object? Source;
    public Vec2 Position;
    public Vec2 Size;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;
    public Color Tint;
    public int SortingLayer;
    public int Order;
    public bool Additive, FlipX, FlipY;
}
