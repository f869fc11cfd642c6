using Starwake.Desktop.Sound;

namespace Starwake.Desktop.Tests.Sound;

/// <summary>
/// The loop must sound as if the song had been playing forever: whatever rings past the end (notes, echoes,
/// reverb) continues at the start. Checked with tiny songs where only that carried-over sound can be at the start.
/// </summary>
public sealed class MusicLoopTests
{
    private static readonly int StepSamples = Song.StepSamplesFor(124f);

    private static double[] Render(int bars, params NoteEvent[] events)
    {
        var job = new MusicRenderer(new Song { Id = "loop-test", StepSamples = StepSamples, Bars = bars, Events = events });
        while (!job.Step())
        {
        }
        // Mid (L+R)/2: the echo is ping-pong, so alternate repeats sit on alternate sides.
        double[] l = RenderedClips.Channel(job.Result, 0), r = RenderedClips.Channel(job.Result, 1);
        return [.. l.Zip(r, (a, b) => (a + b) / 2)];
    }

    private static double RmsOfSteps(double[] x, int fromStep, int toStep) =>
        RenderedClips.Rms(x.AsSpan(fromStep * StepSamples, (toStep - fromStep) * StepSamples));

    [Fact]
    public void A_note_held_across_the_end_continues_at_the_start_without_a_step()
    {
        double[] x = Render(1, new NoteEvent(8, 16, Instrument.Pad, 57, 1f));

        Assert.True(RmsOfSteps(x, 0, 4) > 0.5 * RmsOfSteps(x, 12, 16), "the held note is missing after the loop point");

        double join = Math.Abs(x[0] - x[^1]);
        double local = Enumerable.Range(1, 63).Average(i => Math.Abs(x[i] - x[i - 1]) + Math.Abs(x[^i] - x[^(i + 1)])) / 2;
        Assert.True(join <= 3 * local + 1e-4, $"join step {join:F5} vs neighbouring steps {local:F5}");
    }

    [Fact]
    public void Echoes_of_the_last_note_repeat_after_the_loop_point()
    {
        // The arp note's own sound is over within three steps; anything at steps 5–7 of the loop is its echo.
        double[] x = Render(2, new NoteEvent(31, 1, Instrument.Arp, 69, 1f));

        double echo = RmsOfSteps(x, 5, 7);
        Assert.True(echo > 0.05 * RmsOfSteps(x, 31, 32), $"no echo after the loop point (RMS {echo:F5})");
        Assert.True(RmsOfSteps(x, 9, 16) < echo, "echo should fade");
    }

    [Fact]
    public void The_reverb_tail_of_the_last_hit_rings_on_after_the_loop_point()
    {
        // The snare itself lasts under four steps; steps 5–8 of the loop only hold its reverb.
        double[] x = Render(2, new NoteEvent(31, 1, Instrument.Snare, 0, 1f));

        double tail = RmsOfSteps(x, 5, 8);
        Assert.True(tail > 0.003 * RmsOfSteps(x, 31, 32), $"no reverb after the loop point (RMS {tail:F6})");
    }
}
