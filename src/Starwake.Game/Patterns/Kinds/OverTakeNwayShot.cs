using System.Collections;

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
        float shift = 0f;
        for (int i = 0; i < _BulletNum; i++)
        {
            if (wayIndex >= _WayNum)
            {
                wayIndex = 0;
                if (_NextLineDelay > 0f) yield return WaitFor(_NextLineDelay);
                speed += _DiffSpeed;
                shift += _ShiftAngle;
            }
            float baseAngle = ShotUtil.GetLineBaseAngle(_CenterAngle, _WayNum, _BetweenAngle);
            if (!Fire(speed, ShotUtil.GetShiftedAngle(wayIndex, baseAngle, _BetweenAngle) + shift)) break;
            wayIndex++;
        }
        FinishedShot();
    }
}
