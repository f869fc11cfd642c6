/*
 * Tests how RunVerificationPool limits its load, handles cancellation and a throwing verifier, and
 * passes on its tick limit. Where a test needs a busy pool, it gives ToyVerifier a closed gate and
 * waits on WaitStartedAsync, so the replays are known to be running before it acts. Opening the
 * gate then lets them finish, and the verdicts come from ToyRecording's sum of inputs.
 */
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Tests.Support;
using Starwake.Leaderboard.Verification;

namespace Starwake.Leaderboard.Tests.Verification;

public sealed class RunVerificationPoolTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 3)]
    [InlineData(4, 1)]
    public async Task It_plays_as_many_as_it_has_workers_and_queues_no_more_than_its_limit(int workers, int queue)
    {
        var verifier = new ToyVerifier { Gate = new ManualResetEventSlim(false) };
        using var pool = new RunVerificationPool(verifier, workers, queue, maxTicks: 100);
        var recording = ToyRecording.Make(RunModes.Classic, [3, 4]);

        // Fills every place: 2 workers and a queue of 3 take five runs. ToList makes the calls
        // happen here, as Select alone is lazy.
        var taken = Enumerable.Range(0, workers + queue).Select(_ => pool.VerifyAsync(recording)).ToList();
        // Waits for the workers only, because queued runs cannot start while the gate is closed.
        await verifier.WaitStartedAsync(workers);

        // Refused at once, not queued: the caller answers 503 without waiting.
        Assert.Throws<VerificationBusyException>(() => { _ = pool.VerifyAsync(recording); });
        // Pending counts running and queued runs together; the refused one has left no trace in
        // it.
        Assert.Equal(workers + queue, pool.Pending);
        verifier.Gate.Set();
        foreach (var verdict in await Task.WhenAll(taken))
            Assert.Equal((true, 7L), (verdict.Ok, verdict.Score));
        // Equality checks both sides: the workers did run in parallel, and never more of them than
        // asked for.
        Assert.Equal(workers, verifier.MostAtOnce);
        Assert.Equal(0, pool.Pending);
        Assert.True((await pool.VerifyAsync(recording)).Ok);
    }

    [Fact]
    public async Task A_cancelled_run_stops_and_frees_its_place()
    {
        var verifier = new ToyVerifier { Gate = new ManualResetEventSlim(false) };
        using var pool = new RunVerificationPool(verifier, workers: 1, queueLength: 0, maxTicks: 100);
        using var cancel = new CancellationTokenSource();

        var playing = pool.VerifyAsync(ToyRecording.Make(RunModes.Classic, [1]), cancel.Token);
        await verifier.WaitStartedAsync(1);
        await cancel.CancelAsync();

        // The gate is still closed, so the run can end here only through the cancellation.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => playing);
        verifier.Gate.Set();
        // With no queue, this run is accepted only if the cancelled one has given back its place.
        Assert.True((await pool.VerifyAsync(ToyRecording.Make(RunModes.Classic, [1]))).Ok);
    }

    [Fact]
    public async Task A_replay_that_throws_is_a_malformed_recording_and_the_worker_carries_on()
    {
        using var pool = new RunVerificationPool(new ThrowingVerifier(), workers: 1, queueLength: 2, maxTicks: 100);

        // Both runs share one worker, so the second verdict shows that it outlived the first
        // exception.
        var verdicts = await Task.WhenAll(pool.VerifyAsync(new byte[] { 1 }), pool.VerifyAsync(new byte[] { 2 }));

        Assert.All(verdicts, v => Assert.Equal(RunRefusal.Malformed, v.Refusal));
        Assert.Contains("InvalidDataException", verdicts[0].Detail, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_tick_limit_reaches_the_verifier()
    {
        using var pool = new RunVerificationPool(new ToyVerifier(), workers: 1, queueLength: 0, maxTicks: 3);

        // The limit is inclusive: three inputs are three ticks and pass, a fourth is refused as
        // TooLong.
        Assert.True((await pool.VerifyAsync(ToyRecording.Make(RunModes.Freestyle, [1, 1, 1]))).Ok);
        Assert.Equal(RunRefusal.TooLong, (await pool.VerifyAsync(ToyRecording.Make(RunModes.Freestyle, [1, 1, 1, 1]))).Refusal);
    }

    private sealed class ThrowingVerifier : IRunVerifier
    {
        public RunVerdict Verify(ReadOnlyMemory<byte> recording, long maxTicks, CancellationToken cancel) => throw new InvalidDataException();
    }
}
