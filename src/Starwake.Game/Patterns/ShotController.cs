using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Animation;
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

    /// <summary>Starts the firing routine; no effect while one is running.</summary>
    public void StartShotRoutine() => StartRoutine(ShotRoutine());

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
    public IEnumerator ShotRoutine()
    {
        if (_ShotList == null || _ShotList.Count == 0)
        {
            World.Log.Warn("Cannot shot because ShotList is not set.");
            yield break;
        }

        bool anyShot = false, anyDelay = false;
        foreach (var info in _ShotList)
        {
            if (info == null) continue;
            if (Present(info._ShotObj)) anyShot = true;
            if (info._AfterDelay > 0f) anyDelay = true;
        }
        if (!anyShot || !anyDelay)
        {
            if (!anyShot) World.Log.Warn("Cannot shot because all ShotObj of ShotList is not set.");
            if (!anyDelay) World.Log.Warn("Cannot shot because all AfterDelay of ShotList is zero.");
            yield break;
        }

        if (_Shooting) yield break;
        _Shooting = true;

        var work = new List<ShotInfo>(_ShotList);
        int index = 0;
        while (true)
        {
            if (_AtRandom) index = World.Random.Range(0, work.Count);
            var entry = work[index];

            if (entry?._ShotObj is { } pattern && Present(pattern))
            {
                var animator = Entity.GetComponent<Animator>();
                if (animator != null)
                {
                    animator.SetTrigger("isAnim");
                    yield return _animationLead ??= Wait.Seconds(AnimationLead); // read-only to the scheduler: one per controller
                }
                pattern._ShotCtrl = this;
                pattern.Shot();
            }

            if (entry != null && entry._AfterDelay > 0f) yield return ShotWait.ForSeconds(World, entry._AfterDelay);

            if (!_AtRandom)
            {
                if (!_Loop && index >= work.Count - 1) break;
                index = (index + 1) % work.Count;
            }
            else
            {
                work.RemoveAt(index);
                if (work.Count == 0)
                {
                    if (!_Loop) break;
                    if (_ShotList == null || _ShotList.Count == 0) break; // emptied while firing: nothing to refill from
                    work.AddRange(_ShotList);
                }
            }
        }

        _Shooting = false;
    }

    // A pattern destroyed with its entity is a missing entry: it must not fire from beyond its grave.
    private static bool Present(BaseShot? pattern) => pattern != null && pattern.IsAttached && !pattern.Entity.IsDestroyed;
}
