/*
 * Fires a fan on each spiral arm in turn, with f.Way counting bullets within a line, f.Arm the
 * lines within a round, and f.Index all bullets, from which the turn is derived.
 */
namespace Starwake.Game.Patterns;

/// <summary>
/// Fans of <see cref="_WayNum"/> on <see cref="_SpiralWayNum"/> arms: after each line the arm advances, after the
/// last arm a wait; each line turned a further <see cref="_ShiftAngle"/>.
/// </summary>
public class SpiralMultiNwayShot : BaseShot
{
    public int _SpiralWayNum = 4;
    public int _WayNum = 5;
    public float _StartAngle = 180f;
    public float _ShiftAngle = 5f;
    public float _BetweenAngle = 5f;
    public float _NextLineDelay = 0.2f;

    public override void Shot() => StartFiring();

    private protected override bool BeginFiring(ShotFiring f)
    {
        if (_BulletNum <= 0 || _BulletSpeed <= 0f || _WayNum <= 0 || _SpiralWayNum <= 0)
        {
            Warn(ShotWarnings.D);
            return false;
        }
        if (_Shooting) return false;
        _Shooting = true;
        f.Shift = 360f / _SpiralWayNum;
        return true;
    }

    private protected override bool DelayBeforeBullet(ShotFiring f, out float seconds)
    {
        seconds = _NextLineDelay;
        // A full line resets Way and moves to the next arm even when no wait follows, since
        // FireBullet relies on both counters.
        if (f.Way < _WayNum) return false;
        f.Way = 0;
        f.Arm++;
        if (f.Arm < _SpiralWayNum) return false;
        f.Arm = 0;
        return _NextLineDelay > 0f;
    }

    private protected override bool FireBullet(ShotFiring f)
    {
        float centre = _StartAngle + f.Shift * f.Arm + _ShiftAngle * (f.Index / _WayNum);
        float baseAngle = ShotUtil.GetLineBaseAngle(centre, _WayNum, _BetweenAngle);
        if (!Fire(_BulletSpeed, ShotUtil.GetShiftedAngle(f.Way, baseAngle, _BetweenAngle))) return false;
        f.Way++;
        f.Index++;
        return true;
    }
}
