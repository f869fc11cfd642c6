using System.Collections;

namespace Starwake.Game.Patterns;

/// <summary>Bullets one by one, each turned a further <see cref="_ShiftAngle"/>: bullet i at start + shift × i.</summary>
public class SpiralShot : BaseShot
{
    public float _StartAngle = 180f;
    public float _ShiftAngle = 5f;

    /// <summary>Wait before each bullet after the first, seconds.</summary>
    public float _BetweenDelay = 0.2f;

    public override void Shot() => StartFiring(ShotRoutine());

    private IEnumerator ShotRoutine()
    {
        if (_BulletNum <= 0 || _BulletSpeed <= 0f)
        {
            Warn(ShotWarnings.A);
            yield break;
        }
        if (_Shooting) yield break;
        _Shooting = true;
        for (int i = 0; i < _BulletNum; i++)
        {
            if (i > 0 && _BetweenDelay > 0f) yield return WaitFor(_BetweenDelay);
            if (!Fire(_BulletSpeed, _StartAngle + _ShiftAngle * i)) break;
        }
        FinishedShot();
    }
}
