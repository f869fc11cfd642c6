using System.Collections;

namespace Starwake.Game.Patterns;

/// <summary>Bullets one by one in one direction, <see cref="_BetweenDelay"/> apart.</summary>
public class LinearShot : BaseShot
{
    /// <summary>Direction, degrees.</summary>
    public float _Angle = 180f;

    /// <summary>Wait before each bullet after the first, seconds.</summary>
    public float _BetweenDelay = 0.1f;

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
            if (!Fire(_BulletSpeed, _Angle)) break;
        }
        FinishedShot();
    }
}
