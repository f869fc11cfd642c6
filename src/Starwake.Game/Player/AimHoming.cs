using Starwake.Engine;
using Starwake.Game.Session;

namespace Starwake.Game.Player;

/// <summary>
/// The aim power-up's rule for player bullets: while it is on, a player bullet turns its up direction toward the
/// nearest enemy in view and flies straight at it at 7.5 units per second, stopping on it. Each bolt keeps its target
/// until that enemy is lost or leaves the view, then picks the nearest one again; with no enemy in view it flies on
/// straight. The bullet-pattern movement calls <see cref="TryStep"/> in place of its final move.
/// </summary>
public static class AimHoming
{
    /// <summary>World units per second of a homing player bullet.</summary>
    public const float Speed = 7.5f;

    /// <summary>True when the ship of <paramref name="world"/> has the aim power-up on.</summary>
    public static bool IsOn(World world) => GameSession.Of(world).Ship is { isAim: true } ship && ship.IsAttached;

    /// <summary>
    /// The homing move of one frame for <paramref name="bullet"/> (<paramref name="dt"/>: the pattern clock's frame
    /// time). Returns false, changing nothing, when the rule does not apply: the bullet is not a player bullet, the aim
    /// power-up is off, or no enemy is in view; the bullet then moves as usual.
    /// </summary>
    public static bool TryStep(Entity bullet, float dt)
    {
        if (bullet.Tag != PlaneController.PlayerBulletTag || !IsOn(bullet.World)) return false;
        var targets = AimTargets.Of(bullet.World);
        var bolt = bullet.GetComponent<BulletController>();
        var enemy = bolt?.AimTarget;
        if (!targets.IsValid(enemy))
        {
            enemy = targets.Nearest(bullet.Position);
            if (bolt != null) bolt.AimTarget = enemy;
        }
        if (enemy == null) return false;
        Vec3 b = bullet.Position, e = enemy.Position;
        float angle = TinhGoc(b.XY, e.XY) + 90f;
        // The turn is a shortest-way rotation lasting one frame: it is complete when the next frame starts.
        bullet.LocalEulerAngles = new Vec3(0f, 0f, angle);
        Vec3 d = e - b;
        float distance = d.Length;
        if (!(distance > 1e-6f)) return true;
        float t = Mathf.Clamp01(Speed / distance * dt);
        bullet.Position = b + d * t;
        return true;
    }

    /// <summary>
    /// Signed angle in degrees of <paramref name="a"/> − <paramref name="c"/> from the +x axis: the unsigned angle,
    /// negated when a lies below c; 0 for a vector shorter than 1e−15.
    /// </summary>
    public static float TinhGoc(Vec2 a, Vec2 c)
    {
        double vx = (double)a.X - c.X, vy = (double)a.Y - c.Y;
        double len = Math.Sqrt(vx * vx + vy * vy);
        if (len < 1e-15) return 0f;
        double cos = Math.Clamp(vx / len, -1.0, 1.0);
        double deg = Math.Acos(cos) * (180.0 / Math.PI);
        return (float)(a.Y < c.Y ? -deg : deg);
    }
}
