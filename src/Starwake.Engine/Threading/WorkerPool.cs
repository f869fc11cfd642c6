namespace Starwake.Engine.Threading;

/// <summary>
/// Splits one loop over an index range across the cores, for the world's big per-object passes (collider shapes,
/// sprite gathering, bullet flight). The range is cut into fixed chunks; whichever thread runs a chunk, the chunk
/// writes only its own slots, so the result is the same every run. Small ranges run on the calling thread alone.
/// <see cref="For"/> allocates nothing once its threads exist: pass a delegate the caller keeps in a field.
/// Worker threads are background threads started on first need and ended after a few idle seconds.
/// One per world: <c>WorkerPool.Of(world)</c>.
/// </summary>
/// <remarks>
/// A frame makes a dozen calls in a burst, so a worker that finished one waits for the next awake, spinning for a
/// short while, before it sleeps; a call wakes only the workers that sleep. The caller takes chunks too and then
/// waits, spinning, only for chunks another thread has taken: it never blocks on a worker that has not started, so a
/// worker the machine is slow to schedule costs no more than the chunk it holds.
/// </remarks>
public sealed class WorkerPool
{
    private const int IdleMilliseconds = 3000;

    // How long an idle worker stays awake for the next call, in spins of SpinIterations: about 1.5 ms (the runtime
    // scales a spin-wait to a fixed length, about 0.7 µs for 20 iterations measured here). The gaps between a boss
    // frame's calls are mostly shorter. Counted, not timed: the pool never reads a clock.
    private const int AwakeSpins = 2000, SpinIterations = 20;

    private readonly object _gate = new();
    private readonly SemaphoreSlim _wake = new(0);
    private int _alive;

    // The current call: odd while its chunks may be taken, even once it is closed (see For). A worker registers in
    // _inside before it reads the call's fields, and For sets up a new call only when no worker is inside, so a
    // worker never mixes the fields of two calls.
    private int _call;
    private int _inside;
    private int _sleepers;

    // The job of the current call.
    private Action<int, int>? _body;
    private int _count, _chunkSize, _chunks, _nextChunk, _pending;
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
        // Many chunks per thread even out uneven chunks and a busy machine: the caller waits at most for the chunks
        // other threads hold when it runs out, so small ones keep that wait short.
        int chunks = Math.Min(parts * 16, count / Math.Max(1, minChunk));
        int helpers = parts - 1;
        // Threads only start here and end under the lock; read without it first, since they are nearly always there
        // (one ending just after the read only leaves its chunks to the others).
        if (Volatile.Read(ref _alive) < helpers)
        {
            lock (_gate)
            {
                while (_alive < helpers)
                {
                    _alive++;
                    new Thread(WorkerLoop) { IsBackground = true, Name = "Starwake worker" }.Start();
                }
            }
        }
        // The last call is closed; a worker still inside it read it closed or is leaving it.
        var spin = new SpinWait();
        while (Volatile.Read(ref _inside) != 0) spin.SpinOnce(sleep1Threshold: -1);

        _body = body;
        _count = count;
        _chunks = chunks;
        _chunkSize = (count + chunks - 1) / chunks;
        _nextChunk = -1;
        _pending = chunks;
        _error = null;
        Interlocked.Increment(ref _call); // open (odd): from here workers may take chunks
        int sleeping = Interlocked.Exchange(ref _sleepers, 0);
        if (sleeping > 0) _wake.Release(Math.Min(sleeping, helpers));

        RunChunks(body);
        spin = new SpinWait();
        while (Volatile.Read(ref _pending) != 0) spin.SpinOnce(sleep1Threshold: -1);
        Interlocked.Increment(ref _call); // closed (even)
        _body = null;
        if (_error is { } e) throw new AggregateException("A parallel chunk failed.", e);
    }

    private void RunChunks(Action<int, int> body)
    {
        while (true)
        {
            int c = Interlocked.Increment(ref _nextChunk);
            if (c >= _chunks) return;
            int start = c * _chunkSize;
            int end = Math.Min(_count, start + _chunkSize);
            try
            {
                if (start < end) body(start, end);
            }
            catch (Exception ex) { Interlocked.CompareExchange(ref _error, ex, null); }
            Interlocked.Decrement(ref _pending);
        }
    }

    // Joins the current call if it is open and not joined before; true when it did.
    private bool TryJoin(ref int joined)
    {
        Interlocked.Increment(ref _inside);
        int call = Volatile.Read(ref _call);
        var body = _body;
        bool join = (call & 1) != 0 && call != joined && body is not null;
        if (join)
        {
            joined = call;
            RunChunks(body!);
        }
        Interlocked.Decrement(ref _inside);
        return join;
    }

    private void WorkerLoop()
    {
        int joined = 0;
        while (true)
        {
            if (TryJoin(ref joined)) continue;
            // Awake for a while: the next call of the frame usually comes soon.
            bool came = false;
            for (int spin = 0; spin < AwakeSpins; spin++)
            {
                Thread.SpinWait(SpinIterations);
                int call = Volatile.Read(ref _call);
                if ((call & 1) != 0 && call != joined) { came = true; break; }
            }
            if (came) continue;
            // Asleep: counted first, then the call looked at again, so a call opened meanwhile is never missed (it
            // either sees this sleeper and wakes it, or this worker sees the call). Extra wake-ups only look again.
            Interlocked.Increment(ref _sleepers);
            if (TryJoin(ref joined)) continue;
            if (_wake.Wait(IdleMilliseconds)) continue;
            lock (_gate)
            {
                // A call may have woken us while we were timing out: stay for it.
                if (_wake.CurrentCount > 0) continue;
                int call = Volatile.Read(ref _call);
                if ((call & 1) != 0 && call != joined) continue;
                _alive--;
                return;
            }
        }
    }
}
