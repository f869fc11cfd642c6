using SkiaSharp;

namespace Starwake.Desktop.Art;

/// <summary>
/// How to draw one sprite: its id, its pixel size and a drawing routine that paints into a cleared,
/// transparent canvas of exactly that size (origin top-left, y down).
/// </summary>
/// <param name="Id">Sprite id, one of <c>SpriteIds.All</c>.</param>
/// <param name="Width">Width in pixels.</param>
/// <param name="Height">Height in pixels.</param>
/// <param name="Draw">Paints the sprite.</param>
public sealed record ArtRecipe(string Id, int Width, int Height, Action<SKCanvas> Draw)
{
    /// <summary>Pivot as a fraction of the width, from the left edge.</summary>
    public float PivotX { get; init; } = 0.5f;

    /// <summary>Pivot as a fraction of the height, from the top edge.</summary>
    public float PivotY { get; init; } = 0.5f;

    /// <summary>Nine-slice insets for stretchable UI sprites; null for ordinary sprites.</summary>
    public NineSlice? Slice { get; init; }
}
