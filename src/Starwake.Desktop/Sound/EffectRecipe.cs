namespace Starwake.Desktop.Sound;

/// <summary>How to make one effect: a mono render at full scale, then its playback peak (0…1).</summary>
internal sealed record EffectRecipe(string Id, Func<SynthRandom, float[]> Build, float Peak)
{
    public SoundClip Render()
    {
        float[] buffer = Build(new SynthRandom(SynthRandom.SeedFor(Id)));
        Dsp.Normalise(buffer, Peak);
        // A short fade for clicks, longer on long clips so a tail that is still ringing ends gently.
        Dsp.FadeOut(buffer, MathF.Max(0.008f, 0.12f * buffer.Length / SoundSynth.SampleRate));
        return new SoundClip(Id, Dsp.ToPcm(buffer), SoundSynth.SampleRate, 1, loop: false);
    }
}
