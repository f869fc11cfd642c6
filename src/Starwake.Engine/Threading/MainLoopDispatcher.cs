using System.Collections.Concurrent;

namespace Starwake.Engine.Threading;

/// <summary>Carries work from any thread onto the frame loop: posted actions run at the start of the next frame.</summary>
public sealed class MainLoopDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Thread-safe; the action runs on the stepping thread at the start of the next frame.</summary>
    public void Post(Action action) => _queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued when the drain began; actions posted meanwhile wait for the next frame.</summary>
    internal void Drain(Action<Exception>? onError = null)
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception ex) when (onError != null) { onError(ex); }
        }
    }
}
