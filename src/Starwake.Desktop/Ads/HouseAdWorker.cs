/*
 * Runs posted jobs one at a time on a single background thread, so ad callbacks never overlap.
 * Post files a job by its due time, Run sleeps until the first one is due and executes it, and
 * WaitForIdle and Dispose work on the same queue. All of them meet on one lock, and a pulse tells
 * the waiting threads that something has changed.
 */
using System.Diagnostics;

namespace Starwake.Desktop.Ads;

/// <summary>The house network's own thread: runs posted jobs in order, each no sooner than its delay.</summary>
internal sealed class HouseAdWorker : IDisposable
{
    /// <summary>
    /// Guards _jobs, _seq, _busy and _stopping; hold it for any read or write of them.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Kept sorted by Due, so the next job is at index 0.
    /// </summary>
    private readonly List<(long Due, long Seq, Action Job)> _jobs = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private long _seq;
    private bool _busy;
    private bool _stopping;
    private volatile int _threadId;

    public HouseAdWorker(Action<Exception>? onError)
    {
        // Set before the thread starts, so the first job's failure already finds its handler.
        OnError = onError;
        _thread = new Thread(Run) { IsBackground = true, Name = "house-ads" };
        _thread.Start();
    }

    public Action<Exception>? OnError { get; }

    /// <summary>Managed id of the worker thread (0 until it has started).</summary>
    public int ThreadId => _threadId;

    public void Post(Action job, TimeSpan delay = default)
    {
        lock (_gate)
        {
            if (_stopping) return;
            long due = _clock.ElapsedMilliseconds + (long)Math.Max(0, delay.TotalMilliseconds);
            var entry = (due, _seq++, job);
            // Walks back only past later jobs, so equal times keep posting order: with 100 and 800
            // queued, a new 100 goes to index 1.
            int i = _jobs.Count;
            while (i > 0 && _jobs[i - 1].Due > due) i--;
            _jobs.Insert(i, entry);
            // Wakes the worker, which may be sleeping towards a later job than this one.
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until every posted job (delayed ones included) has run; false on timeout.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var deadline = _clock.Elapsed + timeout;
        lock (_gate)
        {
            // _busy covers the job that has left the list but is still running. Waiting for idle
            // from inside a job would therefore last until the timeout.
            while (_jobs.Count > 0 || _busy)
            {
                var left = deadline - _clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private void Run()
    {
        _threadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            Action job;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopping) return;
                    if (_jobs.Count > 0)
                    {
                        // Worked out again after each wake, since a pulse may have brought an
                        // earlier job or the stop.
                        long wait = _jobs[0].Due - _clock.ElapsedMilliseconds;
                        if (wait <= 0) break;
                        Monitor.Wait(_gate, TimeSpan.FromMilliseconds(wait));
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }
                job = _jobs[0].Job;
                _jobs.RemoveAt(0);
                // Set under the same lock as the removal, so WaitForIdle cannot see an empty queue
                // before the job has run.
                _busy = true;
            }

            // Runs outside the lock, so a job can post further jobs and other threads can post
            // meanwhile. A throwing job is reported and the loop goes on.
            try { job(); }
            catch (Exception ex) { OnError?.Invoke(ex); }
            finally
            {
                lock (_gate)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    public void Dispose()
    {
        // Jobs still queued are dropped and later posts are ignored; a job already running is left
        // to finish.
        lock (_gate)
        {
            _stopping = true;
            _jobs.Clear();
            Monitor.PulseAll(_gate);
        }
        // A job that disposes the worker would otherwise wait for its own thread. The join is
        // limited to 2 s, so a slow job cannot hold up closing for longer.
        if (Environment.CurrentManagedThreadId != _threadId) _thread.Join(TimeSpan.FromSeconds(2));
    }
}
