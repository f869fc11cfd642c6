namespace Starwake.Engine;

public sealed partial class World
{
    /// <summary>
    /// Recomputes active-in-hierarchy for <paramref name="e"/>'s subtree and runs the hooks of every change, parents
    /// first. An activation first marks the whole subtree active and only then runs its hooks, so every OnEnable of
    /// one activation already sees the entities that activation turns on (a parent may start a child's routines).
    /// </summary>
    internal void Propagate(Entity e, bool parentActive)
    {
        bool now = parentActive && e.ActiveSelf && !e.IsDestroyed;
        if (now && !e.ActiveInHierarchyCached)
        {
            Activate(e);
            return;
        }
        if (now != e.ActiveInHierarchyCached)
        {
            e.ActiveInHierarchyCached = now;
            var comps = RentComponents(e);
            foreach (var c in comps)
            {
                if (e.ActiveInHierarchyCached != now) break; // a hook flipped it back
                if (now) ActivateComponent(c);
                else DeactivateComponent(c);
            }
            ReturnComponents(comps);
        }
        if (e.ChildCount == 0) return;
        var kids = RentChildren(e);
        foreach (var ch in kids)
            if (ch.Parent == e) Propagate(ch, e.ActiveInHierarchyCached);
        ReturnChildren(kids);
    }

    private void Activate(Entity e)
    {
        var changed = _activationBuffers.Count > 0 ? _activationBuffers.Pop() : new List<Entity>(ScratchCapacity);
        MarkActive(e, changed);
        foreach (var x in changed)
        {
            // A hook of this activation may have switched the entity off again; its deactivation ran already.
            if (!x.ActiveInHierarchyCached || x.IsDestroyed) continue;
            var comps = RentComponents(x);
            foreach (var c in comps)
            {
                if (!x.ActiveInHierarchyCached) break; // a hook flipped it back
                ActivateComponent(c);
            }
            ReturnComponents(comps);
        }
        changed.Clear();
        _activationBuffers.Push(changed);
    }

    // Pre-order, so the hooks run parents first and siblings in order, as before.
    private static void MarkActive(Entity e, List<Entity> changed)
    {
        if (!e.ActiveInHierarchyCached)
        {
            e.ActiveInHierarchyCached = true;
            changed.Add(e);
        }
        for (int i = 0; i < e.ChildCount; i++)
        {
            var ch = e.GetChild(i);
            if (ch.ActiveSelf && !ch.IsDestroyed) MarkActive(ch, changed);
        }
    }

    /// <summary>Awake (once) then OnEnable, for a component whose entity is active in the hierarchy.</summary>
    internal void ActivateComponent(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static (x, _) => x.Awake(), null);
            if (!c.Entity.ActiveInHierarchyCached) return;
        }
        if (c.Enabled) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        if (c.TypeInfo.HasUpdate && c.UpdateSlot < 0) { c.UpdateSlot = _updaters.Count; _updaters.Add(c); }
        if (c.TypeInfo.HasFixedUpdate && c.FixedSlot < 0) { c.FixedSlot = _fixedUpdaters.Count; _fixedUpdaters.Add(c); }
        if (!c.Started && !c.StartQueued) { c.StartQueued = true; _startQueue.Enqueue(c); }
        Guard(c, static (x, _) => x.OnEnable(), null);
    }

    private void DeactivateComponent(Component c)
    {
        Routines.StopAll(c);
        DisableComponent(c);
    }

    internal void DisableComponent(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        if (c.UpdateSlot >= 0) { _updaters[c.UpdateSlot] = null; c.UpdateSlot = -1; _updaterHoles++; }
        if (c.FixedSlot >= 0) { _fixedUpdaters[c.FixedSlot] = null; c.FixedSlot = -1; _fixedHoles++; }
        Guard(c, static (x, _) => x.OnDisable(), null);
    }

    /// <summary>Runs a hook; an exception is logged (or rethrown in tests) and the frame goes on.</summary>
    internal void Guard(Component c, Action<Component, object?> hook, object? arg)
    {
        if (RethrowHookExceptions) { hook(c, arg); return; }
        try { hook(c, arg); }
        catch (Exception ex) { Log.Error($"{c.GetType().Name} on '{c.Entity.Name}': {ex}"); }
    }

    /// <summary>Runs an engine callback with the same exception policy as component hooks.</summary>
    public void GuardCall(Action action, string what)
    {
        if (RethrowHookExceptions) { action(); return; }
        try { action(); }
        catch (Exception ex) { Log.Error($"{what}: {ex}"); }
    }

    // --- the frame ---------------------------------------------------------------------

    /// <summary>
    /// Advances one frame by <paramref name="unscaledDeltaTime"/> seconds of real time: dispatcher → input →
    /// physics steps → Start → Update → routines → delayed calls → tweens → particles → destroys → draw list.
    /// </summary>
    public void Step(float unscaledDeltaTime)
    {
        Time.BeginFrame(unscaledDeltaTime);
        Dispatcher.Drain(RethrowHookExceptions ? null : _logPostedFailure ??= ex => Log.Error($"posted action: {ex}"));
        Input.BeginFrame();
        RunPhase(FramePhase.EarlyUpdate);

        RunStarts(); // Start precedes a component's first FixedUpdate as well as its first Update
        int steps = 0;
        Time.Accumulator += Time.DeltaTimeD;
        while (Time.Accumulator >= Time.FixedDeltaTimeD - 1e-9 && Time.TimeScale > 0f)
        {
            if (steps >= MaxPhysicsStepsPerFrame) { Time.Accumulator = 0; break; }
            Time.Accumulator -= Time.FixedDeltaTimeD;
            Time.InFixedStep = true;
            RunList(_fixedUpdaters, ref _fixedHoles, fixedStep: true);
            RunPhase(FramePhase.PhysicsStep);
            Time.InFixedStep = false;
            steps++;
        }
        LastPhysicsSteps = steps;

        RunStarts();
        RunList(_updaters, ref _updaterHoles, fixedStep: false);
        RunPhase(FramePhase.LateUpdate);
        Routines.Tick();
        Invokes.Tick();
        Tweens.Tick();
        RunPhase(FramePhase.Simulation);
        FlushDestroys();
        Scenes.Tick();
        FlushDestroys();
        RunPhase(FramePhase.Render);
    }

    private Action<Exception>? _logPostedFailure;

    private static readonly string[] PhaseNames = Enum.GetNames<FramePhase>();

    private void RunPhase(FramePhase phase)
    {
        _runningSystems = true;
        try
        {
            foreach (var s in _systems)
                if (s.Phase == phase) GuardCall(s.Run, PhaseNames[(int)phase]);
        }
        finally
        {
            _runningSystems = false;
        }
        // A service first used inside a system registers itself only now, so the list never changes mid-loop.
        if (_pendingSystems.Count > 0)
        {
            foreach (var p in _pendingSystems) RegisterSystem(p.Phase, p.Run, p.Order);
            _pendingSystems.Clear();
        }
    }

    private void RunStarts()
    {
        int n = _startQueue.Count + 1024; // bound: Start hooks that spawn more start them too, but never loop forever
        while (_startQueue.Count > 0 && n-- > 0)
        {
            var c = _startQueue.Dequeue();
            c.StartQueued = false;
            if (c.Started || !c.IsAttached || c.Entity.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // re-queued by its next OnEnable
            c.Started = true;
            Guard(c, static (x, _) => x.Start(), null);
        }
    }

    private void RunList(List<Component?> list, ref int holes, bool fixedStep)
    {
        int count = list.Count; // components enabled during the loop wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.Started) continue;
            if (fixedStep) Guard(c, static (x, _) => x.FixedUpdate(), null);
            else Guard(c, static (x, _) => x.Update(), null);
        }
        if (holes > 0) Compact(list, ref holes, fixedStep);
    }

    private static void Compact(List<Component?> list, ref int holes, bool fixedStep)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            list[w] = c;
            if (fixedStep) c.FixedSlot = w; else c.UpdateSlot = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var e = _destroyQueue[i];
            if (e.IsDestroyed) continue;
            DestroyNow(e);
        }
        _destroyQueue.Clear();
    }

    /// <summary>Destroys at once: OnDisable, OnDestroy for every awoken component of the subtree, unlink.</summary>
    internal void DestroyNow(Entity e)
    {
        if (e.IsDestroyed) return;
        e.IsDestroyed = true;
        if (e.ActiveInHierarchyCached) Propagate(e, false);
        MarkDestroyed(e);
        if (e.Parent != null) e.Parent.RemoveChildLink(e);
        else e.RootScene?.RemoveRoot(e);
    }

    private void MarkDestroyed(Entity e)
    {
        e.IsDestroyed = true;
        foreach (var c in e.Components)
        {
            Routines.StopAll(c);
            Invokes.Cancel(c, null);
            if (c.Awoken) Guard(c, static (x, _) => x.OnDestroy(), null);
        }
        Tweens.Kill(e);
        foreach (var ch in e.Children) MarkDestroyed(ch);
        e.ReleaseTransformSlot();
    }

    // Room in each scratch list for an entity's components, children or activated subtree: more than a game entity
    // has, so a list taken at a nesting depth for the first time with a larger entity than before does not grow.
    private const int ScratchCapacity = 32;

    /// <summary>
    /// Makes the scratch lists of <paramref name="depth"/> nested activations now (while loading): an activation whose
    /// hooks activate more (an enemy whose guns fire a bullet at once) takes one more of each, and the first such
    /// nesting in play then allocates nothing.
    /// </summary>
    public void ReserveNesting(int depth)
    {
        for (int i = _componentBuffers.Count; i < depth; i++) _componentBuffers.Push(new List<Component>(ScratchCapacity));
        for (int i = _entityBuffers.Count; i < depth; i++) _entityBuffers.Push(new List<Entity>(ScratchCapacity));
        for (int i = _activationBuffers.Count; i < depth; i++) _activationBuffers.Push(new List<Entity>(ScratchCapacity));
        foreach (var l in _componentBuffers) l.EnsureCapacity(ScratchCapacity);
        foreach (var l in _entityBuffers) l.EnsureCapacity(ScratchCapacity);
        foreach (var l in _activationBuffers) l.EnsureCapacity(ScratchCapacity);
    }

    private List<Component> RentComponents(Entity e)
    {
        var l = _componentBuffers.Count > 0 ? _componentBuffers.Pop() : new List<Component>(ScratchCapacity);
        foreach (var c in e.Components) l.Add(c);
        return l;
    }

    private void ReturnComponents(List<Component> l) { l.Clear(); _componentBuffers.Push(l); }

    private List<Entity> RentChildren(Entity e)
    {
        var l = _entityBuffers.Count > 0 ? _entityBuffers.Pop() : new List<Entity>(ScratchCapacity);
        foreach (var c in e.Children) l.Add(c);
        return l;
    }

    private void ReturnChildren(List<Entity> l) { l.Clear(); _entityBuffers.Push(l); }
}
