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

    /// <summary>The clock of the world stepped last on this thread; null before any world used the subsystem.</summary>
    public static ShotClock? Instance => PatternWorld.Current is { } w ? Of(w) : null;

    /// <summary>
    /// The world's clock: the known one, else an existing one in the scene, else a new entity "ShotClock" carrying one.
    /// </summary>
    public static ShotClock Of(World world)
    {
        var pw = PatternWorld.Of(world);
        if (PatternWorld.Alive(pw.Clock)) return pw.Clock!;
        var found = world.FindComponent<ShotClock>(includeInactive: true);
        if (found == null || found.Entity.IsDestroyed)
            found = world.CreateEntity(nameof(ShotClock)).AddComponent(new ShotClock());
        if (!PatternWorld.Alive(pw.Clock)) pw.Clock = found;
        return pw.Clock!;
    }

    /// <summary>Seconds of scaled game time since the previous frame, or 0 while pausing.</summary>
    public float DeltaTime => _pausing ? 0f : _deltaTime;

    /// <summary>Frames counted while not pausing and while time runs.</summary>
    public float FrameCount => _frameCount;

    /// <summary>Scaled game time at the last tick, in seconds.</summary>
    public float LastTime => (float)_lastTime;

    public bool IsPausing => _pausing;

    public override void Awake()
    {
        var pw = PatternWorld.Of(World);
        if (PatternWorld.Alive(pw.Clock) && pw.Clock != this)
        {
            Entity.Destroy();
            return;
        }
        pw.Clock = this;
        _lastTime = World.Time.NowD;
    }

    public override void OnDestroy()
    {
        var pw = PatternWorld.Of(World);
        if (pw.Clock == this) pw.Clock = null;
    }

    public void Pause() => _pausing = true;

    public void Resume()
    {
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
