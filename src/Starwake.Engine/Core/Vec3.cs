/*
 * Does component-wise arithmetic on x/y/z values for positions, directions and scales, returning
 * new vectors and leaving the operands as they were. Lerp, LerpUnclamped, Distance and MoveTowards
 * are built on the operators, so a change to those reaches them too. Equality, Equals and
 * GetHashCode rest on the same three fields and must stay in step.
 */
namespace Starwake.Engine;

/// <summary>A 3-component single-precision vector in world units; z is 0 for everything in play.</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float X;
    public float Y;
    public float Z;

    public Vec3(float x, float y, float z = 0f) { X = x; Y = y; Z = z; }

    public static Vec3 Zero => default;
    public static Vec3 One => new(1, 1, 1);
    public static Vec3 Up => new(0, 1, 0);
    public static Vec3 Right => new(1, 0, 0);
    public static Vec3 Forward => new(0, 0, 1);

    public readonly float Length => MathF.Sqrt(X * X + Y * Y + Z * Z);
    public readonly float LengthSquared => X * X + Y * Y + Z * Z;
    public readonly Vec2 XY => new(X, Y);

    public readonly Vec3 Normalized
    {
        get
        {
            float l = Length;
            // Lengths up to 1e-5 give zero instead of a division by almost nothing, so callers can
            // get a zero direction back.
            return l > 1e-5f ? new Vec3(X / l, Y / l, Z / l) : default;
        }
    }

    public static float Distance(Vec3 a, Vec3 b) => (a - b).Length;
    public static float Dot(Vec3 a, Vec3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    /// <summary>
    /// Operand order sets the sign: Right × Up gives (0, 0, 1), which is Forward, and Up × Right
    /// gives (0, 0, -1).
    /// </summary>
    public static Vec3 Cross(Vec3 a, Vec3 b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));
    /// <summary>
    /// A t outside 0 to 1 extrapolates: from x = 0 to x = 10, t = 1.5 gives 15.
    /// </summary>
    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) => a + (b - a) * t;
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDelta)
    {
        Vec3 d = target - current;
        float l = d.Length;
        // Returning target itself within reach prevents overshoot and rounding: with maxDelta 3, x
        // goes from 0 to 3 toward 10, but from 8 straight to 10. The zero test matters when
        // maxDelta is negative, where d / l would be 0 / 0.
        return l <= maxDelta || l == 0f ? target : current + d / l * maxDelta;
    }

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vec3 operator -(Vec3 a) => new(-a.X, -a.Y, -a.Z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vec3 operator /(Vec3 a, float s) => new(a.X / s, a.Y / s, a.Z / s);
    /// <summary>
    /// Exact comparison without tolerance; -0 equals +0 here, although StateHasher tells them
    /// apart.
    /// </summary>
    public static bool operator ==(Vec3 a, Vec3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    /// <summary>
    /// Explicit because z is dropped.
    /// </summary>
    public static explicit operator Vec2(Vec3 v) => new(v.X, v.Y);

    public readonly bool Equals(Vec3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec3 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);
    public override readonly string ToString() => FormattableString.Invariant($"({X:0.###}, {Y:0.###}, {Z:0.###})");
}
