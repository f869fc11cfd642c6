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

    public override void Shot() => StartFiring();

    private protected override bool BeginFiring(ShotFiring f) => BeginLines(f, _WayNum, _NextLineDelay);

    private protected override bool DelayBeforeBullet(ShotFiring f, out float seconds) => LineDelay(f, out seconds);

    private protected override bool FireBullet(ShotFiring f)
    {
        float baseAngle = ShotUtil.GetLineBaseAngle(_CenterAngle, _WayNum, _BetweenAngle);
        if (!Fire(_BulletSpeed, ShotUtil.GetShiftedAngle(f.Way, baseAngle, _BetweenAngle))) return false;
        f.Way++;
        f.Index++;
        return true;
    }
}
