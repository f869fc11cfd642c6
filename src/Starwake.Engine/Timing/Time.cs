namespace Starwake.Engine;

/// <summary>The world's clock. Scaled values stop at <see cref="TimeScale"/> 0; unscaled ones never do.</summary>
public sealed class Time
{
    private double _time, _unscaledTime;
    private float _timeScale = 1f;

    /// <summary>The engine's bound on how much game time one frame may account for, in seconds (see <see cref="TickClock"/>).</summary>
    public const float DefaultMaximumDeltaTime = 0.25f;

    /// <summary>Longest step the clock accepts, in seconds; a longer stall is clipped so the game does not jump.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Scaled seconds since the world started.</summary>
    public float Now => (float)_time;
    public double NowD => _time;

    /// <summary>Unscaled seconds since the world started.</summary>
    public float UnscaledTime => (float)_unscaledTime;
    public double UnscaledTimeD => _unscaledTime;

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : (float)DeltaTimeD;
    internal double DeltaTimeD { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scale of game time: 0 pauses, 1 is normal.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Seconds of scaled time per physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    internal double FixedDeltaTimeD => FixedDeltaTime;

    /// <summary>Frames begun since the world started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while physics steps run.</summary>
    public bool InFixedStep { get; internal set; }

    internal double Accumulator;

    /// <summary>Sets scaled time back to 0 and empties the physics accumulator; returns the seconds taken off.</summary>
    internal double RebaseScaled()
    {
        double offset = _time;
        _time = 0;
        Accumulator = 0;
        return offset;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        _unscaledTime += unscaledDelta;
        DeltaTimeD = (double)unscaledDelta * _timeScale;
        _time += DeltaTimeD;
    }
}
