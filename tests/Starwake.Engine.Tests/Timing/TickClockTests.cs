using System.Globalization;
using Starwake.Engine;

namespace Starwake.Engine.Tests.Timing;

public class TickClockTests
{
    private const double Tick = 1.0 / 60.0;

    // Frame times in milliseconds → ticks each frame runs.
    [Theory]
    [InlineData("16.6667 16.6667 16.6667", "1 1 1")] // 60 Hz vsync: one tick a frame
    [InlineData("33.3333 33.3333 33.3333", "2 2 2")] // a 30 FPS software renderer: two
    [InlineData("34.5 34.5 34.5 34.5", "2 2 2 2")] // 29 FPS: two, with the remainder carried
    [InlineData("8.3333 8.3333 8.3333 8.3333", "0 1 0 1")] // a 120 Hz monitor: every other frame
    [InlineData("10 10 10 10 10 10", "0 1 0 1 1 0")] // 100 Hz: the backlog carries between frames
    [InlineData("25 25 25 25", "1 2 1 2")] // 40 FPS: 1.5 ticks a frame on average
    [InlineData("1000 16.6667", "15 1")] // a one-second stall: a quarter second of ticks, no more
    [InlineData("250 250", "15 15")] // exactly the bound
    [InlineData("0 -5 NaN 16.6667", "0 0 0 1")] // nonsense frame times add nothing
    [InlineData("Infinity", "15")] // an endless frame counts as the longest one
    public void Frame_times_become_whole_ticks(string frameMs, string expected)
    {
        var clock = new TickClock();
        var frames = frameMs.Split(' ').Select(s => double.Parse(s, CultureInfo.InvariantCulture) / 1000.0).ToArray();
        var ticks = frames.Select(clock.Advance).ToArray();
        Assert.Equal(expected, string.Join(' ', ticks));
        Assert.Equal(ticks.Sum(), clock.TotalTicks);
        Assert.InRange(clock.Backlog, 0, Tick);
    }

    [Fact]
    public void Over_many_irregular_frames_game_time_tracks_real_time()
    {
        var clock = new TickClock();
        var random = new Random(5);
        double real = 0;
        for (int i = 0; i < 10_000; i++)
        {
            double frame = 0.005 + random.NextDouble() * 0.06; // 5…65 ms, never over the bound
            real += frame;
            Assert.InRange(clock.Advance(frame), 0, 4);
        }
        // Nothing is lost or invented: game time lags real time by less than one tick.
        double game = clock.TotalTicks * Tick;
        Assert.InRange(real - game, 0, Tick);
        Assert.Equal(0, clock.ClippedFrames);
    }

    [Theory]
    [InlineData(0.010, false)] // a tick costs 10 ms: catching up is possible, frames settle back to at most two ticks
    [InlineData(0.020, true)] // a tick costs more than it simulates: the cap holds every frame at 15 ticks, no more
    public void A_stall_is_cut_to_the_bound_and_does_not_spiral(double secondsPerTick, bool overloaded)
    {
        var clock = new TickClock();
        Assert.Equal(15, clock.MaxTicksPerFrame);
        // Each frame lasts as long as the ticks the previous one ran, plus 5 ms of drawing; the first follows a stall.
        double frame = 1.0;
        var ran = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            int ticks = clock.Advance(frame);
            ran.Add(ticks);
            frame = ticks * secondsPerTick + 0.005;
        }
        Assert.Equal(15, ran[0]);
        Assert.All(ran, n => Assert.InRange(n, 0, 15));
        if (overloaded) Assert.All(ran, n => Assert.Equal(15, n));
        else Assert.All(ran.Skip(10), n => Assert.InRange(n, 0, 2));
    }

    [Fact]
    public void The_long_frame_bound_is_the_world_clocks_bound()
    {
        var clock = new TickClock();
        Assert.Equal(Time.DefaultMaximumDeltaTime, (float)clock.MaximumFrameSeconds);
        Assert.Equal(Time.DefaultMaximumDeltaTime, new World(new WorldOptions { Seed = 1 }).Time.MaximumDeltaTime);
    }

    [Theory]
    [InlineData(0.0, 0.25)]
    [InlineData(-1.0, 0.25)]
    [InlineData(1.0 / 60.0, 0.001)]
    public void Nonsense_settings_are_refused(double tick, double max)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new TickClock(tick, max));
    }

    [Fact]
    public void Reset_forgets_the_backlog()
    {
        var clock = new TickClock();
        Assert.Equal(0, clock.Advance(0.012));
        clock.Reset();
        Assert.Equal(0, clock.Advance(0.012));
        Assert.Equal(1, clock.Advance(0.006));
    }
}
