namespace Starwake.Engine.Scenes;

/// <summary>
/// Scenes by build index. <see cref="LoadScene"/> switches at the end of the current frame;
/// <see cref="LoadSceneAsync"/> builds over frames and switches once allowed. Survivors are carried over.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, SceneDefinition> _definitions = new();
    private readonly Scene _persistent;
    private int? _pendingImmediate;
    private SceneLoadOperation? _async;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene(world, "Untitled", -1) { IsLive = true };
        _persistent = new Scene(world, "Survivors", -2) { IsLive = true };
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene became active.</summary>
    public event Action<Scene>? SceneActivated;

    public void Register(int buildIndex, SceneDefinition definition) => _definitions[buildIndex] = definition;

    public bool HasScene(int buildIndex) => _definitions.ContainsKey(buildIndex);

    /// <summary>Root entities of every live scene: the active scene, then the survivors.</summary>
    public LiveRootList LiveRoots() => new(ActiveScene.RootList, _persistent.RootList);

    /// <summary>Loads the scene at the end of this frame, building it in one go.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_definitions.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");
        _pendingImmediate = buildIndex;
    }

    /// <summary>Starts building the scene in the background, one build step per frame.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!_definitions.TryGetValue(buildIndex, out var def)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");
        var op = new SceneLoadOperation(buildIndex);
        op.Scene = new Scene(_world, def.Name, buildIndex);
        op.Steps = def.Build(_world, op.Scene).GetEnumerator();
        _async = op;
        return op;
    }

    internal void MoveToPersistent(Entity root)
    {
        if (root.RootScene == _persistent) return;
        root.AttachToScene(_persistent);
    }

    internal void Tick()
    {
        if (_pendingImmediate is int idx)
        {
            _pendingImmediate = null;
            var def = _definitions[idx];
            var scene = new Scene(_world, def.Name, idx);
            foreach (var _ in def.Build(_world, scene)) { }
            Activate(scene);
            return;
        }
        var op = _async;
        if (op == null) return;
        if (!op.BuildDone)
        {
            bool more = BuildStep(op);
            if (more) op.Progress = Math.Min(Math.Clamp(op.Steps!.Current, 0f, 1f) * 0.9f, 0.9f);
            else { op.BuildDone = true; op.Progress = 0.9f; op.Steps!.Dispose(); }
            return; // activation is considered from the next frame on
        }
        if (!op.AllowSceneActivation) return;
        _async = null;
        Activate(op.Scene!);
        op.Progress = 1f;
        op.IsDone = true;
    }

    private bool BuildStep(SceneLoadOperation op)
    {
        if (_world.RethrowHookExceptions) return op.Steps!.MoveNext();
        try { return op.Steps!.MoveNext(); }
        catch (Exception ex)
        {
            // Logged; the build ends with what it made so far and the load still completes.
            _world.Log.Error($"scene build: {ex}");
            return false;
        }
    }

    private void Activate(Scene next)
    {
        var old = ActiveScene;
        foreach (var r in old.RootList.ToArray()) _world.DestroyNow(r);
        old.IsLive = false;
        ActiveScene = next;
        next.IsLive = true;
        foreach (var r in next.RootList.ToArray())
            if (r.RootScene == next) _world.Propagate(r, true);
        SceneActivated?.Invoke(next);
    }
}
