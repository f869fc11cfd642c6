using Starwake.Engine;
using Starwake.Game.Enemies;

namespace Starwake.Game.Tests.Waves;

/// <summary>
/// A simple pilot for headless runs: each frame it moves the ship at most 0.5 units sideways along the bottom,
/// toward the lowest enemy on screen, away from where enemy bullets (extrapolated from their last move) and
/// enemy bodies will be.
/// </summary>
internal sealed class SteeringBot
{
    private readonly Dictionary<Entity, Vec3> _last = new();

    public void Steer(World world, Entity ship)
    {
        if (!ship.ActiveSelf) return;
        var me = ship.Position;
        float targetX = 0f;
        float lowest = float.MaxValue;
        var enemies = world.FindComponents<EnemyController>();
        foreach (var enemy in enemies)
        {
            var p = enemy.Entity.Position;
            if (p.Y < -2.5f || p.Y > 5f || MathF.Abs(p.X) > 2.8f) continue;
            if (p.Y < lowest) { lowest = p.Y; targetX = p.X; }
        }
        var bullets = world.FindAllWithTag("EnemyBullet");
        float best = me.X, bestCost = float.MaxValue;
        for (float x = -2.5f; x <= 2.5f; x += 0.1f)
        {
            if (MathF.Abs(x - me.X) > 0.5f) continue;
            float cost = MathF.Abs(x - targetX) * 0.4f;
            foreach (var b in bullets)
            {
                var p = b.Position;
                var v = _last.TryGetValue(b, out var q) ? (p - q) * 60f : new Vec3(0f, -2f, 0f);
                for (float t = 0f; t <= 1.2f; t += 0.1f)
                {
                    var f = p + v * t;
                    float d = MathF.Sqrt((f.X - x) * (f.X - x) + (f.Y - me.Y) * (f.Y - me.Y));
                    if (d < 0.75f) cost += (0.75f - d) * 40f / (1f + t);
                }
            }
            foreach (var enemy in enemies)
            {
                var p = enemy.Entity.Position;
                float d = MathF.Sqrt((p.X - x) * (p.X - x) + (p.Y - me.Y) * (p.Y - me.Y));
                if (d < 1.2f) cost += (1.2f - d) * 60f;
            }
            if (cost < bestCost) { bestCost = cost; best = x; }
        }
        _last.Clear();
        foreach (var b in bullets) _last[b] = b.Position;
        ship.Position = new Vec3(best, -4f, 0f);
    }
}
