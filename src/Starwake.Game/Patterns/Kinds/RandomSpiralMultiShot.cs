/*
 * Fires one bullet per arm in turn, then moves every arm on by _ShiftAngle for the next round.
 * BeginFiring stores the even spacing of the arms in Shift, DelayBeforeBullet ends a round once
 * Arm reaches _SpiralWayNum, and FireBullet draws speed and angle afresh for each bullet.
 */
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

    public override void Shot() => StartFiring();

    private protected override bool BeginFiring(ShotFiring f)
    {
        if (_BulletNum <= 0 || _RandomSpeedMin <= 0f || _RandomSpeedMax <= 0f || _SpiralWayNum <= 0)
        {
            Warn(ShotWarnings.F);
            return false;
        }
        if (_Shooting) return false;
        _Shooting = true;
        f.Shift = 360f / _SpiralWayNum;
        return true;
    }

    private protected override bool DelayBeforeBullet(ShotFiring f, out float seconds)
    {
        seconds = 0f;
        if (f.Arm < _SpiralWayNum) return false;
        // Reset before the delay test, so a new round starts even when the delay range gives no
        // wait.
        f.Arm = 0;
        if (!(_RandomDelayMin >= 0f && _RandomDelayMax > 0f)) return false;
        seconds = RandomRange(_RandomDelayMin, _RandomDelayMax);
        return true;
    }

    private protected override bool FireBullet(ShotFiring f)
    {
        float speed = RandomRange(_RandomSpeedMin, _RandomSpeedMax);
        // Integer division gives the round: with the defaults, Index 5 is arm 1 of round 1, so 180
        // + 90 + 5 = 275°, scattered over 260 to 290.
        float centre = _StartAngle + f.Shift * f.Arm + _ShiftAngle * (f.Index / _SpiralWayNum);
        float angle = RandomRange(centre - _RandomRangeSize / 2f, centre + _RandomRangeSize / 2f);
        if (!Fire(speed, angle)) return false;
        f.Arm++;
        f.Index++;
        return true;
    }
}
