using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Routines;

namespace Starwake.Game.Patterns;

/// <summary>
/// Runs routines on its own entity so that they outlive the entity that asked for them. The automatic bullet
/// releases are kept here as a compact list stepped once per frame (one routine each, without an iterator per bullet).
/// </summary>
public sealed class RoutineRunner : Component
{
    private struct PendingRelease
    {
        public Entity Entity;
        public PatternBullet? Bullet;
        public int Flight;      // the bullet's deactivation count when the release was asked for
        public int Counter;     // the bullet's slot in the deactivation counts when it was live then, else -1
        public float Elapsed;
        public float Time;
        public int StartFrame;
        public bool Due;        // the parallel pre-pass found it gone or its time up
    }

    private PendingRelease[] _releases = new PendingRelease[64];
    private int _releaseCount;

    /// <summary>The world's runner: the known one, else an existing one in the scene, else a new entity "RoutineRunner".</summary>
    public static RoutineRunner Of(World world) => WorldSingleton.Of(world, ref PatternWorld.Of(world).Runner);

    /// <summary>Automatic releases still waiting.</summary>
    public int PendingReleaseCount => _releaseCount;

    public override void Awake() => WorldSingleton.Claim(this, ref PatternWorld.Of(World).Runner);

    public override void OnDisable()
    {
        // The runner's routines stop with its entity; so do the releases it was running.
        Array.Clear(_releases, 0, _releaseCount);
        _releaseCount = 0;
    }

    /// <summary>A run starts afresh: the patterns still running from the last one stop, and their releases with them.</summary>
    public void ResetForRun()
    {
        StopAllRoutines();
        Array.Clear(_releases, 0, _releaseCount);
        _releaseCount = 0;
    }

    public override void OnDestroy() => WorldSingleton.Release(this, ref PatternWorld.Of(World).Runner);

    /// <summary>Runs <paramref name="routine"/> on the runner's entity; null when the runner is inactive.</summary>
    public Routine? StartIE(IEnumerator routine) => StartRoutine(routine);

    /// <summary>Releases <paramref name="entity"/> to the bullet pool after <paramref name="seconds"/> of the subsystem clock.</summary>
    internal void AddAutoRelease(Entity entity, float seconds)
    {
        if (!IsActiveAndEnabled) return;
        if (entity.IsDestroyed || !entity.ActiveInHierarchy) return; // the routine's first check would end it at once
        if (_releaseCount == _releases.Length) Array.Resize(ref _releases, _releases.Length * 2);
        var bullet = entity.GetComponent<PatternBullet>();
        // A live bullet cannot be destroyed or switched off without counting a deactivation (see PatternBullet.Live),
        // so for it the counter alone says whether the release still stands. Anything else is checked in full.
        int counter = bullet is { Live: true } ? PatternWorld.Of(World).CounterSlotOf(bullet) : -1;
        _releases[_releaseCount++] = new PendingRelease
        {
            Entity = entity,
            Bullet = bullet,
            Flight = bullet?.DeactivationCount ?? 0,
            Counter = counter,
            Time = seconds,
            StartFrame = World.Time.FrameCount,
        };
    }

    // Released or destroyed by someone else (possibly already flying again): nothing left to do.
    private static bool Gone(in PendingRelease r, int[] deactivations)
    {
        if (r.Counter >= 0) return deactivations[r.Counter] != r.Flight;
        var e = r.Entity;
        return e.IsDestroyed || !e.ActiveInHierarchy || (r.Bullet != null && r.Bullet.DeactivationCount != r.Flight);
    }

    /// <summary>One frame of every pending release: add the clock's delta, then end or release.</summary>
    internal void TickReleases(float dt, int frame)
    {
        if (_releaseCount >= ParallelThreshold)
        {
            TickReleasesParallel(dt, frame);
            return;
        }
        var pw = PatternWorld.Of(World);
        int i = 0;
        while (i < _releaseCount)
        {
            ref var r = ref _releases[i];
            if (r.StartFrame == frame) { i++; continue; } // its first step ran when it was asked for
            r.Elapsed += dt;
            bool gone = Gone(in r, pw.Deactivations);
            if (!gone && r.Elapsed < r.Time) { i++; continue; }
            var e = r.Entity;
            RemoveAt(i);
            if (!gone) BulletPool.Of(World).ReleaseEntity(e, false);
        }
    }

    /// <summary>Pending releases from which the per-frame check is split across the world's worker threads (tests change it).</summary>
    internal int ParallelThreshold { get; set; } = 32_768;

    private float _tickDt;
    private int _tickFrame;
    private Action<int, int>? _tickRange;

    // The same pass for many releases: the clock and the checks, which read only, run across the cores; the releases
    // themselves then run on this thread in the order the single-threaded pass takes them (each entry is looked at
    // once, a removed entry's place taken by the last one), each rechecked at its turn.
    private void TickReleasesParallel(float dt, int frame)
    {
        _tickDt = dt;
        _tickFrame = frame;
        var pw = PatternWorld.Of(World);
        _tickCounts = pw.Deactivations;
        int blocks = (_releaseCount + DueBlock - 1) >> DueBlockShift;
        if (_dueBlocks.Length < blocks) _dueBlocks = new bool[Math.Max(blocks, _dueBlocks.Length * 2)];
        else Array.Clear(_dueBlocks, 0, blocks);
        Engine.Threading.WorkerPool.Of(World).For(_releaseCount, 1024, _tickRange ??= TickRange);
        _tickCounts = null;
        int i = 0;
        int filled = -1;
        while (i < _releaseCount)
        {
            // A block in which the pre-pass found nothing due is passed over whole: its places still hold the entries
            // it saw, or entries asked for during this pass (which wait for the next frame). Only the place a removal
            // just filled from the end holds another entry: it is looked at again whatever its block.
            if (i != filled && (i & (DueBlock - 1)) == 0 && (i >> DueBlockShift) < blocks && !_dueBlocks[i >> DueBlockShift])
            {
                i += DueBlock;
                continue;
            }
            ref var r = ref _releases[i];
            if (r.StartFrame == frame || !r.Due) { i++; continue; }
            bool gone = Gone(in r, pw.Deactivations);
            if (!gone && r.Elapsed < r.Time) { r.Due = false; i++; continue; }
            var e = r.Entity;
            RemoveAt(i);
            filled = i;
            if (!gone) BulletPool.Of(World).ReleaseEntity(e, false);
        }
    }

    // Blocks of the pending releases in which the parallel pre-pass found an entry due (chunks sharing a block write
    // the same value).
    private const int DueBlockShift = 10, DueBlock = 1 << DueBlockShift;
    private bool[] _dueBlocks = new bool[16];

    private int[]? _tickCounts;

    private void TickRange(int start, int end)
    {
        float dt = _tickDt;
        int frame = _tickFrame;
        var counts = _tickCounts!;
        for (int i = start; i < end; i++)
        {
            ref var r = ref _releases[i];
            if (r.StartFrame == frame) continue;
            r.Elapsed += dt;
            bool due = Gone(in r, counts) || r.Elapsed >= r.Time;
            r.Due = due;
            if (due) _dueBlocks[i >> DueBlockShift] = true;
        }
    }

    private void RemoveAt(int i)
    {
        int last = --_releaseCount;
        _releases[i] = _releases[last];
        _releases[last] = default;
    }
}
