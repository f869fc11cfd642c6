/*
 * Renders every id in SoundIds and measures the samples: format, loudness, headroom, quiet ends,
 * stereo width and the join at the loop point. The clips come from one RenderedClips instance that
 * xUnit builds for the whole class, so a test must not change their sample arrays. Limits on
 * values from Channel are fractions of full scale; limits on Samples are raw 16-bit numbers.
 */
using Starwake.Desktop.Sound;
using Starwake.Game.Content;

namespace Starwake.Desktop.Tests.Sound;

public sealed class SoundSynthTests(RenderedClips clips) : IClassFixture<RenderedClips>
{
    [Theory]
    [MemberData(nameof(RenderedClips.AllIds), MemberType = typeof(RenderedClips))]
    public void Every_id_renders_an_audible_clip_in_the_expected_format(string id)
    {
        SoundClip clip = clips[id];

        Assert.Equal(id, clip.Id);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(SoundIds.IsMusic(id) ? 2 : 1, clip.Channels);
        Assert.Equal(SoundIds.IsMusic(id), clip.Loop);
        Assert.Equal(0, clip.Samples.Length % clip.Channels);
        // The cast comes first because Math.Abs on a short throws for -32768, while the int
        // version gives 32768.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.True(peak > 0.2 * 32767, $"{id}: peak {peak} is too quiet");
        double rms = RenderedClips.Rms(RenderedClips.Channel(clip, 0));
        Assert.True(rms > 0.02, $"{id}: RMS {rms:F4} is near silence");
    }

    [Theory]
    [MemberData(nameof(RenderedClips.AllIds), MemberType = typeof(RenderedClips))]
    public void No_clip_sits_at_full_scale(string id)
    {
        SoundClip clip = clips[id];
        int atRail = clip.Samples.Count(s => s >= 32767 || s <= -32767);
        Assert.True(atRail <= clip.Samples.Length / 1000, $"{id}: {atRail} samples at full scale");
        Assert.True(clip.Samples.Max(s => Math.Abs((int)s)) < 32700, $"{id}: peak leaves no headroom");
    }

    [Theory]
    [MemberData(nameof(RenderedClips.EffectIds), MemberType = typeof(RenderedClips))]
    public void Effects_are_short_and_end_in_silence(string id)
    {
        SoundClip clip = clips[id];
        Assert.InRange(clip.DurationSeconds, 0.05, 2.5);

        // The last millisecond must be essentially silent, or playback ends on a click.
        double[] x = RenderedClips.Channel(clip, 0);
        // At 44100 Hz, 44 samples last just under one millisecond. Effects are mono, so channel 0
        // is the whole clip.
        double tailPeak = x[^44..].Max(Math.Abs);
        Assert.True(tailPeak < 0.01, $"{id}: ends at {tailPeak:F3} of full scale");
        Assert.True(Math.Abs(x[0]) < 0.05, $"{id}: starts at {x[0]:F3} of full scale");
        // A waveform that swings evenly around zero averages close to zero; a larger mean shows a
        // constant offset.
        Assert.True(Math.Abs(x.Average()) < 0.02, $"{id}: DC offset {x.Average():F4}");
    }

    [Theory]
    [MemberData(nameof(RenderedClips.MusicIds), MemberType = typeof(RenderedClips))]
    public void Music_loops_are_stereo_and_sixteen_to_thirty_two_seconds(string id)
    {
        SoundClip clip = clips[id];
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.DurationSeconds, 16.0, 32.0);

        double[] l = RenderedClips.Channel(clip, 0), r = RenderedClips.Channel(clip, 1);
        // Subtracting the channels cancels what they share, so the same signal on both sides would
        // give exactly 0.
        double side = RenderedClips.Rms(l.Zip(r, (a, b) => a - b).ToArray());
        Assert.True(side > 0.01, $"{id}: left and right are (almost) identical");
        Assert.True(Math.Abs(l.Average()) < 0.005 && Math.Abs(r.Average()) < 0.005, $"{id}: DC offset");
    }

    [Theory]
    [MemberData(nameof(RenderedClips.MusicIds), MemberType = typeof(RenderedClips))]
    public void Music_loop_point_joins_like_any_other_pair_of_samples(string id)
    {
        SoundClip clip = clips[id];
        for (int ch = 0; ch < 2; ch++)
        {
            double[] x = RenderedClips.Channel(clip, ch);
            // Playback goes from the last sample straight to the first, so this difference is the
            // jump heard on each repeat.
            double join = Math.Abs(x[0] - x[^1]);

            // Holds the steps inside the clip only. The join is left out, so it is judged against
            // the others and not against itself.
            double[] deltas = new double[x.Length - 1];
            for (int i = 1; i < x.Length; i++)
                deltas[i - 1] = Math.Abs(x[i] - x[i - 1]);
            double[] sorted = [.. deltas.Order()];
            // A 16 second clip has 705,600 frames and 705,599 steps, which gives index 704,893:
            // only 705 steps sort above the limit.
            double p999 = sorted[(int)(sorted.Length * 0.999)];
            Assert.True(join <= p999, $"{id} ch{ch}: join step {join:F4} above the 99.9th percentile {p999:F4}");

            // Against the neighbourhood: the steps just before and after the loop point.
            double local = (deltas[^64..].Average() + deltas[..64].Average()) / 2;
            // The fixed 0.002 gives quiet passages some room: with a local average of 0, a jump of
            // about 65 sample units still passes.
            Assert.True(join <= 4 * local + 0.002, $"{id} ch{ch}: join step {join:F4} vs local {local:F4}");

            // Curvature (second difference) shows clicks that a steep but smooth waveform would hide.
            double Curve(int i) => Math.Abs(x[(i + 1) % x.Length] - 2 * x[i] + x[(i - 1 + x.Length) % x.Length]);
            // Runs from index 1 to Length - 2, the points whose neighbours both lie inside the
            // clip. The first and last points wrap round the loop, so they are kept out of the
            // limit they are tested against.
            double[] curves = [.. Enumerable.Range(1, x.Length - 2).Select(Curve).Order()];
            double c999 = curves[(int)(curves.Length * 0.999)];
            Assert.True(Curve(0) <= c999 && Curve(x.Length - 1) <= c999,
                $"{id} ch{ch}: click at the loop point ({Curve(x.Length - 1):F4}, {Curve(0):F4} vs {c999:F4})");
        }
    }

    [Theory]
    [InlineData(SoundIds.PlayerShot)]
    [InlineData(SoundIds.BossExplosion)]
    [InlineData(SoundIds.Laser)]
    [InlineData(SoundIds.MusicFreestyle)]
    public void Rendering_is_deterministic(string id)
    {
        // The fixture rendered this id earlier among all the others, so state carried from one
        // render to the next would show up as different samples.
        SoundClip again = SoundSynth.Render(id);
        Assert.Equal(clips[id].Samples, again.Samples);
    }

    [Fact]
    public void Every_clip_is_its_own_sound()
    {
        // Hashing the raw bytes turns each clip into a short string, so Distinct can compare them
        // all without going through the samples pair by pair.
        var fingerprints = SoundIds.All.Select(id => Convert.ToHexString(
            System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(clips[id].Samples.AsSpan()))));
        Assert.Equal(SoundIds.All.Count, fingerprints.Distinct().Count());
    }

    [Fact]
    public void Unknown_ids_are_refused()
    {
        Assert.False(SoundSynth.CanRender("no_such_sound"));
        Assert.All(SoundIds.All, id => Assert.True(SoundSynth.CanRender(id)));
        Assert.Throws<ArgumentException>(() => SoundSynth.Render("no_such_sound"));
    }
}
