/*
 * Holds one instant that GetUtcNow reads and Advance shifts; timestamps and timers still follow
 * the base TimeProvider.
 */
namespace Starwake.Leaderboard.Tests.Support;

/// <summary>A clock that moves only when told.</summary>
public sealed class ManualTimeProvider(DateTimeOffset start) : TimeProvider
{
    private readonly Lock gate = new();
    private DateTimeOffset now = start;

    public ManualTimeProvider()
        : this(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero))
    {
    }

    public override DateTimeOffset GetUtcNow()
    {
        // DateTimeOffset is wider than a machine word, so an unlocked read could see half a write.
        lock (gate)
            return now;
    }

    public void Advance(TimeSpan by)
    {
        lock (gate)
            now += by;
    }
}
