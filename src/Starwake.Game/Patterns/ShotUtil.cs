using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>Angle helpers shared by the pattern kinds. Angles are degrees, counter-clockwise, 0 along up.</summary>
public static class ShotUtil
{
    /// <summary>
    /// The fan position of bullet <paramref name="wayIndex"/>: base, base + b, base − b, base + 2b, base − 2b, …
    /// </summary>
    public static float GetShiftedAngle(int wayIndex, float baseAngle, float betweenAngle)
    {
        return wayIndex % 2 == 0
            ? baseAngle - wayIndex / 2 * betweenAngle
            : baseAngle + (wayIndex + 1) / 2 * betweenAngle;
    }

    /// <summary>The base angle that lays a line of <paramref name="wayNum"/> bullets symmetrically about <paramref name="centerAngle"/>.</summary>
    public static float GetLineBaseAngle(float centerAngle, int wayNum, float betweenAngle)
        => wayNum % 2 == 0 ? centerAngle - betweenAngle / 2f : centerAngle;

    /// <summary>
    /// The angle that turns a bullet's up direction (forward in <see cref="AXIS.X_AND_Z"/>) from
    /// <paramref name="from"/> toward <paramref name="to"/>; 0 when either is missing or the plane is unknown.
    /// </summary>
    public static float GetAngleFromTwoPosition(Entity? from, Entity? to, AXIS axis)
    {
        if (from == null || to == null || from.IsDestroyed || to.IsDestroyed) return 0f;
        Vec3 a = from.Position, b = to.Position;
        return axis switch
        {
            AXIS.X_AND_Y => -Get360Angle(MathF.Atan2(b.X - a.X, b.Y - a.Y) * 57.29578f),
            AXIS.X_AND_Z => -Get360Angle(MathF.Atan2(b.X - a.X, b.Z - a.Z) * 57.29578f),
            _ => 0f,
        };
    }

    /// <summary>
    /// Moves an angle into 0 … 360 as repeated adding or subtracting of 360 would (so 360 itself stays 360), in
    /// constant time; a non-finite angle gives 0.
    /// </summary>
    public static float Get360Angle(float angle)
    {
        if (!float.IsFinite(angle)) return 0f;
        if (angle < 0f)
        {
            angle %= 360f;
            if (angle < 0f) angle += 360f;
        }
        else if (angle > 360f)
        {
            float r = angle % 360f;
            angle = r == 0f ? 360f : r;
        }
        return angle;
    }

    /// <summary>The first active entity carrying <paramref name="tag"/>, or null (also for an empty tag).</summary>
    public static Entity? FindTargetByTag(World world, string? tag)
        => string.IsNullOrEmpty(tag) ? null : world.FindWithTag(tag);
}
