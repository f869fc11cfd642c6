using System.Collections;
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
    /// The firing of an aimable lock-on kind: nothing while it fires already; no target → warning and no shot;
    /// otherwise aim, fire the base pattern, and re-aim every frame while <paramref name="keepAiming"/> holds.
    /// </summary>
    public static void Fire(BaseShot shot, Func<bool> aim, Action fire, Func<bool> keepAiming)
    {
        if (shot._Shooting) return;
        if (!aim())
        {
            shot.WarnNoTarget();
            return;
        }
        fire();
        if (keepAiming()) shot.StartFiring(KeepAiming(shot, aim, keepAiming));
    }

    private static IEnumerator KeepAiming(BaseShot shot, Func<bool> aim, Func<bool> keepAiming)
    {
        while (keepAiming() && shot._Shooting)
        {
            aim();
            yield return null;
        }
    }
}
