using System.Collections;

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

    public override void Shot() => StartFiring(ShotRoutine());

    private IEnumerator ShotRoutine()
    {
        if (_BulletNum <= 0 || _BulletSpeed <= 0f || _SpiralWayNum <= 0)
        {
            Warn(ShotWarnings.C);
            yield break;
        }
        if (_Shooting) yield break;
        _Shooting = true;
        float armShift = 360f / _SpiralWayNum;
        int arm = 0;
        for (int i = 0; i < _BulletNum; i++)
        {
            if (arm >= _SpiralWayNum)
            {
                arm = 0;
                if (_BetweenDelay > 0f) yield return WaitFor(_BetweenDelay);
            }
            float angle = _StartAngle + armShift * arm + _ShiftAngle * (i / _SpiralWayNum);
            if (!Fire(_BulletSpeed, angle)) break;
            arm++;
        }
        FinishedShot();
    }
}
