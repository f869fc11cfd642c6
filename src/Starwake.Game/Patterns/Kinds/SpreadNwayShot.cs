using System.Collections;

namespace Starwake.Game.Patterns;

/// <summary>Fans fired together, each further line <see cref="_DiffSpeed"/> slower than the one before.</summary>
public class SpreadNwayShot : BaseShot
{
    public int _WayNum = 8;
    public float _CenterAngle = 180f;
    public float _BetweenAngle = 10f;

    /// <summary>Speed lost per line, units per second.</summary>
    public float _DiffSpeed = 0.5f;

    public override void Shot() => StartFiring(ShotRoutine());

    private IEnumerator ShotRoutine()
    {
        if (_BulletNum <= 0 || _BulletSpeed <= 0f || _WayNum <= 0)
        {
            Warn(ShotWarnings.B);
            yield break;
        }
        if (_Shooting) yield break;
        _Shooting = true;
        int wayIndex = 0;
        float speed = _BulletSpeed;
        for (int i = 0; i < _BulletNum; i++)
        {
            if (wayIndex >= _WayNum)
            {
                wayIndex = 0;
                speed -= _DiffSpeed;
                // Positive start speed: a negative or zero difference never drives it to 0, so this ends.
                while (speed <= 0f) speed += MathF.Abs(_DiffSpeed);
            }
            float baseAngle = ShotUtil.GetLineBaseAngle(_CenterAngle, _WayNum, _BetweenAngle);
            if (!Fire(speed, ShotUtil.GetShiftedAngle(wayIndex, baseAngle, _BetweenAngle))) break;
            wayIndex++;
        }
        FinishedShot();
    }
}
