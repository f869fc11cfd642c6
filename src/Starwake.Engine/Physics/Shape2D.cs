/*
 * Holds one collider outline as a plain value and answers geometric questions about it: bounding
 * box, overlap and ray hit. The factories fill only the fields their kind uses, and Kind then
 * selects the branch in each test that handles both kinds. Tests against a rotated box turn the
 * point or ray into the box's own frame, where the box is a pair of intervals centred on zero.
 * Only the ray test turns a result back, its normal, since rotation leaves distances unchanged.
 */
namespace Starwake.Engine.Physics;

/// <summary>
/// A collider's shape in world space: a circle (centre, radius) or an oriented box (centre, half extents, axis
/// u = (cos, sin), v = (−sin, cos)). Overlap tests count touching as overlapping.
/// </summary>
internal struct Shape2D
{
    public ShapeKind Kind;
    public float Cx, Cy;
    public float R;          // circle radius
    public float Hx, Hy;     // box half extents along u and v
    public float Cos, Sin;   // box orientation

    public static Shape2D Circle(float cx, float cy, float r) => new() { Kind = ShapeKind.Circle, Cx = cx, Cy = cy, R = r, Cos = 1f };

    public static Shape2D Box(float cx, float cy, float hx, float hy, float angleDeg)
    {
        // Angle 0 skips the trigonometry, so Sin is exactly 0, which IsAxisAligned compares
        // against. A box at 90° has Sin 1 and takes the general path.
        float c = 1f, s = 0f;
        if (angleDeg != 0f)
        {
            float a = angleDeg * Mathf.Deg2Rad;
            (s, c) = MathF.SinCos(a);
        }
        return new Shape2D { Kind = ShapeKind.Box, Cx = cx, Cy = cy, Hx = hx, Hy = hy, Cos = c, Sin = s };
    }

    public readonly bool IsAxisAligned => Sin == 0f;

    public readonly void GetAabb(out float minX, out float minY, out float maxX, out float maxY)
    {
        float ex, ey;
        if (Kind == ShapeKind.Circle) { ex = R; ey = R; }
        else
        {
            // Projects both half extents onto each world axis: Hx 2, Hy 1 at 90° gives ex 1, ey 2.
            float ac = MathF.Abs(Cos), asn = MathF.Abs(Sin);
            ex = Hx * ac + Hy * asn;
            ey = Hx * asn + Hy * ac;
        }
        minX = Cx - ex; maxX = Cx + ex;
        minY = Cy - ey; maxY = Cy + ey;
    }

    /// <summary>Shape against shape.</summary>
    public static bool Overlaps(in Shape2D a, in Shape2D b)
    {
        if (a.Kind == ShapeKind.Circle)
            return b.Kind == ShapeKind.Circle ? CircleCircle(a.Cx, a.Cy, a.R, b.Cx, b.Cy, b.R) : OverlapsCircle(in b, a.Cx, a.Cy, a.R);
        if (b.Kind == ShapeKind.Circle) return OverlapsCircle(in a, b.Cx, b.Cy, b.R);
        return BoxBox(in a, in b);
    }

    public static bool CircleCircle(float ax, float ay, float ar, float bx, float by, float br)
    {
        float dx = bx - ax, dy = by - ay, r = ar + br;
        return dx * dx + dy * dy <= r * r;
    }

    /// <summary>This shape against a circle (radius 0: a point).</summary>
    public static bool OverlapsCircle(in Shape2D s, float px, float py, float r)
    {
        if (s.Kind == ShapeKind.Circle) return CircleCircle(s.Cx, s.Cy, s.R, px, py, r);
        float dx = px - s.Cx, dy = py - s.Cy;
        float lx = dx * s.Cos + dy * s.Sin;      // into the box frame
        float ly = -dx * s.Sin + dy * s.Cos;
        // Clamping finds the nearest box point, so q is the gap to it, zero inside. With half
        // extents 2 and 1, local (5, 5) leaves (3, 4), which a radius of 5 just touches. Half
        // extents must not be negative, or Math.Clamp throws.
        float qx = lx - Math.Clamp(lx, -s.Hx, s.Hx);
        float qy = ly - Math.Clamp(ly, -s.Hy, s.Hy);
        return qx * qx + qy * qy <= r * r;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxBox(in Shape2D a, in Shape2D b)
    {
        float dx = b.Cx - a.Cx, dy = b.Cy - a.Cy;
        if (a.IsAxisAligned && b.IsAxisAligned)
            return MathF.Abs(dx) <= a.Hx + b.Hx && MathF.Abs(dy) <= a.Hy + b.Hy;
        // Two boxes are disjoint only if a face direction of one separates them, so four axes
        // suffice and the first gap ends the test.
        return !Separated(a.Cos, a.Sin, in a, in b, dx, dy) && !Separated(-a.Sin, a.Cos, in a, in b, dx, dy)
            && !Separated(b.Cos, b.Sin, in a, in b, dx, dy) && !Separated(-b.Sin, b.Cos, in a, in b, dx, dy);
    }

    private static bool Separated(float ax, float ay, in Shape2D a, in Shape2D b, float dx, float dy)
    {
        // ra and rb are the boxes' half widths along the axis. The strict comparison below keeps
        // touching boxes overlapping.
        float ra = a.Hx * MathF.Abs(a.Cos * ax + a.Sin * ay) + a.Hy * MathF.Abs(-a.Sin * ax + a.Cos * ay);
        float rb = b.Hx * MathF.Abs(b.Cos * ax + b.Sin * ay) + b.Hy * MathF.Abs(-b.Sin * ax + b.Cos * ay);
        return MathF.Abs(dx * ax + dy * ay) > ra + rb;
    }

    /// <summary>Distance from the query point to the shape's centre, the order queries report in.</summary>
    public readonly float CentreDistanceSq(float px, float py)
    {
        // Left squared: the order is the same without a square root.
        float dx = Cx - px, dy = Cy - py;
        return dx * dx + dy * dy;
    }

    /// <summary>
    /// Ray (unit direction) against the shape. A ray starting inside hits at distance 0 with the normal facing back
    /// along the ray.
    /// </summary>
    public readonly bool Raycast(float ox, float oy, float dx, float dy, float maxDistance, out float t, out float nx, out float ny)
    {
        // The outputs mean something only when the result is true; a circle beyond maxDistance
        // leaves its t set.
        t = 0f; nx = 0f; ny = 0f;
        if (Kind == ShapeKind.Circle)
        {
            float mx = ox - Cx, my = oy - Cy;
            float c = mx * mx + my * my - R * R;
            if (c <= 0f) { nx = -dx; ny = -dy; return true; }
            float b = mx * dx + my * dy;
            if (b > 0f) return false;
            // Discriminant of t² + 2bt + c = 0, which relies on a unit direction. From (−5, 0)
            // along +x at radius 2 around the origin: b = −5, c = 21, disc = 4, t = 3.
            float disc = b * b - c;
            if (disc < 0f) return false;
            t = -b - MathF.Sqrt(disc);
            if (t < 0f) t = 0f;
            if (t > maxDistance) return false;
            float hx = ox + dx * t - Cx, hy = oy + dy * t - Cy;
            float len = MathF.Sqrt(hx * hx + hy * hy);
            if (len > 0f) { nx = hx / len; ny = hy / len; } else { nx = -dx; ny = -dy; }
            return true;
        }

        // Into the box frame, then slabs.
        float rx = ox - Cx, ry = oy - Cy;
        float lox = rx * Cos + ry * Sin, loy = -rx * Sin + ry * Cos;
        float ldx = dx * Cos + dy * Sin, ldy = -dx * Sin + dy * Cos;
        if (MathF.Abs(lox) <= Hx && MathF.Abs(loy) <= Hy) { nx = -dx; ny = -dy; return true; }
        float tMin = 0f, tMax = maxDistance;
        int axis = -1;
        float sign = 0f;
        if (!Slab(lox, ldx, Hx, ref tMin, ref tMax, ref axis, ref sign, 0)) return false;
        if (!Slab(loy, ldy, Hy, ref tMin, ref tMax, ref axis, ref sign, 1)) return false;
        if (axis < 0) return false;
        t = tMin;
        float lnx = axis == 0 ? sign : 0f, lny = axis == 1 ? sign : 0f;
        nx = lnx * Cos - lny * Sin;
        ny = lnx * Sin + lny * Cos;
        return true;
    }

    private static bool Slab(float o, float d, float h, ref float tMin, ref float tMax, ref int axis, ref float sign, int index)
    {
        // A parallel ray never crosses these faces, so it passes only if it already lies between
        // them, and the interval stays as it was.
        if (MathF.Abs(d) < 1e-12f) return o >= -h && o <= h;
        float inv = 1f / d;
        float t1 = (-h - o) * inv, t2 = (h - o) * inv;
        float s = -1f; // entering through the −h face
        if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
        // The latest entry wins and supplies the normal; on a corner tie the earlier axis keeps
        // it.
        if (t1 > tMin) { tMin = t1; axis = index; sign = s; }
        else if (axis < 0 && t1 == tMin) { axis = index; sign = s; }
        if (t2 < tMax) tMax = t2;
        // An empty interval is a miss, including an entry at 3 when maxDistance is 2.
        return tMin <= tMax;
    }
}
