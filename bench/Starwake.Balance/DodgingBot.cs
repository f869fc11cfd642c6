using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Game.Enemies;
using Starwake.Game.Player;

namespace Starwake.Balance;

/// <summary>
/// A pilot that plays like an attentive player: it sees the field a reaction time late, moves no faster than a hand
/// drags, and steers to the reachable spot where the bullets, bodies and burning beams it saw will be furthest away,
/// preferring to sit low and under the enemy it is shooting at.
/// </summary>
/// <remarks>
/// Deterministic: it reads entities in the world's own order and draws no random numbers, so a seed gives one run.
/// </remarks>
public sealed class DodgingBot
{
    /// <summary>How late the bot sees the field, in frames of 1/60 s (about a player's reaction time).</summary>
    public int ReactionFrames { get; init; } = 9;

    /// <summary>Fastest the ship is moved, world units per second (the field is 5.6 wide).</summary>
    public float MaxSpeed { get; init; } = 6f;

    /// <summary>How far ahead the bot predicts where bullets will be, seconds.</summary>
    public float Horizon { get; init; } = 0.6f;

    private const float Dt = 1f / 60f;
    private const float ShipRadius = 0.28f;
    private const float Margin = 0.12f;
    private const float BodyRadius = 0.55f;
    private const float BeamRadius = 0.14f, BeamStep = 0.25f;
    private const float MinX = -2.3f, MaxX = 2.3f, MinY = -4.25f, MaxY = -0.5f, HomeY = -3.6f;

    private readonly record struct Seen(float X, float Y, float Vx, float Vy, float R);

    private readonly Queue<Seen[]> _frames = new();
    private readonly Dictionary<Entity, Vec2> _last = new();
    private readonly List<Seen> _scratch = new();
    private readonly List<Seen> _near = new();
    private float _aimX;
    private Vec2 _goal;
    private int _plan;

    /// <summary>Moves the ship one frame's worth toward the spot it judged safest (re-judged every few frames).</summary>
    public void Steer(World world, Entity ship)
    {
        Observe(world);
        if (!ship.ActiveSelf) return;
        var me = ship.Position.XY;
        if (_plan-- <= 0 || _frames.Count <= ReactionFrames)
        {
            _plan = 2;
            _goal = Plan(me);
        }
        var step = _goal - me;
        float len = MathF.Sqrt(step.X * step.X + step.Y * step.Y);
        float max = MaxSpeed * Dt;
        if (len > max) step = step * (max / len);
        ship.Position = new Vec3(Math.Clamp(me.X + step.X, MinX, MaxX), Math.Clamp(me.Y + step.Y, MinY, MaxY), 0f);
    }

    private void Observe(World world)
    {
        _scratch.Clear();
        var bullets = world.FindAllWithTag("EnemyBullet");
        var enemies = world.FindComponents<EnemyController>();
        foreach (var b in bullets)
        {
            if (!b.ActiveInHierarchy) continue;
            var p = b.Position.XY;
            var v = _last.TryGetValue(b, out var q) && Near(p, q) ? (p - q) * (1f / Dt) : new Vec2(0f, -3f);
            float r = b.GetComponent<CircleCollider2D>()?.Radius ?? 0.12f;
            _scratch.Add(new Seen(p.X, p.Y, v.X, v.Y, r * MathF.Max(b.LossyScale.X, b.LossyScale.Y)));
        }
        float lowest = float.MaxValue;
        float aim = _aimX;
        foreach (var enemy in enemies)
        {
            var e = enemy.Entity;
            var p = e.Position.XY;
            if (p.Y > 5f || MathF.Abs(p.X) > 2.8f) continue;
            var v = _last.TryGetValue(e, out var q) && Near(p, q) ? (p - q) * (1f / Dt) : Vec2.Zero;
            _scratch.Add(new Seen(p.X, p.Y, v.X, v.Y, BodyRadius));
            AddBeam(e, v);
            if (p.Y > -2.5f && p.Y < lowest) { lowest = p.Y; aim = p.X; }
        }
        _aimX = aim;
        _last.Clear();
        foreach (var b in bullets) _last[b] = b.Position.XY;
        foreach (var enemy in enemies) _last[enemy.Entity] = enemy.Entity.Position.XY;
        _frames.Enqueue(_scratch.ToArray());
        while (_frames.Count > ReactionFrames + 1) _frames.Dequeue();
    }

    // A gunship's beam, while it burns, is a column below its muzzle that moves with the gunship: seen as a row of
    // small circles down to the bottom of the field, as a player sees the beam and keeps out from under it.
    private void AddBeam(Entity enemy, Vec2 velocity)
    {
        var beam = enemy.GetComponentInChildren<LaserBeam>(false);
        if (beam == null || !beam.LaserOn) return;
        var muzzle = (beam.rayBeginPos ?? beam.Entity).Position.XY;
        for (float y = muzzle.Y; y > MinY - 0.6f; y -= BeamStep)
            _scratch.Add(new Seen(muzzle.X, y, velocity.X, 0f, BeamRadius));
    }

    private static bool Near(Vec2 a, Vec2 b) => MathF.Abs(a.X - b.X) < 0.5f && MathF.Abs(a.Y - b.Y) < 0.5f;

    private Vec2 Plan(Vec2 me)
    {
        // What the bot "sees" now is the oldest frame it keeps: the field a reaction time ago.
        var seen = _frames.Peek();
        float late = (_frames.Count - 1) * Dt;
        float reach = MaxSpeed * Horizon;
        _near.Clear();
        foreach (var s in seen)
        {
            float px = s.X + s.Vx * late, py = s.Y + s.Vy * late;
            float travel = MathF.Sqrt(s.Vx * s.Vx + s.Vy * s.Vy) * Horizon;
            float dx = px - me.X, dy = py - me.Y;
            float lim = reach + travel + s.R + ShipRadius + Margin;
            if (dx * dx + dy * dy < lim * lim) _near.Add(s with { X = px, Y = py });
        }
        Vec2 best = me;
        float bestCost = float.MaxValue;
        const int n = 7;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                var c = new Vec2(
                    Math.Clamp(me.X + (i - n / 2) * reach / (n / 2) * 0.5f, MinX, MaxX),
                    Math.Clamp(me.Y + (j - n / 2) * reach / (n / 2) * 0.5f, MinY, MaxY));
                float cost = Danger(me, c) + MathF.Abs(c.X - _aimX) * 0.3f + MathF.Abs(c.Y - HomeY) * 0.15f;
                if (cost < bestCost) { bestCost = cost; best = c; }
            }
        return best;
    }

    /// <summary>How close the seen objects come to a ship that moves from <paramref name="from"/> to <paramref name="to"/> at full speed and stays.</summary>
    private float Danger(Vec2 from, Vec2 to)
    {
        var d = to - from;
        float dist = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        float arrive = dist / MaxSpeed;
        float cost = 0f;
        for (float t = 0f; t <= Horizon; t += 0.05f)
        {
            float k = arrive <= 0f ? 1f : MathF.Min(1f, t / arrive);
            float sx = from.X + d.X * k, sy = from.Y + d.Y * k;
            float weight = 1f / (1f + t * 3f);
            foreach (var s in _near)
            {
                float bx = s.X + s.Vx * t - sx, by = s.Y + s.Vy * t - sy;
                float lim = s.R + ShipRadius + Margin;
                float dd = bx * bx + by * by;
                if (dd < lim * lim * 4f)
                {
                    float gap = MathF.Sqrt(dd) - lim;
                    cost += gap < 0f ? 100f * weight : (lim - gap) * 4f * weight;
                }
            }
        }
        return cost;
    }
}
