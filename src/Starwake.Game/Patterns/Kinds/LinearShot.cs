namespace Starwake.Game.Patterns;

/// <summary>Bullets one by one in one direction, <see cref="_BetweenDelay"/> apart.</summary>
public class LinearShot : BaseShot
{
    /// <summary>Direction, degrees.</summary>
    public float _Angle = 180f;

    /// <summary>Wait before each bullet after the first, seconds.</summary>
    public float _BetweenDelay = 0.1f;

    public override void Shot() => StartFiring();

    private protected override bool BeginFiring(ShotFiring f) => BeginOneByOne(ShotWarnings.A);

    private protected override bool DelayBeforeBullet(ShotFiring f, out float seconds) => BetweenDelay(f, _BetweenDelay, out seconds);

    private protected override bool FireBullet(ShotFiring f)
    {
        if (!Fire(_BulletSpeed, _Angle)) return false;
        f.Index++;
        return true;
    }
}
