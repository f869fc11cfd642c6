using System.Collections;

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

    public override void Shot() => StartFiring(ShotRoutine());

    private IEnumerator ShotRoutine()
    {
        if (_BulletNum <= 0 || _BulletSpeed <= 0f || _WayNum <= 0 || _SpiralWayNum <= 0)
        {
            Warn(ShotWarnings.D);
            yield break;
        }
        if (_Shooting) yield break;
        _Shooting = true;
        float armShift = 360f / _SpiralWayNum;
        int wayIndex = 0;
        int arm = 0;
        for (int i = 0; i < _BulletNum; i++)
        {
            if (wayIndex >= _WayNum)
            {
                wayIndex = 0;
                arm++;
                if (arm >= _SpiralWayNum)
                {
                    arm = 0;
                    if (_NextLineDelay > 0f) yield return WaitFor(_NextLineDelay);
                }
            }
            float centre = _StartAngle + armShift * arm + _ShiftAngle * (i / _WayNum);
            float baseAngle = ShotUtil.GetLineBaseAngle(centre, _WayNum, _BetweenAngle);
            if (!Fire(_BulletSpeed, ShotUtil.GetShiftedAngle(wayIndex, baseAngle, _BetweenAngle))) break;
            wayIndex++;
        }
        FinishedShot();
    }
}
