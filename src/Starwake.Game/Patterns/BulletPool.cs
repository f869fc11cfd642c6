using Starwake.Engine;
using Starwake.Game.Flow;

namespace Starwake.Game.Patterns;

/// <summary>
/// Keeps every bullet entity for reuse, keyed by its template: <see cref="GetEntity"/> hands out the most recently
/// created inactive instance (or makes a new one as a child of the pool's entity), <see cref="ReleaseEntity"/>
/// deactivates an instance for reuse. One per world, made on first use.
/// </summary>
public sealed class BulletPool : Component, IBulletRelease
{
    private readonly List<int> _keys = new();
    private readonly Dictionary<int, List<Entity>> _pool = new();
    private readonly Dictionary<int, FreeHeap> _free = new();
    private readonly Dictionary<EntityTemplate, int> _templateIds = new(ReferenceEqualityComparer.Instance);
    private long _nextSequence;

    /// <summary>The world's pool: the known one, else an existing one in the scene, else a new entity "BulletPool".</summary>
    public static BulletPool Of(World world) => WorldSingleton.Of(world, ref PatternWorld.Of(world).Pool);

    /// <summary>Template keys in the order they were first asked for (or reserved, see <see cref="BulletReserve"/>).</summary>
    public IReadOnlyList<int> Keys => _keys;

    public override void Awake()
    {
        WorldSingleton.Claim(this, ref PatternWorld.Of(World).Pool);
        if (World.TryGetService<BulletReserve>() is not { } reserve) return;
        int prepared = 0;
        foreach (var template in reserve.Templates) prepared += Reserve(template);
        Entity.ReserveChildren(Entity.ChildCount + prepared);
    }

    /// <summary>
    /// Makes the template's list and free heap now, with room for its prepared instances; returns how many there
    /// are, for the caller to make room for them as children of the pool's entity too.
    /// </summary>
    internal int Reserve(EntityTemplate template)
    {
        var list = ListOf(template, out int key);
        int prepared = World.Pool.PreparedCount(template);
        list.EnsureCapacity(list.Count + prepared);
        _free[key].EnsureCapacity(list.Count + prepared);
        return prepared;
    }

    // The template's list of instances (made on first need, with its free heap).
    private List<Entity> ListOf(EntityTemplate template, out int key)
    {
        key = KeyOf(template);
        if (_pool.TryGetValue(key, out var list)) return list;
        _keys.Add(key);
        _pool[key] = list = new List<Entity>();
        _free[key] = new FreeHeap();
        return list;
    }

    public override void OnDestroy() => WorldSingleton.Release(this, ref PatternWorld.Of(World).Pool);

    /// <summary>The key the pool files a template's instances under (stable for the pool's life).</summary>
    public int KeyOf(EntityTemplate template)
    {
        if (_templateIds.TryGetValue(template, out int id)) return id;
        id = _templateIds.Count + 1;
        _templateIds[template] = id;
        return id;
    }

    /// <summary>
    /// An active instance of <paramref name="template"/> at <paramref name="position"/> with Euler
    /// <paramref name="rotation"/>, or null when the template is missing. Reuses the most recently created inactive
    /// instance unless <paramref name="forceInstantiate"/>.
    /// </summary>
    public Entity? GetEntity(EntityTemplate? template, Vec3 position, Vec3 rotation, bool forceInstantiate = false)
    {
        if (template == null) return null;
        var list = ListOf(template, out int key);

        if (!forceInstantiate)
        {
            var heap = _free[key];
            while (heap.Count > 0)
            {
                var m = heap.Pop()!;
                m.InFree = false;
                var e = m.Entity;
                if (e.IsDestroyed || e.ActiveSelf) continue; // stale: destroyed or switched on by someone else
                e.Position = position;
                e.EulerAngles = rotation;
                e.SetActive(true);
                return e;
            }
        }

        var made = World.Instantiate(template, position, rotation, Entity);
        var member = made.GetComponent<BulletPoolMember>() ?? made.AddComponent(new BulletPoolMember());
        member.Pool = this;
        member.Key = key;
        member.Sequence = ++_nextSequence;
        list.Add(made);
        if (!made.ActiveSelf) MarkFree(member);
        return made;
    }

    /// <summary>Deactivates <paramref name="entity"/> for reuse, or destroys it when <paramref name="destroy"/> is set.</summary>
    public void ReleaseEntity(Entity? entity, bool destroy = false)
    {
        if (entity == null || entity.IsDestroyed) return;
        if (destroy)
        {
            entity.Destroy();
            return;
        }
        entity.SetActive(false);
        // Covers an entity already off in the hierarchy, whose own deactivation raised no hook.
        var m = entity.GetComponent<BulletPoolMember>();
        if (m != null && m.Pool == this) MarkFree(m);
    }

    void IBulletRelease.Release(Entity bullet) => ReleaseEntity(bullet, false);

    /// <summary>Instances of the template the pool holds (active or not).</summary>
    public int CountOf(EntityTemplate template) =>
        _templateIds.TryGetValue(template, out int k) && _pool.TryGetValue(k, out var l) ? l.Count : 0;

    /// <summary>The instances of the template in creation order.</summary>
    public IReadOnlyList<Entity> EntitiesOf(EntityTemplate template) =>
        _templateIds.TryGetValue(template, out int k) && _pool.TryGetValue(k, out var l) ? l : Array.Empty<Entity>();

    internal void MarkFree(BulletPoolMember m)
    {
        if (m.InFree || m.Entity.IsDestroyed || m.Entity.ActiveSelf) return;
        if (!_free.TryGetValue(m.Key, out var heap)) return;
        m.InFree = true;
        heap.Push(m);
    }

    internal void Forget(BulletPoolMember m)
    {
        // When the pool itself goes, its lists go with it: no need to pick them apart one by one.
        if (!Entity.IsDestroyed && _pool.TryGetValue(m.Key, out var list)) list.Remove(m.Entity);
        m.Pool = null;
    }
}
