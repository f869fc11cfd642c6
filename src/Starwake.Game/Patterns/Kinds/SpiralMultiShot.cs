namespace Starwake.Game.Patterns;

/// <summary>
/// Several spiral arms 360 / arms apart, fired in turn: bullet i on arm i mod arms, each round turned a further
/// <see cref="_ShiftAngle"/>; a wait after every full round.
/// </summary>
public class SpiralMultiShot : BaseShot
{
    public int _SpiralWayNum = 4;
    public float _StartAngle = 180f;
    public float _ShiftAngle = 5f;

    /// <summary>Wait after every arm has fired once, seconds.</summary>
    public float _BetweenDelay = 0.2f;

    public override void Shot() => StartFiring();

    private protected override bool BeginFiring(ShotFiring f)
    {
        if (_BulletNum <= 0 || _BulletSpeed <= 0f || _SpiralWayNum <= 0)
        {
            Warn(ShotWarnings.C);
            return false;
        }
        if (_Shooting) return false;
        _Shooting = true;
        f.Shift = 360f / _SpiralWayNum;
        return true;
    }

    private protected override bool DelayBeforeBullet(ShotFiring f, out float seconds)
    {
        seconds = _BetweenDelay;
        if (f.Arm < _SpiralWayNum) return false;
        f.Arm = 0;
        return _BetweenDelay > 0f;
    }

    private protected override bool FireBullet(ShotFiring f)
    {
        float angle = _StartAngle + f.Shift * f.Arm + _ShiftAngle * (f.Index / _SpiralWayNum);
        if (!Fire(_BulletSpeed, angle)) return false;
        f.Arm++;
        f.Index++;
        return true;
    }
}
