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
        shot.TargetSeen();
        return ShotUtil.GetAngleFromTwoPosition(shot.Entity, target, shot.ShotCtrl?._AxisMove ?? AXIS.X_AND_Y);
    }

    /// <summary>
    /// The start of an aimable lock-on kind's firing: nothing while it fires already; no target → warning and no
    /// shot; otherwise aimed and ready for the base pattern (and, when it keeps aiming, for <see cref="AimingStep"/>).
    /// </summary>
    public static bool ReadyToFire<T>(T shot) where T : BaseShot, IAimedShot
    {
        if (shot._Shooting) return false;
        if (!shot.Aim())
        {
            shot.WarnNoTarget();
            return false;
        }
        return true;
    }
}
