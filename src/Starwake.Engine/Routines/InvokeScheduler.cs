using System.Reflection;

namespace Starwake.Engine.Routines;

/// <summary>
/// Delayed calls by method name on scaled time. They survive deactivation, die with the entity and can be cancelled.
/// </summary>
public sealed class InvokeScheduler
{
    private sealed class Pending
    {
        public Component Owner = null!;
        public string Name = "";
        public MethodInfo Method = null!;
        public object?[]? Args;
        public double Due;
        public float Repeat;
        public long Order;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    // Calls that have run or were cancelled, for reuse (taken back only where no list of the pass still holds them).
    private readonly Stack<Pending> _spare = new();
    // The argument list of each one-parameter method (its parameter gets null), made once per method.
    private readonly Dictionary<MethodInfo, object?[]?> _args = new();
    private long _order;
    private bool _ticking;

    internal InvokeScheduler(World world) => _world = world;

    public int Count => _pending.Count;

    /// <summary>
    /// Makes <paramref name="count"/> call records ahead (while loading), and room for as many pending at once, so
    /// the first delayed calls of play allocate no bookkeeping. A record is set up afresh when it is taken.
    /// </summary>
    public void Prepare(int count)
    {
        for (int i = _spare.Count; i < count; i++) _spare.Push(new Pending());
        _pending.EnsureCapacity(count);
        _due.EnsureCapacity(count);
    }

    /// <summary>Looks up <paramref name="methodName"/> of <paramref name="owner"/> ahead, so its first delayed call makes no argument list.</summary>
    internal void PrepareMethod(Component owner, string methodName)
    {
        var m = owner.TypeInfo.FindMethod(methodName);
        if (m != null && !_args.ContainsKey(m)) _args[m] = m.GetParameters().Length == 0 ? null : new object?[] { null };
    }

    internal void Schedule(Component owner, string methodName, float seconds, float repeat)
    {
        var m = owner.TypeInfo.FindMethod(methodName);
        if (m == null)
        {
            _world.Log.Warn($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        if (!_args.TryGetValue(m, out var args)) _args[m] = args = m.GetParameters().Length == 0 ? null : new object?[] { null };
        var p = _spare.Count > 0 ? _spare.Pop() : new Pending();
        p.Owner = owner;
        p.Name = methodName;
        p.Method = m;
        p.Args = args;
        p.Due = _world.Time.NowD + Math.Max(0f, seconds);
        p.Repeat = repeat;
        p.Order = _order++;
        p.Cancelled = false;
        _pending.Add(p);
    }

    // Drops the cancelled calls from the pending list, in order; outside a pass they are kept for reuse.
    private void RemoveCancelled()
    {
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (!p.Cancelled) { _pending[kept++] = p; continue; }
            if (_ticking) continue;
            p.Owner = null!;
            p.Method = null!;
            p.Args = null;
            _spare.Push(p);
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    internal void Cancel(Component owner, string? methodName)
    {
        foreach (var p in _pending)
            if (p.Owner == owner && (methodName == null || p.Name == methodName)) p.Cancelled = true;
        RemoveCancelled();
    }

    internal bool IsPending(Component owner, string methodName)
    {
        foreach (var p in _pending)
            if (!p.Cancelled && p.Owner == owner && p.Name == methodName) return true;
        return false;
    }

    /// <summary>Moves every pending call's due time by <paramref name="seconds"/> (a clock rebase).</summary>
    internal void Shift(double seconds)
    {
        foreach (var p in _pending) p.Due += seconds;
    }

    internal void Tick()
    {
        if (_pending.Count == 0) return;
        double now = _world.Time.NowD + 1e-7;
        _due.Clear();
        foreach (var p in _pending) if (p.Due <= now && !p.Cancelled) _due.Add(p);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        _ticking = true;
        try
        {
            foreach (var p in _due)
            {
                if (p.Cancelled) continue;
                if (p.Owner.Entity.IsDestroyed) { p.Cancelled = true; continue; }
                if (p.Repeat > 0f) p.Due += p.Repeat; else p.Cancelled = true;
                Call(p.Owner, p.Method, p.Args, p.Name);
            }
        }
        finally
        {
            _ticking = false;
            _due.Clear();
        }
        RemoveCancelled();
    }

    // The hooks' exception policy, without a closure or a message made for every call.
    private void Call(Component owner, MethodInfo method, object?[]? args, string name)
    {
        if (_world.RethrowHookExceptions) { method.Invoke(owner, args); return; }
        try { method.Invoke(owner, args); }
        catch (Exception ex) { _world.Log.Error($"{owner.GetType().Name}.{name}: {ex}"); }
    }
}
