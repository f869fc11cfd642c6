namespace Starwake.Desktop.Art;

/// <summary>
/// Nine-slice insets in sprite pixels: the borders that keep their size when the sprite is stretched.
/// </summary>
public readonly record struct NineSlice(int Left, int Top, int Right, int Bottom)
{
    /// <summary>The same inset on all four sides.</summary>
    public static NineSlice Uniform(int inset) => new(inset, inset, inset, inset);

    /// <summary>True when the insets leave a stretchable centre of at least one pixel in a sprite of the given size.</summary>
    public bool FitsInside(int width, int height) =>
        Left >= 0 && Top >= 0 && Right >= 0 && Bottom >= 0 &&
        Left + Right < width && Top + Bottom < height;
}
