using System.Threading.Channels;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Leaderboard.Verification;

/// <summary>
/// Re-plays recorded runs on a fixed number of worker threads, so verification can use every core
/// and no more. Runs wait in a queue of bounded length: when it is full a submission is refused at
/// once (<see cref="VerificationBusyException"/>) rather than queued without end, and each replay
/// stops at <see cref="MaxTicks"/>, so a hostile recording cannot hold a worker for long.
/// </summary>
public sealed class RunVerificationPool : IDisposable
{
    private readonly Channel<Job> queue;
    private readonly IRunVerifier verifier;
    private readonly Thread[] threads;
    // Runs queued or being played; at most Workers + QueueLength.
    private int pending;

    /// <param name="verifier">Thread-safe: several workers call it at once.</param>
    /// <param name="workers">Replays at once (threads).</param>
    /// <param name="queueLength">Runs that may wait for a worker; one more is refused.</param>
    /// <param name="maxTicks">Ticks a replay may play before it is refused as too long.</param>
    public RunVerificationPool(IRunVerifier verifier, int workers, int queueLength, long maxTicks)
    {
        ArgumentNullException.ThrowIfNull(verifier);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(workers);
        ArgumentOutOfRangeException.ThrowIfNegative(queueLength);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxTicks);
        this.verifier = verifier;
        Workers = workers;
        QueueLength = queueLength;
        MaxTicks = maxTicks;
        queue = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = false, SingleWriter = false });
        threads = new Thread[workers];
        for (var i = 0; i < workers; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = $"starwake-verify-{i}" };
            threads[i].Start();
        }
    }

    public int Workers { get; }

    public int QueueLength { get; }

    public long MaxTicks { get; }

    /// <summary>Runs taken and not yet answered: those being played and those waiting.</summary>
    public int Pending => Volatile.Read(ref pending);

    /// <summary>
    /// Queues the run and completes with its verdict. Throws <see cref="VerificationBusyException"/>
    /// at once when <see cref="QueueLength"/> runs are already waiting. A cancelled run that has
    /// not started is dropped; one being played is stopped.
    /// </summary>
    public Task<RunVerdict> VerifyAsync(ReadOnlyMemory<byte> recording, CancellationToken cancel = default)
    {
        cancel.ThrowIfCancellationRequested();
        // The count is taken before the run is queued, so the limit holds under any number of callers.
        if (Interlocked.Increment(ref pending) > Workers + QueueLength)
        {
            Interlocked.Decrement(ref pending);
            throw new VerificationBusyException(QueueLength);
        }

        var job = new Job(recording, cancel);
        if (!queue.Writer.TryWrite(job))
        {
            Interlocked.Decrement(ref pending);
            throw new ObjectDisposedException(nameof(RunVerificationPool));
        }

        return job.Completion.Task;
    }

    public void Dispose()
    {
        queue.Writer.TryComplete();
        foreach (var thread in threads)
            thread.Join(TimeSpan.FromSeconds(30));
        while (queue.Reader.TryRead(out var left))
            left.Completion.TrySetCanceled();
    }

    private void Work()
    {
        var reader = queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            if (!reader.TryRead(out var job))
                continue;
            var verdict = Play(job);
            // Freed before answering, so whoever hears the verdict can send the next run at once.
            Interlocked.Decrement(ref pending);
            if (verdict is null)
                job.Completion.TrySetCanceled(job.Cancel);
            else
                job.Completion.TrySetResult(verdict);
        }
    }

    /// <summary>The verdict, or null when the run was cancelled.</summary>
    private RunVerdict? Play(Job job)
    {
        if (job.Cancel.IsCancellationRequested)
            return null;
        try
        {
            var verdict = verifier.Verify(job.Recording, MaxTicks, job.Cancel);
            return job.Cancel.IsCancellationRequested ? null : verdict;
        }
        catch (OperationCanceledException) when (job.Cancel.IsCancellationRequested)
        {
            return null;
        }
        catch (Exception e)
        {
            // A recording that makes the replay throw is not a run this game can have played.
            return new RunVerdict("", 0, 0, 0, false, RunRefusal.Malformed, $"the replay failed: {e.GetType().Name}");
        }
    }

    private sealed class Job(ReadOnlyMemory<byte> recording, CancellationToken cancel)
    {
        public ReadOnlyMemory<byte> Recording { get; } = recording;

        public CancellationToken Cancel { get; } = cancel;

        public TaskCompletionSource<RunVerdict> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
