namespace Starwake.Game.Services.Leaderboard;

/// <summary>
/// File work for one small kept file (a score or a run waiting for the service): each operation runs on the thread
/// pool, one at a time in the order asked, so the frame never waits for the disk and a later write is never overtaken
/// by an earlier one; and writes are atomic (temp file, flush to disk, rename), so a crash leaves the old file or the
/// new one, never half of one.
/// </summary>
internal sealed class KeptFileWork
{
    private readonly Lock _gate = new();
    private Task _tail = Task.CompletedTask;

    /// <summary>Runs <paramref name="work"/> after every operation asked before.</summary>
    public Task<T> Queue<T>(Func<T> work)
    {
        lock (_gate)
        {
            var next = _tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            _tail = next;
            return next;
        }
    }

    /// <summary>
    /// Blocks until every operation asked so far has ended (a failed one included), at most <paramref name="timeout"/>.
    /// False when time ran out.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        Task tail;
        lock (_gate) tail = _tail;
        try
        {
            return tail.Wait(timeout);
        }
        catch (AggregateException)
        {
            return true; // it ended; its failure was reported to whoever asked for it
        }
    }

    /// <summary>Writes <paramref name="path"/> through a temp file beside it, flushed to disk, then renamed over it.</summary>
    public static void WriteAtomically(string path, Action<Stream> write)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(stream);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }
}
