using Starwake.Desktop.Sound;
using Starwake.Game.Content;

namespace Starwake.Desktop.Tests.Sound;

/// <summary>Renders every clip once per test class; the music loops take a few hundred milliseconds each.</summary>
public sealed class RenderedClips
{
    private readonly Dictionary<string, SoundClip> _clips = SoundIds.All.ToDictionary(id => id, SoundSynth.Render);

    public SoundClip this[string id] => _clips[id];

    public static TheoryData<string> AllIds() => [.. SoundIds.All];

    public static TheoryData<string> EffectIds() => [.. SoundIds.Effects];

    public static TheoryData<string> MusicIds() => [.. SoundIds.Music];

    /// <summary>Samples of one channel, as full-scale doubles.</summary>
    public static double[] Channel(SoundClip clip, int channel)
    {
        var result = new double[clip.FrameCount];
        for (int i = 0; i < result.Length; i++)
            result[i] = clip.Samples[i * clip.Channels + channel] / 32768.0;
        return result;
    }

    public static double Rms(ReadOnlySpan<double> x)
    {
        double sum = 0;
        foreach (double v in x)
            sum += v * v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }
}
