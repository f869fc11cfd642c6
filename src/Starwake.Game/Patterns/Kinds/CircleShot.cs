namespace Starwake.Game.Patterns;

/// <summary>All bullets at once, evenly round a full circle: bullet i at i × 360 / n.</summary>
public class CircleShot : BaseShot
{
    public override void Shot()
    {
        if (_BulletNum <= 0 || _BulletSpeed <= 0f)
        {
            Warn(ShotWarnings.A);
            return;
        }
        float shift = 360f / _BulletNum;
        for (int i = 0; i < _BulletNum; i++)
            if (!Fire(_BulletSpeed, shift * i)) break;
        FinishedShot();
    }
}
