using System.Collections;

namespace Starwake.Game.Patterns;

/// <summary>Spiral arms as <see cref="SpiralMultiShot"/> with randomly scattered angles and speeds and random waits.</summary>
public class RandomSpiralMultiShot : BaseShot
{
    public int _SpiralWayNum = 4;
    public float _StartAngle = 180f;
    public float _ShiftAngle = 5f;
    public float _RandomRangeSize = 30f;
    public float _RandomSpeedMin = 1f;
    public float _RandomSpeedMax = 3f;
    public float _RandomDelayMin = 0.01f;
    public float _RandomDelayMax = 0.1f;

    public override void Shot() => StartFiring(ShotRoutine());

    private IEnumerator ShotRoutine()
    {
        if (_BulletNum <= 0 || _RandomSpeedMin <= 0f || _RandomSpeedMax <= 0f || _SpiralWayNum <= 0)
        {
            Warn(ShotWarnings.F);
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
                if (_RandomDelayMin >= 0f && _RandomDelayMax > 0f)
                    yield return WaitFor(RandomRange(_RandomDelayMin, _RandomDelayMax));
            }
            float speed = RandomRange(_RandomSpeedMin, _RandomSpeedMax);
            float centre = _StartAngle + armShift * arm + _ShiftAngle * (i / _SpiralWayNum);
            float angle = RandomRange(centre - _RandomRangeSize / 2f, centre + _RandomRangeSize / 2f);
            if (!Fire(speed, angle)) break;
            arm++;
        }
        FinishedShot();
    }
}
