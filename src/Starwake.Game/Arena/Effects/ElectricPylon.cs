using Starwake.Engine;

namespace Starwake.Game.Arena.Effects;

/// <summary>
/// Switches an electric hazard on and off in a fixed cycle, with a warning before each discharge: off for
/// <see cref="offSeconds"/>, the warning glow for <see cref="warnSeconds"/>, then the bolt (which destroys the ship on
/// contact) for <see cref="onSeconds"/>. Runs on scaled time, so it stands still while the game is paused.
/// </summary>
public sealed class ElectricPylon : Component
{
    /// <summary>The hazard, active only while it discharges.</summary>
    public Entity? bolt;

    /// <summary>Harmless glow shown during the warning.</summary>
    public Entity? warning;

    public float offSeconds = 2.6f;
    public float warnSeconds = 0.9f;
    public float onSeconds = 1.5f;

    /// <summary>Seconds into the cycle at activation, so pylons of one carrier can take turns.</summary>
    public float phase;

    private float _t;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _t;

    /// <summary>The bolt is discharging.</summary>
    public bool IsOn => bolt is { ActiveSelf: true };

    private float Cycle => MathF.Max(0.01f, offSeconds + warnSeconds + onSeconds);

    public override void OnEnable()
    {
        _t = phase % Cycle;
        Apply();
    }

    public override void OnDisable() => bolt?.SetActive(false);

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        _t = (_t + dt) % Cycle;
        Apply();
    }

    private void Apply()
    {
        bool on = _t >= offSeconds + warnSeconds;
        bool warn = !on && _t >= offSeconds;
        if (warning != null && warning.ActiveSelf != warn) warning.SetActive(warn);
        if (bolt != null && bolt.ActiveSelf != on) bolt.SetActive(on);
    }
}
