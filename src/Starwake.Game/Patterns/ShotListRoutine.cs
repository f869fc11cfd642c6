using Starwake.Engine.Animation;

namespace Starwake.Game.Patterns;

/// <summary>
/// A <see cref="ShotController"/>'s firing routine: its list played once or in a loop, in order or at random, each
/// pattern after the animator's lead (when there is an animator) and followed by its pause. Started by the controller
/// it is pooled per world (back in the step that ends it); one made for <see cref="ShotController.ShotRoutine"/> is not.
/// </summary>
internal sealed class ShotListRoutine : PooledStep
{
    private enum Stage { Begin, Entry, AfterLead, AfterDelay, Done }

    private ShotFirings? _pool;
    private ShotController? _ctrl;
    private Stage _step;
    private object? _current;
    private int _index;
    private ShotInfo? _entry;
    private BaseShot? _pattern;
    private readonly List<ShotInfo> _work = new();

    // Room for a controller's list of patterns: more than any gun of the game has.
    private const int ListCapacity = 16;

    /// <summary>A finished routine for the pool, made ahead with room for a controller's list.</summary>
    public static ShotListRoutine Reserved()
    {
        var r = new ShotListRoutine();
        r._work.EnsureCapacity(ListCapacity);
        return r;
    }

    public static ShotListRoutine Make(ShotController ctrl, bool pooled)
    {
        var pool = pooled ? ShotFirings.Of(ctrl.World) : null;
        var r = pool is { ShotLists.Count: > 0 } ? pool.ShotLists.Pop() : new ShotListRoutine();
        r.Rented();
        r._pool = pool;
        r._ctrl = ctrl;
        r._step = Stage.Begin;
        r._current = null;
        r._index = 0;
        r._entry = null;
        r._pattern = null;
        r._work.Clear();
        return r;
    }

    public override object? Current => _current;

    protected override bool Step()
    {
        var ctrl = _ctrl;
        if (ctrl == null) return false;
        _current = null;
        switch (_step)
        {
            case Stage.Begin:
                if (!Begin(ctrl)) return End();
                goto case Stage.Entry;
            case Stage.Entry:
                if (ctrl._AtRandom) _index = ctrl.World.Random.Range(0, _work.Count);
                _entry = _work[_index];
                _pattern = null;
                if (_entry?._ShotObj is { } pattern && ShotController.Present(pattern))
                {
                    _pattern = pattern;
                    var animator = ctrl.Entity.GetComponent<Animator>();
                    if (animator != null)
                    {
                        animator.SetTrigger("isAnim");
                        _current = ctrl.AnimationLeadWait;
                        _step = Stage.AfterLead;
                        return true;
                    }
                }
                goto case Stage.AfterLead;
            case Stage.AfterLead:
                if (_pattern is { } shot)
                {
                    shot._ShotCtrl = ctrl;
                    shot.Shot();
                }
                _pattern = null;
                _step = Stage.AfterDelay;
                if (_entry != null && _entry._AfterDelay > 0f)
                {
                    _current = ShotWait.ForSeconds(ctrl.World, _entry._AfterDelay);
                    return true;
                }
                goto case Stage.AfterDelay;
            case Stage.AfterDelay:
                _entry = null;
                if (!Advance(ctrl))
                {
                    ctrl._Shooting = false;
                    return End();
                }
                goto case Stage.Entry;
            default:
                return false;
        }
    }

    private bool Begin(ShotController ctrl)
    {
        var list = ctrl._ShotList;
        if (list == null || list.Count == 0)
        {
            ctrl.World.Log.Warn("Cannot shot because ShotList is not set.");
            return false;
        }

        bool anyShot = false, anyDelay = false;
        foreach (var info in list)
        {
            if (info == null) continue;
            if (ShotController.Present(info._ShotObj)) anyShot = true;
            if (info._AfterDelay > 0f) anyDelay = true;
        }
        if (!anyShot || !anyDelay)
        {
            if (!anyShot) ctrl.World.Log.Warn("Cannot shot because all ShotObj of ShotList is not set.");
            if (!anyDelay) ctrl.World.Log.Warn("Cannot shot because all AfterDelay of ShotList is zero.");
            return false;
        }

        if (ctrl._Shooting) return false;
        ctrl._Shooting = true;
        _work.AddRange(list);
        _index = 0;
        return true;
    }

    // The next entry; false when the list is played out.
    private bool Advance(ShotController ctrl)
    {
        if (!ctrl._AtRandom)
        {
            if (!ctrl._Loop && _index >= _work.Count - 1) return false;
            _index = (_index + 1) % _work.Count;
            return true;
        }
        _work.RemoveAt(_index);
        if (_work.Count > 0) return true;
        if (!ctrl._Loop) return false;
        var list = ctrl._ShotList;
        if (list == null || list.Count == 0) return false; // emptied while firing: nothing to refill from
        _work.AddRange(list);
        return true;
    }

    private bool End()
    {
        Release();
        return false;
    }

    // An unpooled one (made for ShotRoutine) is only cleared.
    protected override void Release()
    {
        if (_ctrl == null) return;
        var pool = _pool;
        _step = Stage.Done;
        _ctrl = null;
        _pool = null;
        _current = null;
        _entry = null;
        _pattern = null;
        _work.Clear();
        pool?.ShotLists.Push(this);
    }

    /// <summary>A routine that never started (inactive entity) goes straight back to the pool.</summary>
    public void Abandon() => Release();
}
