using Starwake.Engine;
using Starwake.Game.Content;

namespace Starwake.Game.Patterns;

/// <summary>A <see cref="SpreadNwayShot"/> aimed at a target: its <c>_CenterAngle</c> points at the target when it starts, and again every frame while firing with <see cref="_Aiming"/>.</summary>
public class SpreadNwayLockOnShot : SpreadNwayShot, IAimedShot
{
    /// <summary>Look the target up by <see cref="_TargetTagName"/> when there is none.</summary>
    public bool _SetTargetFromTag = true;
    public string _TargetTagName = Tags.Player;
    public Entity? _TargetTransform;

    /// <summary>Keep aiming every frame while firing.</summary>
    public bool _Aiming;

    public override void Shot()
    {
        if (!LockOn.ReadyToFire(this)) return;
        base.Shot();
        if (_Aiming) StartAiming(this);
    }

    bool IAimedShot.Aim() => Aim();

    bool IAimedShot.KeepAiming => _Aiming;

    private bool Aim()
    {
        if (LockOn.Aim(this, ref _TargetTransform, _SetTargetFromTag, _TargetTagName) is not { } angle) return false;
        _CenterAngle = angle;
        return true;
    }
}
