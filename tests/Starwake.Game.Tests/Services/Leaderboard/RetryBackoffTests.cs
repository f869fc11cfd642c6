/*
 * Pins down how the waits between retries grow, spread, and start over. CurrentStep is the upper
 * bound of the coming wait; Next draws a wait between half of it and all of it, counts a failure
 * and doubles the step up to the cap. Seeded Random instances make each run draw the same waits,
 * so the range checks cannot fail by chance.
 */
using Starwake.Game.Services.Leaderboard;

namespace Starwake.Game.Tests.Services.Leaderboard;

public sealed class RetryBackoffTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(99)]
    public void The_step_doubles_from_the_first_wait_up_to_the_cap_and_each_wait_is_drawn_from_its_upper_half(int seed)
    {
        var backoff = new RetryBackoff(new Random(seed));
        // Doubling 32 would give 64, so the seventh step is held at 60 and stays there.
        double[] steps = [1, 2, 4, 8, 16, 32, 60, 60, 60, 60];
        foreach (var seconds in steps)
        {
            var step = TimeSpan.FromSeconds(seconds);
            // The step has to be read before Next, which moves it on to the following one.
            Assert.Equal(step, backoff.CurrentStep);
            Assert.InRange(backoff.Next(), step / 2, step);
        }

        Assert.Equal(steps.Length, backoff.Failures);
    }

    [Fact]
    public void Waits_at_the_cap_are_spread_over_its_upper_half_not_all_alike()
    {
        // With the first wait equal to the cap there is no growth, so all 200 draws come from 30
        // to 60 s.
        var backoff = new RetryBackoff(new Random(5), TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(60));
        var waits = Enumerable.Range(0, 200).Select(_ => backoff.Next().TotalSeconds).ToList();

        Assert.All(waits, w => Assert.InRange(w, 30, 60));
        Assert.True(waits.Min() < 33 && waits.Max() > 57, $"waits from {waits.Min()} to {waits.Max()} s");
        Assert.True(waits.Distinct().Count() > 150);
    }

    [Fact]
    public void Many_doublings_stay_at_the_cap()
    {
        // From 1 ms the step passes 5 minutes (300,000 ms) at the 19th doubling. Doubling on
        // without a limit would overflow TimeSpan long before 200.
        var backoff = new RetryBackoff(new Random(2), TimeSpan.FromMilliseconds(1), TimeSpan.FromMinutes(5));
        for (int i = 0; i < 200; i++) backoff.Next();

        Assert.Equal(TimeSpan.FromMinutes(5), backoff.CurrentStep);
        Assert.InRange(backoff.Next(), TimeSpan.FromMinutes(2.5), TimeSpan.FromMinutes(5));
    }

    /// <summary>
    /// The first step is 1 s, so the drawn wait is 0.5 to 1 s. Asking for 0.2 s leaves that draw,
    /// 40 s replaces it exactly, and 100000 s is cut to 600, well above the 60 s cap on the steps.
    /// </summary>
    [Theory]
    [InlineData(0.2, 0.5, 1)]     // shorter than the drawn wait: the wait stands
    [InlineData(40, 40, 40)]
    [InlineData(100000, 600, 600)] // held to the limit
    public void A_servers_Retry_After_lengthens_the_wait_up_to_a_limit(double askedSeconds, double atLeast, double atMost)
    {
        var backoff = new RetryBackoff(new Random(3));

        var wait = backoff.Next(TimeSpan.FromSeconds(askedSeconds));

        Assert.InRange(wait.TotalSeconds, atLeast, atMost);
    }

    [Fact]
    public void A_reset_starts_over_at_the_first_wait()
    {
        var backoff = new RetryBackoff(new Random(4));
        // Five calls raise the step from 1 to 32 s, so the reset has something to undo.
        for (int i = 0; i < 5; i++) backoff.Next();

        backoff.Reset();

        Assert.Equal(0, backoff.Failures);
        Assert.Equal(RetryBackoff.DefaultFirst, backoff.CurrentStep);
        Assert.InRange(backoff.Next(), RetryBackoff.DefaultFirst / 2, RetryBackoff.DefaultFirst);
    }

    [Fact]
    public void Settings_that_make_no_sense_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RetryBackoff(first: TimeSpan.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RetryBackoff(first: TimeSpan.FromSeconds(10), cap: TimeSpan.FromSeconds(5)));
    }
}
