/*
 * Holds the bounding box that UiFrame.WorldRect builds from four transformed corners;
 * UiSystem.Neighbour then reads its centre and edges to score where the focus ring moves next.
 */
namespace Starwake.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units: origin (bottom-left corner) and size.</summary>
public readonly struct UiRect : IEquatable<UiRect>
{
    /// <summary>
    /// Sizes are stored unchecked and Contains needs them non-negative; WorldRect meets this by
    /// passing maximum minus minimum.
    /// </summary>
    public UiRect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }

    public Vec2 Min => new(X, Y);
    public Vec2 Max => new(X + Width, Y + Height);
    public Vec2 Size => new(Width, Height);
    public Vec2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inclusive of the edges.</summary>
    public bool Contains(Vec2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static bool operator ==(UiRect a, UiRect b) => a.Equals(b);
    public static bool operator !=(UiRect a, UiRect b) => !a.Equals(b);
    /// <summary>
    /// Compares floats exactly, without tolerance, so rectangles that differ only by rounding are
    /// unequal.
    /// </summary>
    public bool Equals(UiRect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is UiRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    /// <summary>
    /// Invariant culture keeps the decimal point on every machine: a width of 12.3456 prints as
    /// 12.346.
    /// </summary>
    public override string ToString() => FormattableString.Invariant($"(x {X:0.###}, y {Y:0.###}, w {Width:0.###}, h {Height:0.###})");
}
