using Starwake.Engine;
using Starwake.Game.Patterns;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Templates.Enemies;

// Wiring of the enemies' guns: patterns and their controller on the firing entity itself, added before the
// enemy component so that they are awake when the enemy starts them.
internal static class EnemyShots
{
    /// <summary>Seconds after which a stray enemy bullet returns to the pool if no edge took it.</summary>
    public const float AutoRelease = 9f;

    /// <summary>Configures <paramref name="shot"/> with its bullet and speed and adds it to <paramref name="e"/>.</summary>
    public static T Add<T>(Entity e, T shot, EntityTemplate bullet, float speed, int count = 1) where T : BaseShot
    {
        shot._BulletTemplate = bullet;
        shot._BulletSpeed = speed;
        shot._BulletNum = count;
        shot._UseAutoRelease = true;
        shot._AutoReleaseTime = AutoRelease;
        return e.AddComponent(shot);
    }

    /// <summary>A looping controller playing the given patterns with the pause after each.</summary>
    public static ShotController Controller(Entity e, bool atRandom, params (BaseShot Shot, float After)[] list)
    {
        var c = new ShotController { _Loop = true, _AtRandom = atRandom };
        foreach (var (shot, after) in list) c._ShotList.Add(new ShotInfo { _ShotObj = shot, _AfterDelay = after });
        return e.AddComponent(c);
    }
}
