using Starwake.Engine.Routines;

namespace Starwake.Engine;

/// <summary>
/// Behaviour attached to an <see cref="Entity"/>. Hooks run at fixed moments of the frame:
/// <see cref="Awake"/> once at first activation, <see cref="OnEnable"/> each time the entity becomes active
/// in the hierarchy, <see cref="Start"/> once before the first <see cref="Update"/>, then <see cref="Update"/> per frame,
/// <see cref="FixedUpdate"/> per physics step, <see cref="OnTriggerEnter"/> per contact begin,
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private Entity? _entity;
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal List<Routine>? Routines;
    internal readonly ComponentTypeInfo TypeInfo;

    protected Component() => TypeInfo = ComponentTypeInfo.Of(GetType());

    /// <summary>The entity this component is attached to.</summary>
    public Entity Entity => _entity ?? throw new InvalidOperationException("Component is not attached to an entity.");

    /// <summary>The world the entity lives in.</summary>
    public World World => Entity.World;

    /// <summary>True once attached to an entity.</summary>
    public bool IsAttached => _entity != null;

    /// <summary>Scaled clock of the world.</summary>
    public Time Time => Entity.World.Time;

    /// <summary>Turns this one component's hooks on or off; an entity's activation governs all of them.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_entity != null && _entity.ActiveInHierarchy && Awoken)
            {
                if (value) _entity.World.EnableComponent(this);
                else _entity.World.DisableComponent(this);
            }
        }
    }

    /// <summary>Active in hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && _entity != null && _entity.ActiveInHierarchy;

    internal void Attach(Entity e) => _entity = e;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void OnTriggerEnter(Physics.Collider2D other) { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    /// <summary>
    /// Called once on each component of an instance built ahead of play (<see cref="Pooling.EntityPool.Prepare"/>),
    /// before any other hook, with the entity detached and never active: make here what the component's first
    /// activation would otherwise allocate in a play frame (cached callbacks, reusable steps and waits, room for
    /// routines with <see cref="ReserveRoutines"/>). Nothing here may change what play does: no random draws, no
    /// look-ups outside the entity's own tree, no routines or calls started.
    /// </summary>
    public virtual void Prepare() { }

    /// <summary>Looks up a method this component calls later by name (<see cref="Invoke"/>), from <see cref="Prepare"/>, so its first call sets nothing up.</summary>
    protected void PrepareInvoke(string methodName) => World.Invokes.PrepareMethod(this, methodName);

    /// <summary>Makes room for <paramref name="count"/> routines of this component, so the first ones started allocate no bookkeeping.</summary>
    protected void ReserveRoutines(int count) => (Routines ??= new List<Routine>(count)).EnsureCapacity(count);

    // --- convenience passthroughs -------------------------------------------------

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();
    public bool CompareTag(string tag) => Entity.Tag == tag;

    /// <summary>Starts a routine that this component owns; does nothing on an inactive entity.</summary>
    public Routine? StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine that is never stopped or waited on by handle (it still stops with the component and with
    /// <see cref="StopAllRoutines"/>): the engine reuses its bookkeeping, so a routine started this way at every
    /// firing or activation allocates nothing once warm. False when the entity is inactive (nothing ran).
    /// </summary>
    public bool RunRoutine(System.Collections.IEnumerator routine) => World.Routines.Run(this, routine);

    /// <summary>Stops one routine started by this component.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float seconds) => World.Invokes.Schedule(this, methodName, seconds, -1f);

    /// <summary>Calls the method after <paramref name="seconds"/> and then every <paramref name="repeat"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeat) => World.Invokes.Schedule(this, methodName, seconds, repeat);

    /// <summary>Cancels pending calls of one method, or of every method when <paramref name="methodName"/> is null.</summary>
    public void CancelInvoke(string? methodName = null) => World.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Invokes.IsPending(this, methodName);
}
