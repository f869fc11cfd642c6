namespace Starwake.Leaderboard.Server;

/// <summary>Counts in this process only: right for one instance, and the fallback while Redis is unreachable.</summary>
internal sealed class LocalRequestCounter(TimeSpan window, TimeProvider time) : IRequestCounter
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, Window> windows = new(StringComparer.Ordinal);
    private long nextSweepTicks;

    public ValueTask<LimitVerdict> CountAsync(string partition, int permits, CancellationToken cancellationToken) =>
        ValueTask.FromResult(Count(partition, permits));

    public int PartitionsHeld
    {
        get
        {
            lock (gate)
                return windows.Count;
        }
    }

    public LimitVerdict Count(string partition, int permits)
    {
        var now = time.GetUtcNow().UtcTicks;
        lock (gate)
        {
            SweepIfDue(now);
            if (!windows.TryGetValue(partition, out var current) || now >= current.EndTicks)
            {
                current = new Window(now + window.Ticks);
                windows[partition] = current;
            }

            current.Count++;
            return new LimitVerdict(current.Count <= permits, TimeSpan.FromTicks(current.EndTicks - now));
        }
    }

    // Once a window: forget the partitions whose window has ended, so memory follows the clients of one window.
    private void SweepIfDue(long now)
    {
        if (now < nextSweepTicks)
            return;
        nextSweepTicks = now + window.Ticks;
        var ended = windows.Where(pair => now >= pair.Value.EndTicks).Select(pair => pair.Key).ToList();
        foreach (var key in ended)
            windows.Remove(key);
    }

    private sealed class Window(long endTicks)
    {
        public long EndTicks { get; } = endTicks;

        public int Count { get; set; }
    }
}
