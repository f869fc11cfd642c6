using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Engine.Routines;
using Starwake.Game.Enemies;
using Starwake.Game.Flow;
using Starwake.Game.Session;

namespace Starwake.Game.Waves;

/// <summary>
/// An enemy spawner, one on each side of the screen under a common parent. Classic mode plays this side's wave table
/// level by level in lock-step with the other spawner; Freestyle sends a random line enemy every 2 seconds.
/// Spawned enemies become children of the spawner and read its prepared values while they are activated.
/// </summary>
public sealed partial class GenEnemy : Component, ISpawner
{
    /// <summary>This side's wave table.</summary>
    public DataEnemy? data;

    /// <summary>Why this spawner's wave table could not be loaded or holds no level for it, or null.</summary>
    public string? WaveTableError => data == null ? "No wave table."
        : data.loadError ?? (data.LevelCount == 0 ? $"The wave table has no level for the {(IsRight ? "right" : "left")} side." : null);

    /// <summary>Classic templates indexed by a row's idEnemy; 0 and 1 are also the random pair.</summary>
    public EntityTemplate?[] enemy = [];

    /// <summary>Freestyle templates; entries 0-3 are used.</summary>
    public EntityTemplate?[] enemyFreestyle = [];

    /// <summary>Level counter from 0: the row of <see cref="data"/> being played.</summary>
    public int level { get; set; }

    /// <summary>The points prepared for the enemy about to be spawned.</summary>
    public List<Vec3> listPath = new(EnemyController.PathCapacity);

    /// <summary>Flight duration in seconds handed to spawned enemies.</summary>
    public float speedMove;

    /// <summary>Slot number of the enemy being spawned.</summary>
    public int index;

    /// <summary>This level's enemies end in formation slots.</summary>
    public bool isQueue;

    /// <summary>Enemies this spawner still has to send in the current level.</summary>
    public int count;

    /// <summary>The waypoint sets.</summary>
    public Path? path;

    /// <summary>Visible field height and width in world units, measured at creation.</summary>
    public float height;
    public float width;

    /// <summary>Both spawners, gathered when the routine is chosen.</summary>
    public GenEnemy[] genEnemys = [];

    private readonly List<GenEnemy> _gathered = new(2);
    private GamePrefs? _prefs;

    /// <summary>Classic: a level of the table begins on this side (the screens show the level banner).</summary>
    public event Action? LevelStarted;

    /// <summary>Classic: this side has no row for the level it reached; the run is over and won.</summary>
    public event Action? TableEnded;

    /// <summary>True while a wave routine of this spawner runs.</summary>
    public bool IsRunning => _freestyle is { Busy: true } || _classic is { Busy: true };

    /// <summary>Right side for path mirroring: world x above 0.</summary>
    public bool IsRight => Entity.Position.X > 0f;

    /// <summary>Side bit of the slot number: 1 when world x is 0 or more.</summary>
    public int SideBit => Entity.Position.X >= 0f ? 1 : 0;

    public override void Awake()
    {
        var cam = Camera.Of(World);
        var screen = ScreenInfo.Of(World);
        float x0 = cam.ScreenToWorld(new Vec3(0f, 0f, 0f)).X;
        height = cam.ScreenToWorld(new Vec3(screen.Height, 0f, 0f)).X - x0;
        width = cam.ScreenToWorld(new Vec3(screen.Width, 0f, 0f)).X - x0;
        GameSession.Of(World).Register(this);
        PrepareRunStart();
    }

    // What the first routine start of a run needs, made when the spawner wakes (the run start's activation) rather
    // than a second later in a play frame: the spawner list as a run finds it, the preferences reader, the two level
    // steps that take turns and the waits of the table's delays.
    private void PrepareRunStart()
    {
        GatherSpawners(includeInactive: true);
        _prefs ??= new GamePrefs(World.Prefs);
        ReserveRoutines(2);
        PrepareClassicLevels();
        PrepareFreestyle();
        PrepareSpawnWaits();
    }

    public override void OnDestroy() => GameSession.Of(World).Leave(this);

    public override void OnEnable() => Invoke(nameof(CallSetupEnemy), 1f);

    // A deactivated spawner must not start a routine from an activation it has left; otherwise an activation
    // within a second of the last one would run two routines at once.
    public override void OnDisable()
    {
        CancelInvoke(nameof(CallSetupEnemy));
        _freestyle = null;
        _classic = null;
    }

    /// <summary>
    /// The spawners under this one's root into <see cref="genEnemys"/>. The same two at every run start and revival:
    /// the array is made again only when they differ.
    /// </summary>
    private void GatherSpawners(bool includeInactive)
    {
        var root = Entity;
        while (root.Parent != null) root = root.Parent;
        _gathered.Clear();
        root.GetComponentsInChildren(includeInactive, _gathered);
        if (!SameSpawners(_gathered, genEnemys)) genEnemys = [.. _gathered];
        _gathered.Clear();
    }

    /// <summary>Gathers both spawners and starts the routine for the stored mode.</summary>
    public void CallSetupEnemy()
    {
        GatherSpawners(includeInactive: false);
        if ((_prefs ??= new GamePrefs(World.Prefs)).Mode == GameMode.Classic) SetupEnemy();
        else SetupEnemy2();
    }

    private static bool SameSpawners(List<GenEnemy> found, GenEnemy[] known)
    {
        if (found.Count != known.Length) return false;
        for (int i = 0; i < known.Length; i++)
            if (found[i] != known[i]) return false;
        return true;
    }

    /// <summary>Starts the Classic routine at the current level.</summary>
    public void SetupEnemy()
    {
        var steps = FreeClassicLevel();
        _freestyle = null;
        _classic = RunRoutine(steps.Begin()) ? steps : null;
        if (_classic == null) ((IStoppableStep)steps).OnRoutineStopped();
    }

    /// <summary>Starts the Freestyle routine.</summary>
    public void SetupEnemy2()
    {
        var steps = FreeFreestyle();
        _freestyle = RunRoutine(steps.Begin()) ? steps : null;
        if (_freestyle == null) ((IStoppableStep)steps).OnRoutineStopped();
    }

    /// <summary>Empties the prepared point list.</summary>
    public void ClearListPath() => listPath.Clear();

    /// <summary>Stops the routines, destroys every enemy this spawner created and empties the point list.</summary>
    public void DestroyAllChildren()
    {
        StopAllRoutines();
        _freestyle = null;
        _classic = null;
        // Off at once, gone at the frame's end: a spawner switched off and on again in the same frame (a restart)
        // must not wake the enemies it is removing, whose guns would fire a last volley into the new run.
        foreach (var child in Entity.Children.ToArray())
        {
            child.SetActive(false);
            child.Destroy();
        }
        ClearListPath();
    }

    /// <summary>After a revival: a spawner whose routine ended with the run picks the current level up again.</summary>
    public void ResumeAfterRevival()
    {
        if (!Entity.ActiveInHierarchy || IsRunning || IsInvoking(nameof(CallSetupEnemy))) return;
        Invoke(nameof(CallSetupEnemy), 1f);
    }

    /// <summary>True while an active enemy or boss part is left under the spawners' common parent.</summary>
    public bool AnyEnemyOnField()
    {
        var scope = Entity.Parent ?? Entity;
        return scope.GetComponentInChildren<EnemyController>(false) != null;
    }
}
