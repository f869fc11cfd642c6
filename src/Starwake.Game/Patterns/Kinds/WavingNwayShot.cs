namespace Starwake.Game.Patterns;

/// <summary>Fans whose centre sweeps to and fro with the subsystem clock's frame count.</summary>
public class WavingNwayShot : BaseShot
{
    public int _WayNum = 5;

    /// <summary>Middle of the sweep, degrees.</summary>
    public float _WaveCenterAngle = 180f;

    /// <summary>Full width of the sweep, degrees.</summary>
    public float _WaveRangeSize = 40f;

    /// <summary>Sweep rate (the sine advances <c>_WaveSpeed / 100</c> radians per clock frame).</summary>
    public float _WaveSpeed = 10f;

    public float _BetweenAngle = 5f;
    public float _NextLineDelay = 0.1f;

    public override void Shot() => StartFiring();

    private protected override bool BeginFiring(ShotFiring f) => BeginLines(f, _WayNum, _NextLineDelay);

    private protected override bool DelayBeforeBullet(ShotFiring f, out float seconds) => LineDelay(f, out seconds);

    private protected override bool FireBullet(ShotFiring f)
    {
        float centre = _WaveCenterAngle + _WaveRangeSize / 2f * MathF.Sin(ShotClock.Of(World).FrameCount * _WaveSpeed / 100f);
        if (!Fire(_BulletSpeed, ShotUtil.GetShiftedAngle(f.Way, ShotUtil.GetLineBaseAngle(centre, _WayNum, _BetweenAngle), _BetweenAngle))) return false;
        f.Way++;
        f.Index++;
        return true;
    }
}
