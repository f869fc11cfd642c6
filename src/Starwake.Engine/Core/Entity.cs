using System.Numerics;
using Starwake.Engine.Scenes;

namespace Starwake.Engine;

/// <summary>
/// A scene object: name, tag, layer, activation, transform, parent and ordered children, and components.
/// An entity made with <c>new Entity(world, name)</c> is detached: no hook runs until it is attached to a live
/// scene (directly or through its parent). <see cref="World.CreateEntity"/> makes a live one.
/// </summary>
public sealed partial class Entity
{
    private readonly List<Component> _components = new(2);
    private readonly List<Entity> _children = new(0);
    private int _childCount; // _children.Count, kept on the entity so a moved leaf does not touch the list
    private bool _activeSelf = true;
    internal bool ActiveInHierarchyCached;
    internal Scene? RootScene;
    private bool _destroyQueued;
    private int _layer;
    internal bool InPool;

    public Entity(World world, string name = "Entity")
    {
        World = world;
        Name = name;
        _transforms = world.Transforms;
        TransformSlot = _transforms.Allocate();
    }

    /// <summary>Destroy was called; the entity goes at the end of the frame.</summary>
    internal bool DestroyQueued
    {
        get => _destroyQueued;
        set
        {
            _destroyQueued = value;
            SetRowFlag(TransformStore.FlagDestroyQueued, value);
        }
    }

    public World World { get; }
    public string Name { get; set; }

    /// <summary>Exact, case-sensitive tag; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index, 0…31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            _layer = value;
            if (TransformSlot >= 0) _transforms.Rows[TransformSlot].Layer = (byte)((uint)value < Physics.PhysicsLayers.Count ? value : 0);
        }
    }

    /// <summary>The template this entity was built from (its pool key), if any.</summary>
    public EntityTemplate? Template { get; internal set; }

    public Entity? Parent { get; private set; }
    /// <summary>The children in order; <c>foreach</c> over it allocates nothing.</summary>
    public ListView<Entity> Children => new(_children);

    /// <summary>The components in the order they were added; <c>foreach</c> over it allocates nothing.</summary>
    public ListView<Component> Components => new(_components);
    public int ChildCount => _children.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> children (while loading), so a parent that play fills with pooled
    /// instances (a spawner, a pool's holder) does not grow its list in a play frame.
    /// </summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public Entity GetChild(int index) => _children[index];

    /// <summary>True after the entity was destroyed (end of the frame <see cref="Destroy"/> was called in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The entity's own activation flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and attached to a live scene.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyCached;

    /// <summary>True when this entity's root is in a live scene.</summary>
    public bool IsLive
    {
        get
        {
            Entity r = this;
            while (r.Parent != null) r = r.Parent;
            return r.RootScene != null && r.RootScene.IsLive;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        bool parentActive = Parent != null ? Parent.ActiveInHierarchyCached : RootScene is { IsLive: true };
        World.Propagate(this, parentActive);
    }

    /// <summary>Marks the entity for destruction at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Keeps this root entity (and its subtree) alive across scene changes.</summary>
    public void MarkSurviveSceneChange()
    {
        Entity r = this;
        while (r.Parent != null) r = r.Parent;
        World.Scenes.MoveToPersistent(r);
    }

    // --- hierarchy ------------------------------------------------------------------

    /// <summary>
    /// Re-parents the entity (null: to the active scene's root when the entity was live, else detached).
    /// Activation hooks run if its active-in-hierarchy state changes.
    /// </summary>
    public void SetParent(Entity? parent, bool worldPositionStays = true)
    {
        if (parent == Parent && (parent != null || RootScene != null)) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An entity cannot be its own ancestor.");
        Vec3 pos = Position;
        Vec3 rot = EulerAngles;
        bool wasLive = IsLive;
        LinkParent(parent, wasLive);
        if (worldPositionStays) { Position = pos; EulerAngles = rot; }
        World.Propagate(this, ParentActiveFor(this));
    }

    internal void LinkParent(Entity? parent, bool toActiveSceneWhenRoot)
    {
        if (Parent != null) Parent.RemoveChildLink(this);
        else RootScene?.RemoveRoot(this);
        TakePositionFromRow();
        Parent = parent;
        PutPositionInRow();
        SetRowFlag(TransformStore.FlagHasParent, parent != null);
        MarkTransformDirty();
        if (parent != null)
        {
            // A first child: the parent may have been moved through its row alone (see RowHoldsPosition), so what its
            // children add up from it is recomputed. Without children before, it has no subtree to mark.
            if (parent._childCount == 0)
            {
                parent.SetDirty((byte)(parent._dirty | DirtyChain));
                parent.SetRowFlag(TransformStore.FlagHasChildren, true);
            }
            parent._children.Add(this);
            parent._childCount = parent._children.Count;
        }
        else if (toActiveSceneWhenRoot) World.Scenes.ActiveScene.AddRootSilently(this);
    }

    internal void AttachToScene(Scene scene)
    {
        if (Parent != null) Parent.RemoveChildLink(this);
        else RootScene?.RemoveRoot(this);
        TakePositionFromRow();
        Parent = null;
        PutPositionInRow();
        SetRowFlag(TransformStore.FlagHasParent, false);
        MarkTransformDirty();
        scene.AddRootSilently(this);
    }

    internal void RemoveChildLink(Entity child)
    {
        _children.Remove(child);
        _childCount = _children.Count;
        if (_childCount == 0) SetRowFlag(TransformStore.FlagHasChildren, false);
    }

    private void SetRowFlag(byte flag, bool on)
    {
        if (TransformSlot < 0) return;
        ref byte f = ref _transforms.Rows[TransformSlot].Flags;
        f = on ? (byte)(f | flag) : (byte)(f & ~flag);
    }

    /// <summary>Gives the row back to the world (at destruction): the entity answers from its own fields from now on.</summary>
    internal void ReleaseTransformSlot()
    {
        if (TransformSlot < 0) return;
        // From now on the entity answers from its fields, a root's position too.
        if (Parent == null) _localPosition = _worldPosition = _transforms.Rows[TransformSlot].Position;
        _transforms.Release(TransformSlot);
        TransformSlot = -1;
    }

    internal static bool ParentActiveFor(Entity e) => e.Parent != null ? e.Parent.ActiveInHierarchyCached : e.RootScene is { IsLive: true };

    public int GetSiblingIndex() => Parent != null ? Parent._children.IndexOf(this) : RootScene?.RootList.IndexOf(this) ?? 0;

    /// <summary>Finds a direct or deeper child by name path ("a/b"), active or not.</summary>
    public Entity? FindChild(string path)
    {
        Entity? cur = this;
        int start = 0;
        while (true)
        {
            // One '/'-separated part at a time, compared in place (no split array per lookup).
            int end = path.IndexOf('/', start);
            var part = end < 0 ? path.AsSpan(start) : path.AsSpan(start, end - start);
            Entity? next = null;
            foreach (var c in cur!._children) if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next == null) return null;
            cur = next;
            if (end < 0) return cur;
            start = end + 1;
        }
    }

    /// <summary>Depth-first pre-order search of the subtree (self excluded) for a name.</summary>
    public Entity? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    // --- components -----------------------------------------------------------------

    /// <summary>Adds a component; on a live active entity its <c>Awake</c> and <c>OnEnable</c> run inside this call.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("Component already attached.");
        component.Attach(this);
        _components.Add(component);
        if (ActiveInHierarchyCached) World.ActivateComponent(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t) list.Add(t);
        return list;
    }

    /// <summary>First component of kind T on this entity or its descendants, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in _children)
        {
            var r = ch.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Every component of kind T on this entity and its descendants, depth-first pre-order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    /// <summary>Allocation-free form: appends to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached) return;
        foreach (var c in _components) if (c is T t) results.Add(t);
        foreach (var ch in _children) ch.GetComponentsInChildren(includeInactive, results);
    }

    /// <summary>First component of kind T on this entity or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Entity? e = this; e != null; e = e.Parent)
        {
            if (!includeInactive && !e.ActiveInHierarchyCached) continue;
            var c = e.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (Entity? e = this; e != null; e = e.Parent)
        {
            if (!includeInactive && !e.ActiveInHierarchyCached) continue;
            foreach (var c in e._components) if (c is T t) list.Add(t);
        }
        return list;
    }

    /// <summary>Stops the routines of every component on this entity.</summary>
    public void StopAllRoutines()
    {
        foreach (var c in _components) World.Routines.StopAll(c);
    }

    internal void SendTrigger(Physics.Collider2D other)
    {
        // Copy-free: a handler that adds a component appends, which the index loop tolerates.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.TypeInfo.HasTrigger && c.Enabled && c.Awoken && !IsDestroyed)
                World.Guard(c, static (x, o) => x.OnTriggerEnter((Physics.Collider2D)o!), other);
        }
    }

    public override string ToString() => Name;
}
