using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Content;

namespace Starwake.Game.Player;

/// <summary>
/// The enemies the aim power-up may steer at: those inside the visible field. Gathered at most once a frame, and
/// only in frames where some bolt needs a new target; every bolt keeps its own target until it is lost or leaves
/// the view. Allocates nothing once its lists have grown. One per world.
/// </summary>
internal sealed class AimTargets
{
    private readonly World _world;
    private readonly List<Collider2D> _hits = new(32);
    private readonly List<Entity> _inView = new(32);
    private int _frame = -1;
    private readonly int _mask;

    // The mask of what it looks for is worked out here, once per world (a look-up by name makes a list of names).
    private AimTargets(World world)
    {
        _world = world;
        _mask = Physics2D.Of(world).Layers.GetMask(ShipLayers.Enemy) | (1 << ShipLayers.Layer(world, ShipLayers.Default));
    }

    public static AimTargets Of(World world) => world.GetService(static w => new AimTargets(w));

    /// <summary>True while <paramref name="enemy"/> is an enemy in play inside the visible field.</summary>
    public bool IsValid(Entity? enemy)
    {
        if (enemy == null || enemy.IsDestroyed || !enemy.ActiveInHierarchy || enemy.Tag != PlaneController.EnemyTag) return false;
        var cam = Camera.Of(_world);
        Vec2 min = cam.ViewMin, max = cam.ViewMax;
        var p = enemy.Position;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>The enemy in view nearest to <paramref name="from"/>, or null when no enemy is in view.</summary>
    public Entity? Nearest(Vec3 from)
    {
        Refresh();
        Entity? best = null;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < _inView.Count; i++)
        {
            var e = _inView[i];
            if (!IsValid(e)) continue; // shot down earlier in this frame
            float d = (e.Position - from).LengthSquared;
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    private void Refresh()
    {
        int frame = _world.Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        var cam = Camera.Of(_world);
        Vec2 min = cam.ViewMin, max = cam.ViewMax;
        Vec2 centre = new((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f);
        float radius = Vec2.Distance(min, max) * 0.5f;
        _hits.Clear();
        _inView.Clear();
        Physics2D.Of(_world).OverlapCircleAll(centre, radius, _mask, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            var e = _hits[i].Entity;
            if (IsValid(e) && !_inView.Contains(e)) _inView.Add(e);
        }
        _hits.Clear();
    }
}
