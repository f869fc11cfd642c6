/*
 * Fires fans line by line, keeping the growing speed and turn in the firing's ShotFiring, so the
 * public settings stay unchanged. BeginFiring seeds the speed, DelayBeforeBullet closes a full
 * line and raises NewLine, and FireBullet adds the gains before that next line's first bullet.
 */
namespace Starwake.Game.Patterns;

/// <summary>Fans whose every further line is faster by <see cref="_DiffSpeed"/> and turned by <see cref="_ShiftAngle"/>.</summary>
public class OverTakeNwayShot : BaseShot
{
    public int _WayNum = 8;
    public float _CenterAngle = 180f;
    public float _BetweenAngle = 10f;

    /// <summary>Speed gained per line, units per second.</summary>
    public float _DiffSpeed = 0.5f;

    /// <summary>Extra angle gained per line, degrees.</summary>
    public float _ShiftAngle;

    public float _NextLineDelay = 0.1f;

    public override void Shot() => StartFiring();

    private protected override bool BeginFiring(ShotFiring f)
    {
        if (_BulletNum <= 0 || _BulletSpeed <= 0f || _WayNum <= 0)
        {
            Warn(ShotWarnings.B);
            return false;
        }
        if (_Shooting) return false;
        _Shooting = true;
        f.Speed = _BulletSpeed;
        return true;
    }

    private protected override bool DelayBeforeBullet(ShotFiring f, out float seconds)
    {
        seconds = _NextLineDelay;
        if (f.Way < _WayNum) return false;
        f.Way = 0;
        // Raised even when the delay is zero or negative, so the next line still gains speed and
        // turn without a wait.
        f.NewLine = true;
        return _NextLineDelay > 0f;
    }

    private protected override bool FireBullet(ShotFiring f)
    {
        if (f.NewLine)
        {
            f.NewLine = false;
            // Added once per line: with the default gain, the third line flies at _BulletSpeed + 2
            // × 0.5.
            f.Speed += _DiffSpeed;
            f.Shift += _ShiftAngle;
        }
        float baseAngle = ShotUtil.GetLineBaseAngle(_CenterAngle, _WayNum, _BetweenAngle);
        if (!Fire(f.Speed, ShotUtil.GetShiftedAngle(f.Way, baseAngle, _BetweenAngle) + f.Shift)) return false;
        f.Way++;
        f.Index++;
        return true;
    }
}
