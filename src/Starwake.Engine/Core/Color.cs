/*
 * Carries a colour as four floats by value: blending, tinting and alpha changes return a new
 * colour, while both Equals overloads and != defer to the == operator.
 */
namespace Starwake.Engine;

/// <summary>RGBA colour, components 0…1 (straight alpha).</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    /// <summary>
    /// Components are stored as given, without clamping to 0…1.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Cyan => new(0, 1, 1, 1);

    /// <summary>From 0xRRGGBB (alpha 1) or 0xRRGGBBAA when <paramref name="withAlpha"/>.</summary>
    public static Color FromHex(uint hex, bool withAlpha = false)
    {
        // Appends an opaque alpha byte so both forms unpack alike: 0xFF8000 becomes 0xFF8000FF.
        // The shift drops anything above the low 24 bits.
        if (!withAlpha) hex = (hex << 8) | 0xFF;
        return new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
    }

    public readonly Color WithAlpha(float a) => new(R, G, B, a);
    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between the endpoints; t = 1.5 gives b.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Exact comparison without tolerance, so a NaN component makes a colour unequal even to
    /// itself.
    /// </summary>
    public static bool operator ==(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
    public static bool operator !=(Color a, Color b) => !(a == b);
    public readonly bool Equals(Color o) => this == o;
    public override readonly bool Equals(object? obj) => obj is Color c && this == c;
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    /// <summary>
    /// Rounds to two decimals, so unequal colours can print alike.
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({R:0.##}, {G:0.##}, {B:0.##}, {A:0.##})");
}
