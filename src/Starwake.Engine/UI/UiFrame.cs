namespace Starwake.Engine.UI;

/// <summary>
/// A resolved UI rectangle: its size in its own (unscaled) units, its pivot, and the map from its local space
/// (origin at the pivot) to canvas space.
/// </summary>
internal readonly struct UiFrame
{
    public readonly UiAffine Matrix;
    public readonly Vec2 Size;
    public readonly Vec2 Pivot;

    public UiFrame(in UiAffine matrix, Vec2 size, Vec2 pivot)
    {
        Matrix = matrix; Size = size; Pivot = pivot;
    }

    /// <summary>The whole canvas: 1080 × 1920 units, origin bottom-left.</summary>
    public static UiFrame Canvas => new(UiAffine.Identity, Engine.UI.Canvas.ReferenceResolution, Vec2.Zero);

    /// <summary>Bottom-left corner of the rectangle in local units (relative to the pivot).</summary>
    public Vec2 LocalMin => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y);

    public bool ContainsLocal(Vec2 local)
    {
        Vec2 min = LocalMin;
        return local.X >= min.X && local.X <= min.X + Size.X && local.Y >= min.Y && local.Y <= min.Y + Size.Y;
    }

    public bool Contains(Vec2 canvasPoint) => Matrix.TryInvert(canvasPoint, out var local) && ContainsLocal(local);

    /// <summary>Canvas-space bounding rectangle (exact without rotation).</summary>
    public UiRect WorldRect
    {
        get
        {
            Vec2 min = LocalMin, max = min + Size;
            Vec2 a = Matrix.Apply(min), b = Matrix.Apply(max);
            Vec2 c = Matrix.Apply(new Vec2(min.X, max.Y)), d = Matrix.Apply(new Vec2(max.X, min.Y));
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new UiRect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Centre of the rectangle in canvas space.</summary>
    public Vec2 WorldCenter
    {
        get
        {
            Vec2 min = LocalMin;
            return Matrix.Apply(new Vec2(min.X + Size.X * 0.5f, min.Y + Size.Y * 0.5f));
        }
    }

    /// <summary>
    /// The frame of a child entity inside this one. An entity without a rect transform stretches over its parent and
    /// is offset by its local position.
    /// </summary>
    public UiFrame Child(Entity e, RectTransform? rt)
    {
        Vec2 aMin, aMax, pivot, sizeDelta;
        if (rt != null) { aMin = rt.AnchorMin; aMax = rt.AnchorMax; pivot = rt.Pivot; sizeDelta = rt.SizeDelta; rt.FlushPending(); }
        else { aMin = Vec2.Zero; aMax = Vec2.One; pivot = new Vec2(0.5f, 0.5f); sizeDelta = Vec2.Zero; }
        Vec3 lp = e.LocalPosition;
        Vec2 parentMin = LocalMin;
        Vec2 anchorMinPt = new(parentMin.X + Size.X * aMin.X, parentMin.Y + Size.Y * aMin.Y);
        Vec2 anchorMaxPt = new(parentMin.X + Size.X * aMax.X, parentMin.Y + Size.Y * aMax.Y);
        Vec2 span = anchorMaxPt - anchorMinPt;
        Vec2 size = span + sizeDelta;
        Vec2 pivotPos = new(anchorMinPt.X + span.X * pivot.X + lp.X, anchorMinPt.Y + span.Y * pivot.Y + lp.Y);
        Vec3 s = e.LocalScale;
        var local = UiAffine.Trs(pivotPos, e.RawLocalEulerAngles.Z, new Vec2(s.X, s.Y));
        return new UiFrame(Matrix.Then(local), size, pivot);
    }

    /// <summary>Resolves an entity's frame by walking up to its canvas (or its root).</summary>
    public static UiFrame Resolve(Entity e)
    {
        if (e.Parent == null || e.GetComponent<Canvas>() != null) return Canvas;
        return Resolve(e.Parent).Child(e, e.GetComponent<RectTransform>());
    }
}
