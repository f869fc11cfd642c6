using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>Target lookup and aiming shared by the lock-on kinds.</summary>
internal static class LockOn
{
    public static bool HasTarget(Entity? target) => target != null && !target.IsDestroyed;

    /// <summary>
    /// Looks a missing target up by tag when asked to; returns the angle from the pattern to the target in the
    /// controller's plane, or null when there is no target.
    /// </summary>
    public static float? Aim(BaseShot shot, ref Entity? target, bool fromTag, string tag)
    {
        if (!HasTarget(target) && fromTag) target = ShotUtil.FindTargetByTag(shot.World, tag);
        if (!HasTarget(target)) return null;
        return ShotUtil.GetAngleFromTwoPosition(shot.Entity, target, shot.ShotCtrl?._AxisMove ?? AXIS.X_AND_Y);
    }
}
