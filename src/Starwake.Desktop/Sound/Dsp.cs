namespace Starwake.Desktop.Sound;

/// <summary>Buffer-level helpers shared by the effect and music renderers. Buffers are float, full scale ±1.</summary>
internal static class Dsp
{
    public const int SampleRate = SoundSynth.SampleRate;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Linear rise over <paramref name="attack"/> seconds, then 1.</summary>
    public static float Attack(float t, float attack) => t >= attack ? 1f : t / attack;

    /// <summary>Attack, then exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    public static float Pluck(float t, float attack, float tau) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Scales so the largest magnitude equals <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalise(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (float v in buffer)
            max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f)
            return;
        float gain = peak / max;
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= gain;
    }

    /// <summary>Cosine fade of the last <paramref name="seconds"/> to exact zero, so a one-shot never ends on a click.</summary>
    public static void FadeOut(float[] buffer, float seconds)
    {
        int n = Math.Min(buffer.Length, Samples(seconds));
        if (n < 2)
            return;
        int start = buffer.Length - n;
        for (int i = 0; i < n; i++)
            buffer[start + i] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * i / (n - 1));
    }

    /// <summary>Adds a reverb tail in place (mono); the tail must already fit in the buffer.</summary>
    public static void AddReverb(float[] buffer, float mix, float feedback, float damping)
    {
        var reverb = new Reverb(feedback, damping);
        for (int i = 0; i < buffer.Length; i++)
        {
            reverb.Process(buffer[i], out float l, out float r);
            buffer[i] += mix * 0.5f * (l + r);
        }
    }

    /// <summary>Soft saturation; keeps small signals linear and rounds off peaks.</summary>
    public static void Saturate(float[] buffer, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Padé approximation of tanh, exact to ~0.2% and monotonic; saturates to ±1 beyond ±3.</summary>
    public static float FastTanh(float x)
    {
        if (x >= 3f)
            return 1f;
        if (x <= -3f)
            return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    public static short ToPcm(float v)
    {
        float s = MathF.Round(v * 32767f);
        return (short)Math.Clamp(s, -32767f, 32767f);
    }

    public static short[] ToPcm(float[] buffer)
    {
        var pcm = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
            pcm[i] = ToPcm(buffer[i]);
        return pcm;
    }
}
