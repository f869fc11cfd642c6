namespace Starwake.Desktop.Sound;

/// <summary>
/// A looping arrangement. The tempo is fixed as a whole number of samples per sixteenth step, so the loop length,
/// every beat and every echo delay fall on exact samples and the loop point stays in time.
/// </summary>
internal sealed class Song
{
    public required string Id { get; init; }
    public required int StepSamples { get; init; }
    public required int Bars { get; init; }
    public required IReadOnlyList<NoteEvent> Events { get; init; }

    /// <summary>How far the kick pumps the bass, pads and arp down (0 … 1).</summary>
    public float DuckDepth { get; init; } = 0.45f;

    /// <summary>Echo delay in steps (3 = dotted eighth) and feedback.</summary>
    public int EchoSteps { get; init; } = 3;
    public float EchoFeedback { get; init; } = 0.38f;

    /// <summary>Bass filter brightness: base cutoff and envelope amount in Hz.</summary>
    public float BassCutoff { get; init; } = 220f;
    public float BassEnvelope { get; init; } = 1600f;

    /// <summary>Arp timbre: 0 pure square … 1 pure saw.</summary>
    public float ArpSaw { get; init; } = 0.3f;

    public const int StepsPerBar = 16;

    public int StepCount => Bars * StepsPerBar;

    public int LengthSamples => StepCount * StepSamples;

    public static int StepSamplesFor(float bpm) => (int)MathF.Round(SoundSynth.SampleRate * 15f / bpm);
}
