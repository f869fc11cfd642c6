using System.Collections;

namespace Starwake.Game.Patterns;

/// <summary>Fans of <see cref="_WayNum"/> bullets about a centre angle, one line per frame, lines a delay apart.</summary>
public class NwayShot : BaseShot
{
    /// <summary>Bullets per line (the fan's width).</summary>
    public int _WayNum = 5;

    /// <summary>Direction of the fan's centre, degrees.</summary>
    public float _CenterAngle = 180f;

    /// <summary>Angle between neighbouring bullets of a line, degrees.</summary>
    public float _BetweenAngle = 10f;

    /// <summary>Pause between lines, seconds.</summary>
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
            if (!Fire(_BulletSpeed, ShotUtil.GetShiftedAngle(wayIndex, baseAngle, _BetweenAngle))) break;
            wayIndex++;
        }
        FinishedShot();
    }
}
