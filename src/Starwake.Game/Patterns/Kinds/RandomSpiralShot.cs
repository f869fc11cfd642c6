/*
 * Fires bullets singly round a turning centre: BeginFiring checks the settings and claims
 * _Shooting, and f.Index, advanced by FireBullet, decides both the centre angle and whether a wait
 * comes first.
 */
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

    public override void Shot() => StartFiring();

    private protected override bool BeginFiring(ShotFiring f)
    {
        if (_BulletNum <= 0 || _RandomSpeedMin <= 0f || _RandomSpeedMax <= 0f)
        {
            Warn(ShotWarnings.E);
            return false;
        }
        if (_Shooting) return false;
        _Shooting = true;
        return true;
    }

    private protected override bool DelayBeforeBullet(ShotFiring f, out float seconds)
    {
        seconds = 0f;
        // The first bullet goes without a wait, and so do all the others when the minimum is
        // negative or the maximum is not above zero.
        if (f.Index <= 0 || !(_RandomDelayMin >= 0f && _RandomDelayMax > 0f)) return false;
        seconds = RandomRange(_RandomDelayMin, _RandomDelayMax);
        return true;
    }

    private protected override bool FireBullet(ShotFiring f)
    {
        float speed = RandomRange(_RandomSpeedMin, _RandomSpeedMax);
        float centre = _StartAngle + _ShiftAngle * f.Index;
        // With the defaults, index 3 has its centre at 180 + 5 × 3 = 195, so the angle is drawn
        // between 180 and 210.
        float angle = RandomRange(centre - _RandomRangeSize / 2f, centre + _RandomRangeSize / 2f);
        if (!Fire(speed, angle)) return false;
        f.Index++;
        return true;
    }
}
