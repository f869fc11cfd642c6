namespace Starwake.Engine.UI;

/// <summary>
/// A widget event (a button's click): listeners run in the order they were added. A listener that throws is logged
/// (or rethrown when the world rethrows hook exceptions) and the rest still run. Listeners added or removed while the
/// event runs take effect from the next invocation.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new(2);
    private Action[] _snapshot = new Action[2];
    private int _depth;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>True when a listener is a method of that name (lambdas have no usable name).</summary>
    public bool HasListenerNamed(string methodName)
    {
        foreach (var l in _listeners)
            if (l.Method.Name == methodName) return true;
        return false;
    }

    /// <summary>Runs every listener; exceptions propagate.</summary>
    public void Invoke() => Dispatch(null, null, "event");

    /// <summary>The log line for a failing listener, built only when one fails.</summary>
    internal static string Describe(Component? source, string what, Exception ex) =>
        source is { IsAttached: true } ? $"{source.GetType().Name} '{source.Entity.Name}' {what}: {ex}" : $"{what}: {ex}";

    internal void Dispatch(World? world, Component? source, string what)
    {
        int n = _listeners.Count;
        if (n == 0) return;
        // Reentrant invocations take their own copy so the outer loop's snapshot stays intact.
        Action[] buf = _depth == 0 ? _snapshot : new Action[n];
        if (buf.Length < n) buf = _snapshot = new Action[Math.Max(n, buf.Length * 2)];
        _listeners.CopyTo(buf);
        _depth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var l = buf[i];
                if (world == null || world.RethrowHookExceptions) l();
                else
                {
                    try { l(); }
                    catch (Exception ex) { world.Log.Error(UiEvent.Describe(source, what, ex)); }
                }
            }
        }
        finally
        {
            _depth--;
            if (_depth == 0) Array.Clear(buf, 0, n);
        }
    }
}
