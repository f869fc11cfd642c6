using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>
/// Per-world state of the bullet-pattern subsystem: the known single instances, the bullet flight step and the
/// frame systems that drive them. The class-wide accessors resolve the world stepped last on the calling thread.
/// </summary>
internal sealed class PatternWorld
{
    // Thread-local, so worlds stepped side by side on different test threads never see each other's instances.
    [ThreadStatic] private static World? t_current;

    private PatternWorld(World world)
    {
        World = world;
        Flight = new BulletFlight(this);
        t_current = world;
        world.RegisterSystem(FramePhase.EarlyUpdate, BeginFrame, -1000);
        world.RegisterSystem(FramePhase.LateUpdate, StepBullets, 1000);
    }

    public static PatternWorld Of(World world) => world.GetService(static w => new PatternWorld(w));

    /// <summary>The world whose frame ran last on this thread (or whose subsystem was made last).</summary>
    public static World? Current => t_current;

    public World World { get; }
    public BulletFlight Flight { get; }
    public ShotClock? Clock;
    public RoutineRunner? Runner;
    public BulletPool? Pool;
    public IAimSteering? AimSteering;

    /// <summary>Finished wait steps of the subsystem's routines, for reuse.</summary>
    public readonly Stack<ShotWaitStep> WaitSteps = new();

    /// <summary>Sees every flight as it begins (speed, angle): tests and tools watch patterns through it.</summary>
    public Action<PatternBullet, float, float>? ShotObserver;

    private void BeginFrame()
    {
        t_current = World;
        if (Clock is { } c && !c.Entity.IsDestroyed && c.IsActiveAndEnabled) c.Tick();
    }

    private void StepBullets()
    {
        int frame = World.Time.FrameCount;
        if (Flight.Count > 0) Flight.Step(ClockDelta(), frame);
        if (Runner is { } r && !r.Entity.IsDestroyed && r.IsActiveAndEnabled) r.TickReleases(ClockDelta(), frame);
    }

    /// <summary>The subsystem clock's delta time, making the clock on first use.</summary>
    public float ClockDelta() => ShotClock.Of(World).DeltaTime;

    internal static bool Alive(Component? c) => c != null && c.IsAttached && !c.Entity.IsDestroyed;
}
