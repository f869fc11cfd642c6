namespace Starwake.Desktop.Sound;

/// <summary>A rendered clip: 16-bit PCM, interleaved when stereo.</summary>
public sealed class SoundClip
{
    /// <summary>Wraps rendered samples; <paramref name="samples"/> holds whole frames of <paramref name="channels"/> samples.</summary>
    public SoundClip(string id, short[] samples, int sampleRate, int channels, bool loop)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Channels must be 1 or 2.");
        if (samples.Length % channels != 0)
            throw new ArgumentException("Sample count must be a whole number of frames.", nameof(samples));
        Id = id;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Loop = loop;
    }

    /// <summary>The sound id this clip was rendered for.</summary>
    public string Id { get; }

    /// <summary>Signed 16-bit samples, interleaved L/R when <see cref="Channels"/> is 2.</summary>
    public short[] Samples { get; }

    /// <summary>Frames per second (44100 for everything the synthesiser makes).</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>True for music: the last frame joins the first without a gap.</summary>
    public bool Loop { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public double DurationSeconds => (double)FrameCount / SampleRate;
}
