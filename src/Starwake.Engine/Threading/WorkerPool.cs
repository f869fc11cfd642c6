namespace Starwake.Engine.Threading;

/// <summary>
/// Splits one loop over an index range across the cores, for the world's big per-object passes (collider shapes,
/// sprite gathering, bullet flight). The range is cut into fixed chunks; whichever thread runs a chunk, the chunk
/// writes only its own slots, so the result is the same every run. Small ranges run on the calling thread alone.
/// <see cref="For"/> allocates nothing once its threads exist: pass a delegate the caller keeps in a field.
/// Worker threads are background threads started on first need and ended after a few idle seconds.
/// One per world: <c>WorkerPool.Of(world)</c>.
/// </summary>
public sealed class WorkerPool
{
    private const int IdleMilliseconds = 3000;

    private readonly object _gate = new();
    private readonly SemaphoreSlim _start = new(0);
    private readonly ManualResetEventSlim _done = new(false);
    private int _alive;

    // The job of the current For call.
    private Action<int, int>? _body;
    private int _count, _chunkSize, _chunks, _nextChunk, _remaining;
    private Exception? _error;

    /// <param name="workers">Threads besides the caller's; 0 runs everything on the caller.</param>
    public WorkerPool(int workers) => Workers = Math.Max(0, workers);

    /// <summary>The world's pool: up to seven workers beside the stepping thread, fewer on smaller machines.</summary>
    public static WorkerPool Of(World world) => world.GetService(static _ => new WorkerPool(Math.Clamp(Environment.ProcessorCount - 1, 0, 7)));

    /// <summary>Threads that may help the caller.</summary>
    public int Workers { get; }

    /// <summary>
    /// Runs <paramref name="body"/>(start, end) over [0, <paramref name="count"/>) in chunks of at least
    /// <paramref name="minChunk"/> indices, on the caller and up to <see cref="Workers"/> threads, and returns when
    /// every chunk is done. With fewer than two chunks' worth of work it is one call on the caller. The first
    /// exception a chunk throws is rethrown here after all chunks finished. Not reentrant.
    /// </summary>
    public void For(int count, int minChunk, Action<int, int> body)
    {
        if (count <= 0) return;
        int parts = Math.Min(Workers + 1, count / Math.Max(1, minChunk));
        if (parts < 2)
        {
            body(0, count);
            return;
        }
        // A few chunks per thread even out uneven chunks and a busy machine.
        int chunks = Math.Min(parts * 4, count / Math.Max(1, minChunk));
        _body = body;
        _count = count;
        _chunks = chunks;
        _chunkSize = (count + chunks - 1) / chunks;
        _nextChunk = -1;
        _error = null;
        int helpers = parts - 1;
        _remaining = helpers;
        _done.Reset();
        lock (_gate)
        {
            while (_alive < helpers)
            {
                _alive++;
                new Thread(WorkerLoop) { IsBackground = true, Name = "Starwake worker" }.Start();
            }
            _start.Release(helpers);
        }
        RunChunks();
        _done.Wait();
        _body = null;
        if (_error is { } e) throw new AggregateException("A parallel chunk failed.", e);
    }

    private void RunChunks()
    {
        var body = _body!;
        while (true)
        {
            int c = Interlocked.Increment(ref _nextChunk);
            if (c >= _chunks) return;
            int start = c * _chunkSize;
            int end = Math.Min(_count, start + _chunkSize);
            if (start >= end) continue;
            try { body(start, end); }
            catch (Exception ex) { Interlocked.CompareExchange(ref _error, ex, null); }
        }
    }

    private void WorkerLoop()
    {
        while (true)
        {
            if (!_start.Wait(IdleMilliseconds))
            {
                lock (_gate)
                {
                    // A call may have released us while we were timing out: stay for it.
                    if (_start.CurrentCount > 0) continue;
                    _alive--;
                    return;
                }
            }
            RunChunks();
            if (Interlocked.Decrement(ref _remaining) == 0) _done.Set();
        }
    }
}
