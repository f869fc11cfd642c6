using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>
/// Per-world state of the bullet-pattern subsystem: the known single instances, the bullet flight step and the
/// frame systems that drive them.
/// </summary>
internal sealed class PatternWorld
{
    private PatternWorld(World world)
    {
        World = world;
        Flight = new BulletFlight(this);
        world.RegisterSystem(FramePhase.EarlyUpdate, BeginFrame, -1000);
        world.RegisterSystem(FramePhase.LateUpdate, StepBullets, 1000);
    }

    public static PatternWorld Of(World world) => world.GetService(static w => new PatternWorld(w));

    public World World { get; }
    public BulletFlight Flight { get; }
    public ShotClock? Clock;
    public RoutineRunner? Runner;
    public BulletPool? Pool;
    public IAimSteering? AimSteering;

    /// <summary>
    /// The controllers <see cref="ShotPatternKit.StartShotRoutines"/> gathers, kept between calls so starting a ship's
    /// or an enemy's guns allocates nothing; null while a call has it (a nested call gathers into a list of its own).
    /// </summary>
    public List<ShotController>? StartScratch = new();

    /// <summary>Speed factor of enemy bullets fired from now on (the assist slows them).</summary>
    public float EnemyBulletSpeedScale = 1f;

    /// <summary>The tag of the bullets <see cref="EnemyBulletSpeedScale"/> applies to.</summary>
    public const string EnemyBulletTag = "EnemyBullet";

    /// <summary>
    /// Deactivations of each bullet that ever had an automatic release, by its <see cref="PatternBullet.CounterSlot"/>:
    /// the release step compares these with what it noted, without reading each bullet's entity and component.
    /// </summary>
    internal int[] Deactivations = new int[256];
    private int _counterSlots;

    /// <summary>The bullet's slot in <see cref="Deactivations"/>, given on first need and kept for its life.</summary>
    internal int CounterSlotOf(PatternBullet b)
    {
        if (b.CounterSlot >= 0) return b.CounterSlot;
        if (_counterSlots == Deactivations.Length) Array.Resize(ref Deactivations, Deactivations.Length * 2);
        b.CounterSlot = _counterSlots++;
        Deactivations[b.CounterSlot] = b.DeactivationCount;
        return b.CounterSlot;
    }

    /// <summary>Sees every flight as it begins (speed, angle): tests and tools watch patterns through it.</summary>
    public Action<PatternBullet, float, float>? ShotObserver;

    private void BeginFrame()
    {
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
}
