namespace Starwake.Engine.UI;

/// <summary>
/// A widget event with a value (a slider's value, a field's text): listeners take the value or nothing, and run in
/// the order they were added. Exceptions are handled as in <see cref="UiEvent"/>.
/// </summary>
public sealed class UiEvent<T>
{
    private readonly List<Delegate> _listeners = new(2);
    private Delegate[] _snapshot = new Delegate[2];
    private int _depth;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>A listener that does not need the value (it reads the widget itself).</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public bool HasListenerNamed(string methodName)
    {
        foreach (var l in _listeners)
            if (l.Method.Name == methodName) return true;
        return false;
    }

    /// <summary>Runs every listener with <paramref name="value"/>; exceptions propagate.</summary>
    public void Invoke(T value) => Dispatch(null, null, "event", value);

    internal void Dispatch(World? world, Component? source, string what, T value)
    {
        int n = _listeners.Count;
        if (n == 0) return;
        Delegate[] buf = _depth == 0 ? _snapshot : new Delegate[n];
        if (buf.Length < n) buf = _snapshot = new Delegate[Math.Max(n, buf.Length * 2)];
        _listeners.CopyTo(buf);
        _depth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var l = buf[i];
                if (world == null || world.RethrowHookExceptions) Call(l, value);
                else
                {
                    try { Call(l, value); }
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

    private static void Call(Delegate d, T value)
    {
        if (d is Action<T> withValue) withValue(value);
        else ((Action)d)();
    }
}
