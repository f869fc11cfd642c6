namespace Starwake.Engine.UI;

/// <summary>A 2D affine map x' = A·x + C·y + Tx, y' = B·x + D·y + Ty (canvas units).</summary>
internal readonly struct UiAffine
{
    public readonly float A, B, C, D, Tx, Ty;

    public UiAffine(float a, float b, float c, float d, float tx, float ty)
    {
        A = a; B = b; C = c; D = d; Tx = tx; Ty = ty;
    }

    public static UiAffine Identity => new(1, 0, 0, 1, 0, 0);

    /// <summary>Translate(t) · Rotate(degrees) · Scale(s).</summary>
    public static UiAffine Trs(Vec2 t, float degrees, Vec2 s)
    {
        if (degrees == 0f) return new UiAffine(s.X, 0, 0, s.Y, t.X, t.Y);
        float r = degrees * Mathf.Deg2Rad;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new UiAffine(cos * s.X, sin * s.X, -sin * s.Y, cos * s.Y, t.X, t.Y);
    }

    /// <summary>This map after <paramref name="inner"/>: (this · inner)(p) = this(inner(p)).</summary>
    public UiAffine Then(in UiAffine inner) => new(
        A * inner.A + C * inner.B,
        B * inner.A + D * inner.B,
        A * inner.C + C * inner.D,
        B * inner.C + D * inner.D,
        A * inner.Tx + C * inner.Ty + Tx,
        B * inner.Tx + D * inner.Ty + Ty);

    public Vec2 Apply(Vec2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    /// <summary>The local point that maps to <paramref name="p"/>; false when the map is degenerate (zero scale).</summary>
    public bool TryInvert(Vec2 p, out Vec2 local)
    {
        float det = A * D - B * C;
        if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
        float x = p.X - Tx, y = p.Y - Ty;
        local = new Vec2((D * x - C * y) / det, (-B * x + A * y) / det);
        return true;
    }

    /// <summary>Length of the mapped local x axis.</summary>
    public float ScaleX => MathF.Sqrt(A * A + B * B);

    /// <summary>Length of the mapped local y axis.</summary>
    public float ScaleY => MathF.Sqrt(C * C + D * D);

    /// <summary>Angle of the mapped local x axis, degrees counter-clockwise.</summary>
    public float RotationDegrees => B == 0f && A >= 0f ? 0f : MathF.Atan2(B, A) * Mathf.Rad2Deg;
}
