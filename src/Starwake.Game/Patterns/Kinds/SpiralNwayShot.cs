/*
 * Fires fans one line after another, leaving the start checks and the wait between lines to the
 * shared BeginLines and LineDelay, while FireBullet works out the turned centre and advances the
 * counters.
 */
namespace Starwake.Game.Patterns;

/// <summary>Fans as <see cref="NwayShot"/>, each line turned a further <see cref="_ShiftAngle"/>.</summary>
public class SpiralNwayShot : BaseShot
{
    public int _WayNum = 5;
    public float _StartAngle = 180f;
    public float _ShiftAngle = 5f;
    public float _BetweenAngle = 10f;
    public float _NextLineDelay = 0.2f;

    public override void Shot() => StartFiring();

    private protected override bool BeginFiring(ShotFiring f) => BeginLines(f, _WayNum, _NextLineDelay);

    private protected override bool DelayBeforeBullet(ShotFiring f, out float seconds) => LineDelay(f, out seconds);

    private protected override bool FireBullet(ShotFiring f)
    {
        // Integer division keeps one centre for a whole line: with the defaults, bullets 10 to 14
        // all give 2, so 190.
        float centre = _StartAngle + _ShiftAngle * (f.Index / _WayNum);
        if (!Fire(_BulletSpeed, ShotUtil.GetShiftedAngle(f.Way, ShotUtil.GetLineBaseAngle(centre, _WayNum, _BetweenAngle), _BetweenAngle))) return false;
        f.Way++;
        f.Index++;
        return true;
    }
}
