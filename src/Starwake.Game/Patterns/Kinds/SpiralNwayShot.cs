using System.Collections;

namespace Starwake.Game.Patterns;

/// <summary>Fans as <see cref="NwayShot"/>, each line turned a further <see cref="_ShiftAngle"/>.</summary>
public class SpiralNwayShot : BaseShot
{
    public int _WayNum = 5;
    public float _StartAngle = 180f;
    public float _ShiftAngle = 5f;
    public float _BetweenAngle = 10f;
    public float _NextLineDelay = 0.2f;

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
        for (int i = 0; i < _BulletNum; i++)
        {
            if (wayIndex >= _WayNum)
            {
                wayIndex = 0;
                if (_NextLineDelay > 0f) yield return WaitFor(_NextLineDelay);
            }
            float centre = _StartAngle + _ShiftAngle * (i / _WayNum);
            float baseAngle = ShotUtil.GetLineBaseAngle(centre, _WayNum, _BetweenAngle);
            if (!Fire(_BulletSpeed, ShotUtil.GetShiftedAngle(wayIndex, baseAngle, _BetweenAngle))) break;
            wayIndex++;
        }
        FinishedShot();
    }
}
