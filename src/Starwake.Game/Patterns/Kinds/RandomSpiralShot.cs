using System.Collections;

namespace Starwake.Game.Patterns;

/// <summary>A spiral whose bullets scatter randomly about the spiral's angle, with random speeds and waits.</summary>
public class RandomSpiralShot : BaseShot
{
    public float _StartAngle = 180f;
    public float _ShiftAngle = 5f;

    /// <summary>Full width of each bullet's scatter, degrees.</summary>
    public float _RandomRangeSize = 30f;

    public float _RandomSpeedMin = 1f;
    public float _RandomSpeedMax = 3f;
    public float _RandomDelayMin = 0.01f;
    public float _RandomDelayMax = 0.1f;

    public override void Shot() => StartFiring(ShotRoutine());

    private IEnumerator ShotRoutine()
    {
        if (_BulletNum <= 0 || _RandomSpeedMin <= 0f || _RandomSpeedMax <= 0f)
        {
            Warn(ShotWarnings.E);
            yield break;
        }
        if (_Shooting) yield break;
        _Shooting = true;
        for (int i = 0; i < _BulletNum; i++)
        {
            if (i > 0 && _RandomDelayMin >= 0f && _RandomDelayMax > 0f)
                yield return WaitFor(RandomRange(_RandomDelayMin, _RandomDelayMax));
            float speed = RandomRange(_RandomSpeedMin, _RandomSpeedMax);
            float centre = _StartAngle + _ShiftAngle * i;
            float angle = RandomRange(centre - _RandomRangeSize / 2f, centre + _RandomRangeSize / 2f);
            if (!Fire(speed, angle)) break;
        }
        FinishedShot();
    }
}
