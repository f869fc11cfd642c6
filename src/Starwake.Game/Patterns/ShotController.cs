using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Routines;

namespace Starwake.Game.Patterns;

/// <summary>
/// Plays an ordered list of shot patterns one after another, with a pause after each, once or in a loop, in order
/// or at random. Everything that fires bullets does so through one of these.
/// </summary>
public sealed class ShotController : Component
{
    /// <summary>Seconds an animator's "isAnim" gets to play before each pattern.</summary>
    public const float AnimationLead = 0.75f;

    /// <summary>Movement plane handed to every bullet fired through this controller.</summary>
    public AXIS _AxisMove = AXIS.X_AND_Y;

    /// <summary>Start firing by itself when the object starts, after <see cref="_StartOnCreateDelay"/> seconds.</summary>
    public bool _StartOnCreate;
    public float _StartOnCreateDelay;

    /// <summary>Start again from the top when the list is exhausted.</summary>
    public bool _Loop;

    /// <summary>Pick entries at random (each once per pass) instead of in order.</summary>
    public bool _AtRandom;

    /// <summary>The patterns, in order.</summary>
    public List<ShotInfo> _ShotList = new();

    /// <summary>A firing routine is running (run time).</summary>
    public bool _Shooting;

    private WaitSeconds? _animationLead;

    public override void Start()
    {
        if (!_StartOnCreate) return;
        StartRoutine(StartOnCreate());
    }

    public override void OnDisable() => _Shooting = false;

    // Built ahead of play: room for its firing routines and its animation wait.
    public override void Prepare()
    {
        ReserveRoutines(2);
        _animationLead ??= Wait.Seconds(AnimationLead);
    }

    /// <summary>Starts the firing routine; no effect while one is running.</summary>
    public void StartShotRoutine()
    {
        var routine = ShotListRoutine.Make(this, pooled: true);
        if (!RunRoutine(routine)) routine.Abandon();
    }

    /// <summary>Stops every routine on the controller's entity and clears <see cref="_Shooting"/>.</summary>
    public void StopShotRoutine()
    {
        Entity.StopAllRoutines();
        _Shooting = false;
        // Patterns on the same entity lost their firing routines too; left flagged they would never fire again.
        foreach (var c in Entity.Components)
            if (c is BaseShot shot) shot._Shooting = false;
    }

    private IEnumerator StartOnCreate()
    {
        if (_StartOnCreateDelay > 0f) yield return ShotWait.ForSeconds(World, _StartOnCreateDelay);
        yield return ShotRoutine();
    }

    /// <summary>The firing routine; may also be started directly as a routine.</summary>
    public IEnumerator ShotRoutine() => ShotListRoutine.Make(this, pooled: false);

    /// <summary>The wait for the animator's lead, read-only to the scheduler: one per controller.</summary>
    internal WaitSeconds AnimationLeadWait => _animationLead ??= Wait.Seconds(AnimationLead);

    // A pattern destroyed with its entity is a missing entry: it must not fire from beyond its grave.
    internal static bool Present(BaseShot? pattern) => pattern != null && pattern.IsAttached && !pattern.Entity.IsDestroyed;
}
