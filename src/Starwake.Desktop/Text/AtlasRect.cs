namespace Starwake.Desktop.Text;

/// <summary>A pixel rectangle in an atlas texture, y down from the top row.</summary>
public readonly record struct AtlasRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
