namespace Starwake.Game.Patterns;

/// <summary>Fans as <see cref="NwayShot"/>, each line turned a further <see cref="_ShiftAngle"/>.</summary>
public class SpiralNwayShot : BaseShot
{
    public int _WayNum = 5;
    public float _StartAngle = 180f;
    public float _ShiftAngle = 5f;
    public float _BetweenAngle = 10f;
    public float _NextLineDelay = 0.2f;

    public override void Shot() => StartFiring(FireLines(_WayNum, _NextLineDelay, (i, way) =>
    {
        float centre = _StartAngle + _ShiftAngle * (i / _WayNum);
        return Fire(_BulletSpeed, ShotUtil.GetShiftedAngle(way, ShotUtil.GetLineBaseAngle(centre, _WayNum, _BetweenAngle), _BetweenAngle));
    }));
}
