namespace Starwake.Game.Patterns;

/// <summary>Fans as <see cref="NwayShot"/> whose bullets weave to and fro in flight.</summary>
public class SinWaveBulletNwayShot : BaseShot
{
    public int _WayNum = 5;
    public float _CenterAngle = 180f;

    /// <summary>Full width of a bullet's weave, degrees.</summary>
    public float _WaveRangeSize = 40f;

    /// <summary>Weave rate (the sine advances <c>_WaveSpeed / 100</c> radians per frame).</summary>
    public float _WaveSpeed = 10f;

    public float _BetweenAngle = 10f;
    public float _NextLineDelay = 0.1f;

    public override void Shot() => StartFiring();

    private protected override bool BeginFiring(ShotFiring f) => BeginLines(f, _WayNum, _NextLineDelay);

    private protected override bool DelayBeforeBullet(ShotFiring f, out float seconds) => LineDelay(f, out seconds);

    private protected override bool FireBullet(ShotFiring f)
    {
        float angle = ShotUtil.GetShiftedAngle(f.Way, ShotUtil.GetLineBaseAngle(_CenterAngle, _WayNum, _BetweenAngle), _BetweenAngle);
        if (!Fire(_BulletSpeed, angle, wave: true, waveSpeed: _WaveSpeed, waveRangeSize: _WaveRangeSize)) return false;
        f.Way++;
        f.Index++;
        return true;
    }
}
