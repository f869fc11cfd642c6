using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>
/// The bullet-pattern subsystem's own frame clock on top of the world's scaled time: its delta stands still at time
/// scale 0 and while pausing. One per world, made on first use.
/// </summary>
public sealed class ShotClock : Component
{
    private double _lastTime;
    private float _deltaTime;
    private float _frameCount;
    private bool _pausing;

    /// <summary>
    /// The world's clock: the known one, else an existing one in the scene, else a new entity "ShotClock" carrying one.
    /// </summary>
    public static ShotClock Of(World world) => WorldSingleton.Of(world, ref PatternWorld.Of(world).Clock);

    /// <summary>Seconds of scaled game time since the previous frame, or 0 while pausing.</summary>
    public float DeltaTime => _pausing ? 0f : _deltaTime;

    /// <summary>Frames counted while not pausing and while time runs.</summary>
    public float FrameCount => _frameCount;

    /// <summary>Scaled game time at the last tick, in seconds.</summary>
    public float LastTime => (float)_lastTime;

    public bool IsPausing => _pausing;

    public override void Awake()
    {
        if (!WorldSingleton.Claim(this, ref PatternWorld.Of(World).Clock)) return;
        _lastTime = World.Time.NowD;
    }

    public override void OnDestroy() => WorldSingleton.Release(this, ref PatternWorld.Of(World).Clock);

    public void Pause() => _pausing = true;

    public void Resume()
    {
        _pausing = false;
        _lastTime = World.Time.NowD;
    }

    /// <summary>A run starts: the frame count from 0, the delta from now, not pausing.</summary>
    public void ResetForRun()
    {
        _frameCount = 0;
        _deltaTime = 0f;
        _pausing = false;
        _lastTime = World.Time.NowD;
    }

    internal void Tick()
    {
        double now = World.Time.NowD;
        _deltaTime = (float)(now - _lastTime);
        _lastTime = now;
        // Frames of standing time (time scale 0) are not counted: waving fans resume on the phase they paused on.
        if (!_pausing && _deltaTime > 0f) _frameCount++;
    }
}
