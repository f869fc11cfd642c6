using Starwake.Engine;
using Starwake.Game.Content;

namespace Starwake.Game.Patterns;

/// <summary>A <see cref="HoleCircleShot"/> aimed at a target: its <c>_HoleCenterAngle</c> points at the target when it starts.</summary>
public class HoleCircleLockOnShot : HoleCircleShot
{
    /// <summary>Look the target up by <see cref="_TargetTagName"/> when there is none.</summary>
    public bool _SetTargetFromTag = true;
    public string _TargetTagName = Tags.Player;
    public Entity? _TargetTransform;

    public override void Shot()
    {
        // Fires its circle at once: no firing test.
        if (!Aim())
        {
            WarnNoTarget();
            return;
        }
        base.Shot();
    }

    private bool Aim()
    {
        if (LockOn.Aim(this, ref _TargetTransform, _SetTargetFromTag, _TargetTagName) is not { } angle) return false;
        _HoleCenterAngle = angle;
        return true;
    }
}
