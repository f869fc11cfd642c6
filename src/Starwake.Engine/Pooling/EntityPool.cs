namespace Starwake.Engine.Pooling;

/// <summary>
/// Reuses entities built from templates: <see cref="Spawn"/> takes the most recently recycled instance of the
/// template when there is one, else instantiates; <see cref="Recycle"/> deactivates an instance for reuse.
/// <see cref="Prepare"/> builds instances ahead of need (while loading), which <see cref="World.Instantiate"/> then
/// takes instead of building.
/// </summary>
public sealed class EntityPool
{
    private readonly World _world;
    private readonly Dictionary<EntityTemplate, Stack<Entity>> _free = new(ReferenceEqualityComparer.Instance);

    private readonly Dictionary<EntityTemplate, Prepared> _prepared = new(ReferenceEqualityComparer.Instance);

    // Made with room for the bodies of any pooled tree, so the first reuse of one grows nothing.
    private readonly List<Physics.Rigidbody2D> _bodies = new(8);
    private readonly List<Component> _prepareComponents = new();

    // Instances of one template built ahead, and how often an instantiation found none left.
    private sealed class Prepared(int capacity)
    {
        public readonly Stack<Entity> Ready = new(capacity);
        public int Shortfall;
    }

    internal EntityPool(World world) => _world = world;

    /// <summary>
    /// Builds instances of <paramref name="template"/> until <paramref name="count"/> wait (prepared, or recycled
    /// and waiting in the pool), the prepared ones outside every scene: detached and never activated, exactly what
    /// building the template gives, so an instantiation that takes one instead of building plays the same (no hook
    /// runs, no random draw is made, nothing joins a hierarchy until then). Its free list is made with room for as many, so their first recycling allocates nothing either. For
    /// loading, where building costs no play frame.
    /// </summary>
    public void Prepare(EntityTemplate template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_prepared.TryGetValue(template, out var p)) _prepared[template] = p = new Prepared(count);
        while (p.Ready.Count + FreeCount(template) < count)
        {
            var e = template.Build(_world);
            _prepareComponents.Clear();
            e.GetComponentsInChildren(true, _prepareComponents);
            foreach (var c in _prepareComponents) _world.Guard(c, static (x, _) => x.Prepare(), null);
            _prepareComponents.Clear();
            p.Ready.Push(e);
        }
        if (!_free.TryGetValue(template, out var stack)) _free[template] = new Stack<Entity>(count);
        else stack.EnsureCapacity(count);
    }

    /// <summary>Prepared instances of the template not yet taken.</summary>
    public int PreparedCount(EntityTemplate template) => _prepared.TryGetValue(template, out var p) ? p.Ready.Count : 0;

    /// <summary>Instantiations of a prepared template that found no prepared instance left and built one (0 when the preparation was enough).</summary>
    public int Shortfall(EntityTemplate template) => _prepared.TryGetValue(template, out var p) ? p.Shortfall : 0;

    /// <summary>A prepared instance of the template, or null (none prepared, or all taken).</summary>
    internal Entity? TakePrepared(EntityTemplate template)
    {
        if (!_prepared.TryGetValue(template, out var p)) return null;
        if (p.Ready.Count > 0) return p.Ready.Pop();
        p.Shortfall++;
        return null;
    }

    /// <summary>Number of recycled instances of the template waiting for reuse.</summary>
    public int FreeCount(EntityTemplate template) => _free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>
    /// An active instance at world <paramref name="position"/>, rotation zero, child of <paramref name="parent"/>.
    /// Its <c>OnEnable</c> runs inside this call, after it is placed. A reused instance starts at rest, as a new one
    /// does: its bodies keep no velocity or pending force from their last life (a replay in a fresh world, which
    /// makes new instances where a longer session reuses old ones, plays the same).
    /// </summary>
    public Entity Spawn(EntityTemplate template, Vec3 position, Entity? parent)
    {
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var e = stack.Pop();
                if (e.IsDestroyed || e.DestroyQueued) continue;
                e.InPool = false;
                if (e.Parent != parent) e.LinkParent(parent, true);
                e.Position = position;
                e.EulerAngles = Vec3.Zero;
                _bodies.Clear();
                e.GetComponentsInChildren(true, _bodies);
                foreach (var body in _bodies) body.ResetMotion();
                _bodies.Clear();
                if (e.ActiveSelf) _world.Propagate(e, Entity.ParentActiveFor(e));
                else e.SetActive(true);
                return e;
            }
        }
        return _world.Instantiate(template, position, Vec3.Zero, parent);
    }

    /// <summary>Deactivates the instance and keeps it for the next <see cref="Spawn"/> of its template.</summary>
    public void Recycle(Entity e)
    {
        if (e.IsDestroyed) return;
        e.SetActive(false);
        if (e.Template == null || e.InPool) return;
        e.InPool = true;
        if (!_free.TryGetValue(e.Template, out var stack)) _free[e.Template] = stack = new Stack<Entity>();
        stack.Push(e);
    }

    /// <summary>True while the instance waits in the pool.</summary>
    public bool IsPooled(Entity e) => e.InPool;
}
