using Starwake.Engine;
using Starwake.Game.Content;

namespace Starwake.Game.Patterns;

/// <summary>Bullets one by one, each aimed at the target when fired and homing on it in flight.</summary>
public class HomingShot : BaseShot
{
    /// <summary>Wait before each bullet after the first, seconds.</summary>
    public float _BetweenDelay = 0.1f;

    /// <summary>How fast the bullets turn toward the target, degrees per second.</summary>
    public float _HomingAngleSpeed = 20f;

    /// <summary>Look the target up by <see cref="_TargetTagName"/> when there is none.</summary>
    public bool _SetTargetFromTag = true;
    public string _TargetTagName = Tags.Player;
    public Entity? _TargetTransform;

    public override void Shot() => StartFiring();

    private protected override bool BeginFiring(ShotFiring f) => BeginOneByOne(ShotWarnings.A);

    private protected override bool DelayBeforeBullet(ShotFiring f, out float seconds) => BetweenDelay(f, _BetweenDelay, out seconds);

    private protected override bool FireBullet(ShotFiring f)
    {
        if (!LockOn.HasTarget(_TargetTransform) && _SetTargetFromTag)
            _TargetTransform = ShotUtil.FindTargetByTag(World, _TargetTagName);
        float angle = ShotUtil.GetAngleFromTwoPosition(Entity, _TargetTransform, Axis);
        if (!Fire(_BulletSpeed, angle, homing: true, homingTarget: _TargetTransform, homingAngleSpeed: _HomingAngleSpeed)) return false;
        f.Index++;
        return true;
    }
}
