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

    public override void Shot() => StartFiring(FireLines(_WayNum, _NextLineDelay, (_, way) =>
    {
        float angle = ShotUtil.GetShiftedAngle(way, ShotUtil.GetLineBaseAngle(_CenterAngle, _WayNum, _BetweenAngle), _BetweenAngle);
        return Fire(_BulletSpeed, angle, wave: true, waveSpeed: _WaveSpeed, waveRangeSize: _WaveRangeSize);
    }));
}
