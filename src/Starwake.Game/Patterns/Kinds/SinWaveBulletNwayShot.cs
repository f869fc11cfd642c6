using System.Collections;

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

    public override void Shot() => StartFiring(ShotRoutine());

    private IEnumerator ShotRoutine()
    {
        if (_BulletNum <= 0 || _BulletSpeed <= 0f || _WayNum <= 0)
        {
            Warn(ShotWarnings.B);
            yield break;
        }
        if (_Shooting) yield break;
        _Shooting = true;
        int wayIndex = 0;
        for (int i = 0; i < _BulletNum; i++)
        {
            if (wayIndex >= _WayNum)
            {
                wayIndex = 0;
                if (_NextLineDelay > 0f) yield return WaitFor(_NextLineDelay);
            }
            float baseAngle = ShotUtil.GetLineBaseAngle(_CenterAngle, _WayNum, _BetweenAngle);
            float angle = ShotUtil.GetShiftedAngle(wayIndex, baseAngle, _BetweenAngle);
            if (!Fire(_BulletSpeed, angle, wave: true, waveSpeed: _WaveSpeed, waveRangeSize: _WaveRangeSize)) break;
            wayIndex++;
        }
        FinishedShot();
    }
}
