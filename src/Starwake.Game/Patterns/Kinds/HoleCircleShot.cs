using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>A full circle at once, leaving out the positions inside a hole of <see cref="_HoleSize"/> degrees.</summary>
public class HoleCircleShot : BaseShot
{
    /// <summary>Centre of the hole, degrees (normalised to 0 … 360 at each firing).</summary>
    public float _HoleCenterAngle = 180f;

    /// <summary>Width of the hole, degrees.</summary>
    public float _HoleSize = 20f;

    public override void Shot()
    {
        if (_BulletNum <= 0 || _BulletSpeed <= 0f)
        {
            Warn(ShotWarnings.A);
            return;
        }
        _HoleCenterAngle = ShotUtil.Get360Angle(_HoleCenterAngle);
        float half = _HoleSize / 2f;
        float shift = 360f / _BulletNum;
        for (int i = 0; i < _BulletNum; i++)
        {
            float angle = shift * i;
            // Measured round the circle, so a hole about 0° also swallows the positions just below 360°.
            if (MathF.Abs(Mathf.DeltaAngle(_HoleCenterAngle, angle)) <= half) continue;
            if (!Fire(_BulletSpeed, angle)) break;
        }
        FinishedShot();
    }
}
