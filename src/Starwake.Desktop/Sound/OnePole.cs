namespace Starwake.Desktop.Sound;

/// <summary>One-pole low-pass; High(x) gives the matching high-pass (x minus the low part).</summary>
internal struct OnePole
{
    private float _a;
    public float State;

    public OnePole(float cutoffHz, int sampleRate) : this() => Set(cutoffHz, sampleRate);

    public void Set(float cutoffHz, int sampleRate) =>
        _a = 1f - MathF.Exp(-Osc.TwoPi * Math.Clamp(cutoffHz, 1f, sampleRate * 0.49f) / sampleRate);

    public float Low(float x) => State += _a * (x - State);

    public float High(float x) => x - Low(x);
}
