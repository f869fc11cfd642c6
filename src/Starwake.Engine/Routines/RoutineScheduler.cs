using System.Collections;

namespace Starwake.Engine.Routines;

/// <summary>
/// Runs every routine once per frame after <c>Update</c>. A routine's first step runs inside
/// <see cref="Start"/>; afterwards it resumes when its wait is over.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new(128);
    private readonly Stack<Routine> _reusable = new();

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    /// <summary>
    /// Makes <paramref name="count"/> routine records ahead (while loading) for routines started without a handle
    /// (<see cref="Run"/>), and room for as many running at once: the first of them in play allocate no bookkeeping.
    /// A record is set up afresh when it is taken, so the routines run the same either way.
    /// </summary>
    public void Prepare(int count)
    {
        for (int i = _reusable.Count; i < count; i++) _reusable.Push(new Routine());
        _running.EnsureCapacity(count);
    }

    /// <summary>Starts a routine owned by <paramref name="owner"/>; returns null (and runs nothing) on an inactive entity.</summary>
    public Routine? Start(Component owner, IEnumerator body) => Begin(owner, body, handed: true);

    /// <summary>
    /// Starts a routine as <see cref="Start"/> does, but hands out no handle: its bookkeeping is reused once it has
    /// ended, so starting one allocates nothing once warm. False (nothing run) on an inactive entity.
    /// </summary>
    public bool Run(Component owner, IEnumerator body) => Begin(owner, body, handed: false) != null;

    private Routine? Begin(Component owner, IEnumerator body, bool handed)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsAttached || !owner.Entity.ActiveInHierarchy) return null;
        Routine r;
        if (!handed && _reusable.Count > 0)
        {
            r = _reusable.Pop();
            r.Reuse(owner, body);
        }
        else r = new Routine(owner, body) { Reusable = !handed };
        (owner.Routines ??= new List<Routine>(2)).Add(r);
        _running.Add(r);
        StepRoutine(r);
        return r;
    }

    /// <summary>Stops every routine of a component.</summary>
    public void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list == null || list.Count == 0) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            r.IsDone = true;
            r.DropSteps();
        }
        list.Clear();
    }

    /// <summary>Moves the wake times of routines waiting on scaled time by <paramref name="seconds"/> (a clock rebase).</summary>
    internal void ShiftScaled(double seconds)
    {
        foreach (var r in _running)
            if (!r.ResumeUnscaled && !double.IsNegativeInfinity(r.ResumeAt)) r.ResumeAt += seconds;
    }

    internal void Tick()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.IsDone || r.LastStepFrame == _world.Time.FrameCount) continue;
            if (!Ready(r)) continue;
            StepRoutine(r);
        }
        // Ended routines leave the list in order; those without a handle are kept for reuse (only now: a routine
        // started during this pass must not take the place of one still in the list).
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsDone) { _running[kept++] = r; continue; }
            if (!r.Reusable) continue;
            r.Stack.Clear();
            r.Condition = null;
            r.Child = null;
            _reusable.Push(r);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private bool Ready(Routine r)
    {
        if (r.Child != null)
        {
            if (!r.Child.IsDone) return false;
            r.Child = null;
        }
        if (r.Condition != null)
        {
            if (!Check(r.Condition)) return false;
            r.Condition = null;
        }
        double now = r.ResumeUnscaled ? _world.Time.UnscaledTimeD : _world.Time.NowD;
        return now >= r.ResumeAt - 1e-7;
    }

    private void StepRoutine(Routine r)
    {
        r.LastStepFrame = _world.Time.FrameCount;
        r.ResumeAt = double.NegativeInfinity;
        int guard = 0;
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved = MoveNext(top, r);
            if (r.IsDone) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (++guard > 10000) break;
                continue; // the parent resumes at once
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitSeconds ws:
                    r.ResumeUnscaled = ws.Unscaled;
                    r.ResumeAt = (ws.Unscaled ? _world.Time.UnscaledTimeD : _world.Time.NowD) + ws.Seconds;
                    return;
                case WaitUntil wu:
                    if (Check(wu)) continue;
                    r.Condition = wu;
                    return;
                case Routine child:
                    if (child.IsDone) continue;
                    r.Child = child;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    if (++guard > 10000) { r.Stop(); return; }
                    continue;
                default:
                    return; // anything else waits one frame
            }
        }
        if (r.Stack.Count == 0) Finish(r);
    }

    private bool MoveNext(System.Collections.IEnumerator e, Routine r)
    {
        if (_world.RethrowHookExceptions) return e.MoveNext();
        try { return e.MoveNext(); }
        catch (Exception ex)
        {
            _world.Log.Error($"routine of {r.Owner.GetType().Name}: {ex}");
            r.Stop();
            return false;
        }
    }

    private bool Check(WaitUntil w)
    {
        if (_world.RethrowHookExceptions) return w.Satisfied();
        try { return w.Satisfied(); }
        catch (Exception ex) { _world.Log.Error($"routine wait condition: {ex}"); return true; }
    }

    private static void Finish(Routine r)
    {
        r.IsDone = true;
        r.Owner.Routines?.Remove(r);
    }
}
