using System.Reflection;

namespace Starwake.Engine.Routines;

/// <summary>
/// Delayed calls by method name on scaled time. They survive deactivation, die with the entity and can be cancelled.
/// </summary>
public sealed class InvokeScheduler
{
    private sealed class Pending
    {
        public required Component Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Repeat;
        public long Order;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private long _order;

    internal InvokeScheduler(World world) => _world = world;

    public int Count => _pending.Count;

    internal void Schedule(Component owner, string methodName, float seconds, float repeat)
    {
        var m = owner.TypeInfo.FindMethod(methodName);
        if (m == null)
        {
            _world.Log.Warn($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        _pending.Add(new Pending
        {
            Owner = owner, Name = methodName, Method = m,
            Due = _world.Time.NowD + Math.Max(0f, seconds), Repeat = repeat, Order = _order++,
        });
    }

    internal void Cancel(Component owner, string? methodName)
    {
        foreach (var p in _pending)
            if (p.Owner == owner && (methodName == null || p.Name == methodName)) p.Cancelled = true;
        _pending.RemoveAll(static p => p.Cancelled);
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
        foreach (var p in _due)
        {
            if (p.Cancelled) continue;
            if (p.Owner.Entity.IsDestroyed) { p.Cancelled = true; continue; }
            if (p.Repeat > 0f) p.Due += p.Repeat; else p.Cancelled = true;
            var args = p.Method.GetParameters().Length == 0 ? null : new object?[] { null };
            _world.GuardCall(() => p.Method.Invoke(p.Owner, args), $"{p.Owner.GetType().Name}.{p.Name}");
        }
        _pending.RemoveAll(static p => p.Cancelled);
    }
}
