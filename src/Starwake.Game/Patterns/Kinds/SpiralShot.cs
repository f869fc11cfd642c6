namespace Starwake.Game.Patterns;

/// <summary>Bullets one by one, each turned a further <see cref="_ShiftAngle"/>: bullet i at start + shift × i.</summary>
public class SpiralShot : BaseShot
{
    public float _StartAngle = 180f;
    public float _ShiftAngle = 5f;

    /// <summary>Wait before each bullet after the first, seconds.</summary>
    public float _BetweenDelay = 0.2f;

    public override void Shot() => StartFiring();

    private protected override bool BeginFiring(ShotFiring f) => BeginOneByOne(ShotWarnings.A);

    private protected override bool DelayBeforeBullet(ShotFiring f, out float seconds) => BetweenDelay(f, _BetweenDelay, out seconds);

    private protected override bool FireBullet(ShotFiring f)
    {
        if (!Fire(_BulletSpeed, _StartAngle + _ShiftAngle * f.Index)) return false;
        f.Index++;
        return true;
    }
}
