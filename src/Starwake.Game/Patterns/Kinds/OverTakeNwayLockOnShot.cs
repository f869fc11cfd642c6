using Starwake.Engine;
using Starwake.Game.Content;

namespace Starwake.Game.Patterns;

/// <summary>A <see cref="OverTakeNwayShot"/> aimed at a target: its <c>_CenterAngle</c> points at the target when it starts.</summary>
public class OverTakeNwayLockOnShot : OverTakeNwayShot
{
    /// <summary>Look the target up by <see cref="_TargetTagName"/> when there is none.</summary>
    public bool _SetTargetFromTag = true;
    public string _TargetTagName = Tags.Player;
    public Entity? _TargetTransform;

    public override void Shot()
    {
        // No firing test here: the base kind's own guard applies.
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
        _CenterAngle = angle;
        return true;
    }
}
