namespace Starwake.Desktop.Art;

/// <summary>
/// Where a sprite sits in the atlas, in atlas pixels (origin top-left, y down), without its padding.
/// The pivot is a fraction of the sprite's size from its top-left corner.
/// </summary>
public readonly record struct AtlasRegion(int X, int Y, int Width, int Height, float PivotX = 0.5f, float PivotY = 0.5f)
{
    /// <summary>Nine-slice insets in sprite pixels, or null when the sprite is not meant to be sliced.</summary>
    public NineSlice? Slice { get; init; }

    /// <summary>True when this region and <paramref name="other"/> share at least one pixel.</summary>
    public bool Overlaps(AtlasRegion other) =>
        X < other.X + other.Width && other.X < X + Width &&
        Y < other.Y + other.Height && other.Y < Y + Height;
}
