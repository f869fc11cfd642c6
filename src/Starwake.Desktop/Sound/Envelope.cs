namespace Starwake.Desktop.Sound;

/// <summary>
/// Per-sample envelope by recurrence (one multiply per sample instead of an exp): linear attack, hold while the gate
/// is open, then exponential decay. With an infinite hold it is a plain pluck (attack then decay).
/// </summary>
internal struct Envelope
{
    private readonly float _attackStep;
    private readonly float _holdDecay;
    private readonly float _releaseDecay;
    private readonly int _gate;
    private int _position;
    private float _value;
    private bool _attacking;

    /// <param name="attack">Seconds to rise from 0 to 1.</param>
    /// <param name="holdTau">Decay time constant (s) while the gate is open; <see cref="float.PositiveInfinity"/> holds level.</param>
    /// <param name="gateSamples">Samples after which the release starts.</param>
    /// <param name="releaseTau">Decay time constant (s) after the gate closes.</param>
    public Envelope(float attack, float holdTau, int gateSamples, float releaseTau)
    {
        int sr = SoundSynth.SampleRate;
        _attackStep = attack > 0f ? 1f / (attack * sr) : 1f;
        _holdDecay = float.IsPositiveInfinity(holdTau) ? 1f : MathF.Exp(-1f / (holdTau * sr));
        _releaseDecay = MathF.Exp(-1f / (releaseTau * sr));
        _gate = gateSamples;
        _position = 0;
        _value = 0f;
        _attacking = true;
    }

    /// <summary>Attack then decay with <paramref name="tau"/>, no gate.</summary>
    public static Envelope Pluck(float attack, float tau) => new(attack, tau, int.MaxValue, tau);

    /// <summary>Attack, flat hold for <paramref name="gateSamples"/>, then release.</summary>
    public static Envelope Gated(float attack, int gateSamples, float releaseTau) =>
        new(attack, float.PositiveInfinity, gateSamples, releaseTau);

    public float Next()
    {
        if (_position >= _gate)
        {
            _value *= _releaseDecay;
        }
        else if (_attacking)
        {
            _value += _attackStep;
            if (_value >= 1f)
            {
                _value = 1f;
                _attacking = false;
            }
        }
        else
        {
            _value *= _holdDecay;
        }
        _position++;
        return _value;
    }
}
