namespace Starwake.Game.Patterns;

/// <summary>Fans fired together, each further line <see cref="_DiffSpeed"/> slower than the one before.</summary>
public class SpreadNwayShot : BaseShot
{
    public int _WayNum = 8;
    public float _CenterAngle = 180f;
    public float _BetweenAngle = 10f;

    /// <summary>Speed lost per line, units per second.</summary>
    public float _DiffSpeed = 0.5f;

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

    private protected override bool FireBullet(ShotFiring f)
    {
        if (f.Way >= _WayNum)
        {
            f.Way = 0;
            f.Speed -= _DiffSpeed;
            // Positive start speed: a negative or zero difference never drives it to 0, so this ends.
            while (f.Speed <= 0f) f.Speed += MathF.Abs(_DiffSpeed);
        }
        float baseAngle = ShotUtil.GetLineBaseAngle(_CenterAngle, _WayNum, _BetweenAngle);
        if (!Fire(f.Speed, ShotUtil.GetShiftedAngle(f.Way, baseAngle, _BetweenAngle))) return false;
        f.Way++;
        f.Index++;
        return true;
    }
}
