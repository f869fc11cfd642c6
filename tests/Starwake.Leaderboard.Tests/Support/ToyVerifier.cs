using Starwake.Leaderboard.Contracts;

namespace Starwake.Leaderboard.Tests.Support;

/// <summary>Verifies <see cref="ToyRecording"/>s; can hold every replay at a gate so a test fills the queue.</summary>
public sealed class ToyVerifier : IRunVerifier
{
    private readonly SemaphoreSlim started = new(0);
    private int playing;
    private int mostAtOnce;

    /// <summary>While set, each replay waits for it before it answers.</summary>
    public ManualResetEventSlim? Gate { get; set; }

    public int Calls;

    /// <summary>The most replays that ran at the same time.</summary>
    public int MostAtOnce => Volatile.Read(ref mostAtOnce);

    public RunVerdict Verify(ReadOnlyMemory<byte> recording, long maxTicks, CancellationToken cancel)
    {
        Interlocked.Increment(ref Calls);
        var now = Interlocked.Increment(ref playing);
        for (var seen = mostAtOnce; now > seen; seen = mostAtOnce)
            Interlocked.CompareExchange(ref mostAtOnce, now, seen);
        started.Release();
        try
        {
            Gate?.Wait(cancel);
            return ToyRecording.Verify(recording.Span, maxTicks);
        }
        finally
        {
            Interlocked.Decrement(ref playing);
        }
    }

    /// <summary>Waits until <paramref name="count"/> more replays have started.</summary>
    public async Task WaitStartedAsync(int count)
    {
        for (var i = 0; i < count; i++)
            Assert.True(await started.WaitAsync(TimeSpan.FromSeconds(30)), "a replay did not start");
    }
}
