using Starwake.Engine.Assets;
using Starwake.Engine.Input;
using Starwake.Engine.Pooling;
using Starwake.Engine.Routines;
using Starwake.Engine.Scenes;
using Starwake.Engine.Storage;
using Starwake.Engine.Threading;
using Starwake.Engine.Tweens;

namespace Starwake.Engine;

/// <summary>Moments in a frame at which engine systems (physics, UI, animation, particles, drawing) run.</summary>
public enum FramePhase
{
    /// <summary>After the input snapshot, before physics (UI events; unscaled).</summary>
    EarlyUpdate,
    /// <summary>Each fixed step, after every component's <c>FixedUpdate</c> (simulation and trigger contacts).</summary>
    PhysicsStep,
    /// <summary>After <c>Update</c>, before routines (animators).</summary>
    LateUpdate,
    /// <summary>After tweens (particles).</summary>
    Simulation,
    /// <summary>After deferred destroys and scene switches (draw list).</summary>
    Render,
}

/// <summary>Options fixed when a world is made.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the world's random streams; a fixed default, so an unseeded world is repeatable too.</summary>
    public int Seed { get; init; }
    /// <summary>Rethrow exceptions from component hooks instead of logging them (tests).</summary>
    public bool RethrowHookExceptions { get; init; }
    /// <summary>Preference store; in memory when null.</summary>
    public PrefStore? Prefs { get; init; }
    /// <summary>The log to use (so a preference store opened before the world can share it); a new one when null.</summary>
    public Log? Log { get; init; }
    /// <summary>Content folder for named assets.</summary>
    public string? ContentRoot { get; init; }
}

/// <summary>
/// One running game: clock, scenes, routines, delayed calls, tweens, pools, dispatcher, random source, log,
/// preferences, assets and input. No engine state is global, so worlds can run side by side.
/// </summary>
public sealed partial class World
{
    private readonly List<Component?> _updaters = new(256);
    private readonly List<Component?> _fixedUpdaters = new(64);
    private int _updaterHoles, _fixedHoles;
    private readonly Queue<Component> _startQueue = new();
    private readonly List<Entity> _destroyQueue = new();
    private readonly List<(FramePhase Phase, int Order, Action Run)> _systems = new();
    private readonly List<(FramePhase Phase, int Order, Action Run)> _pendingSystems = new();
    private bool _runningSystems;
    private readonly Stack<List<Component>> _componentBuffers = new();
    private readonly Stack<List<Entity>> _entityBuffers = new();
    private readonly Stack<List<Entity>> _activationBuffers = new();
    private readonly Dictionary<Type, object> _services = new();

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Transforms = new TransformStore();
        RethrowHookExceptions = options.RethrowHookExceptions;
        Time = new Time();
        Log = options.Log ?? new Log();
        Random = new RandomSource(options.Seed);
        EffectsRandom = new RandomSource(RandomSource.DeriveSeed(options.Seed, EffectsStream));
        Dispatcher = new MainLoopDispatcher();
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Tweens = new TweenRunner(this);
        Pool = new EntityPool(this);
        Prefs = options.Prefs ?? PrefStore.InMemory(Log);
        Assets = new AssetStore(options.ContentRoot);
        Input = new InputState();
        Scenes = new SceneManager(this);
    }

    public Time Time { get; }

    /// <summary>The entities' world values as flat rows, for the hot loops.</summary>
    internal TransformStore Transforms { get; }
    public Log Log { get; }
    /// <summary>The run's gameplay random stream: every chance that can change the run draws from it.</summary>
    public RandomSource Random { get; }

    /// <summary>
    /// A stream of its own, derived from the seed, for what only looks different (particles, shakes, backgrounds):
    /// drawing more or fewer effects never moves the gameplay stream, so a run ends the same with effects on or off.
    /// </summary>
    public RandomSource EffectsRandom { get; }

    private const int EffectsStream = 1;
    public MainLoopDispatcher Dispatcher { get; }
    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public TweenRunner Tweens { get; }
    public EntityPool Pool { get; }
    public PrefStore Prefs { get; }
    public AssetStore Assets { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public bool RethrowHookExceptions { get; set; }

    /// <summary>Physics steps run in the last frame.</summary>
    public int LastPhysicsSteps { get; private set; }

    /// <summary>At most this many fixed steps run per frame; the rest of the backlog is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;

    /// <summary>Registers a system callback for a frame phase; lower <paramref name="order"/> runs first.</summary>
    public void RegisterSystem(FramePhase phase, Action run, int order = 0)
    {
        if (_runningSystems) { _pendingSystems.Add((phase, order, run)); return; }
        _systems.Add((phase, order, run));
        _systems.Sort((a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
    }

    /// <summary>A world-owned singleton service (physics, UI, camera…), created on first use.</summary>
    public T GetService<T>(Func<World, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Makes a live entity at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public Entity CreateEntity(string name, Entity? parent = null)
    {
        var e = new Entity(this, name);
        if (parent != null) e.SetParent(parent, false);
        else { Scenes.ActiveScene.AddRootSilently(e); Propagate(e, Scenes.ActiveScene.IsLive); }
        return e;
    }

    /// <summary>
    /// Builds the template's tree (or takes one built ahead by <see cref="EntityPool.Prepare"/>), places it at
    /// <paramref name="position"/> with <paramref name="euler"/> rotation under <paramref name="parent"/> (or the
    /// active scene root) and activates it: its <c>Awake</c>/<c>OnEnable</c> run inside this call.
    /// </summary>
    public Entity Instantiate(EntityTemplate template, Vec3 position, Vec3 euler = default, Entity? parent = null)
    {
        var root = Pool.TakePrepared(template) ?? template.Build(this);
        root.Template = template;
        if (parent != null) root.LinkParent(parent, false);
        else Scenes.ActiveScene.AddRootSilently(root);
        root.Position = position;
        root.EulerAngles = euler;
        Propagate(root, Entity.ParentActiveFor(root));
        return root;
    }

    /// <summary>Marks an entity and its subtree for destruction at the end of the frame.</summary>
    public void Destroy(Entity? e)
    {
        if (e == null || e.IsDestroyed || e.DestroyQueued) return;
        e.DestroyQueued = true;
        _destroyQueue.Add(e);
    }

    // --- finding ---------------------------------------------------------------------

    /// <summary>First active entity with the name, searching live scenes in hierarchy order.</summary>
    public Entity? Find(string name, bool includeInactive = false)
    {
        foreach (var root in Scenes.LiveRoots())
        {
            var r = FindIn(root, name, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    private static Entity? FindIn(Entity e, string name, bool includeInactive)
    {
        if (!includeInactive && !e.ActiveInHierarchy) return null;
        if (e.Name == name) return e;
        foreach (var c in e.Children)
        {
            var r = FindIn(c, name, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public Entity? FindWithTag(string tag)
    {
        foreach (var root in Scenes.LiveRoots())
        {
            var r = FindTagIn(root, tag);
            if (r != null) return r;
        }
        return null;
    }

    private static Entity? FindTagIn(Entity e, string tag)
    {
        if (!e.ActiveInHierarchy) return null;
        if (e.Tag == tag) return e;
        foreach (var c in e.Children)
        {
            var r = FindTagIn(c, tag);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Every active entity with the tag, in hierarchy order.</summary>
    public List<Entity> FindAllWithTag(string tag)
    {
        var list = new List<Entity>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Adds every active entity with the tag to <paramref name="results"/>, in hierarchy order (a list the caller keeps allocates nothing once grown).</summary>
    public void FindAllWithTag(string tag, List<Entity> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var root in Scenes.LiveRoots()) CollectTag(root, tag, results);
    }

    private static void CollectTag(Entity e, string tag, List<Entity> list)
    {
        if (!e.ActiveInHierarchy) return;
        if (e.Tag == tag) list.Add(e);
        foreach (var c in e.Children) CollectTag(c, tag, list);
    }

    /// <summary>Every component of kind T in live scenes, in hierarchy order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Scenes.LiveRoots()) root.GetComponentsInChildren(includeInactive, list);
        return list;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.LiveRoots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }
}
