using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Starwake.Engine;
using Starwake.Engine.Threading;
using Starwake.Game.Content;

namespace Starwake.Game.Patterns;

/// <summary>
/// Flies every pattern bullet of a world in one per-frame step over a packed array, instead of one routine per
/// bullet. Each frame a bullet adds the clock's delta to its time counter; outside its pause window it then turns,
/// changes speed and moves, in that order. The step of the frame a bullet was fired in runs inside its Shot.
/// </summary>
internal sealed class BulletFlight
{
    private const string PlayerBulletTag = Tags.PlayerBullet;

    private readonly PatternWorld _owner;
    private FlightState[] _items = new FlightState[256];
    private int _count;
    private bool _stepping;
    private int _holes;

    public BulletFlight(PatternWorld owner) => _owner = owner;

    /// <summary>Bullets flying now.</summary>
    public int Count => _count - _holes;

    public void Add(in FlightState state, float dt)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        int slot = _count++;
        _items[slot] = state;
        state.Bullet.FlightSlot = slot;
        Act(ref _items[slot], dt);
    }

    public void Remove(PatternBullet b)
    {
        int slot = b.FlightSlot;
        if (slot < 0 || slot >= _count || _items[slot].Bullet != b) return;
        b.FlightSlot = -1;
        if (_stepping)
        {
            // Keep indices stable while the step walks the array; compacted when it ends.
            _items[slot] = default;
            _holes++;
            return;
        }
        int last = --_count;
        if (slot != last)
        {
            _items[slot] = _items[last];
            _items[slot].Bullet.FlightSlot = slot;
        }
        _items[last] = default;
    }

    /// <summary>Read access for tests and tools: the flight of a bullet, if it flies.</summary>
    public bool TryGet(PatternBullet b, out FlightState state)
    {
        int slot = b.FlightSlot;
        if (slot >= 0 && slot < _count && _items[slot].Bullet == b) { state = _items[slot]; return true; }
        state = default;
        return false;
    }

    /// <summary>Bullets from which a frame's flight is split across the world's worker threads (tests change it).</summary>
    internal int ParallelThreshold { get; set; } = 32_768;

    private float _stepDt;
    private int _stepFrame;
    private Action<int, int>? _stepRange;

    public void Step(float dt, int frame)
    {
        // Time stands still (time scale 0 or a paused clock): no bullet moves, turns or counts a frame.
        if (!(dt > 0f)) return;
        _stepping = true;
        try
        {
            int n = _count; // bullets fired during the step already made this frame's move in their Shot
            _stepDt = dt;
            _stepFrame = frame;
            LookAtPool();
            if (n < ParallelThreshold)
            {
                StepRange(0, n, steered: true);
                return;
            }
            // Each bullet's move reads its target and writes only its own entity, so bullets fly in any order with
            // the same result. Player bullets the aim power-up steers run game code: they follow on this thread.
            WorkerPool.Of(_owner.World).For(n, 1024, _stepRange ??= (start, end) => StepRange(start, end, steered: false));
            if (_owner.AimSteering != null) StepSteered(n);
        }
        finally
        {
            _stepping = false;
            _poolEntity = null;
            if (_holes > 0) Compact();
        }
    }

    // The pool's entity, parent of (nearly) every bullet, and whether it sits at the origin untransformed at the root:
    // looked at once per step instead of once per bullet. Only game code run from the step (the aim steering) could
    // move it, so it is looked at again after each steering call; the parallel part calls none.
    private Entity? _poolEntity;
    private bool _poolFlat;

    private void LookAtPool()
    {
        _poolEntity = _owner.Pool is { IsAttached: true } pool ? pool.Entity : null;
        _poolFlat = _poolEntity != null && IsFlatParent(_poolEntity);
    }

    private bool FlatFor(Entity e)
    {
        var p = e.Parent;
        if (p == null) return true;
        return p == _poolEntity ? _poolFlat : IsFlatParent(p);
    }

    private bool Steered(in FlightState f) => _owner.AimSteering != null && f.Axis == AXIS.X_AND_Y && f.Entity.Tag == PlayerBulletTag;

    // Bullets this far ahead in the array have their entity fetched into the cache while the current one moves: at
    // tens of thousands of bullets the entities no longer fit in the cache, and each move would otherwise wait on
    // memory for its entity's transform.
    private const int PrefetchAhead = 10;

    // Asks for the lines an entity's move reads and writes (its references, activation flags and local transform sit
    // in its first ~110 bytes). A hint only: it changes no value, never faults, and is skipped where not supported.
    private static unsafe void Prefetch(Entity? e)
    {
        if (e == null || !Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.As<Entity, nint>(ref e);
        Sse.Prefetch0(p + 16);
        Sse.Prefetch0(p + 64);
        Sse.Prefetch0(p + 104);
    }

    private void StepRange(int start, int end, bool steered)
    {
        float dt = _stepDt;
        int frame = _stepFrame;
        for (int i = start; i < end; i++)
        {
            if (i + PrefetchAhead < end) Prefetch(_items[i + PrefetchAhead].Entity);
            ref var f = ref _items[i];
            if (f.Bullet == null || f.ShotFrame == frame) continue;
            if (!steered && Steered(in f)) continue;
            f.TimeCounter += dt;
            if (f.PauseWindow && f.PauseTime <= f.TimeCounter && f.TimeCounter < f.ResumeTime) continue;
            Act(ref f, dt);
        }
    }

    private void StepSteered(int n)
    {
        float dt = _stepDt;
        int frame = _stepFrame;
        for (int i = 0; i < n; i++)
        {
            ref var f = ref _items[i];
            if (f.Bullet == null || f.ShotFrame == frame || !Steered(in f)) continue;
            f.TimeCounter += dt;
            if (f.PauseWindow && f.PauseTime <= f.TimeCounter && f.TimeCounter < f.ResumeTime) continue;
            Act(ref f, dt);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_items[r].Bullet == null) continue;
            if (w != r)
            {
                _items[w] = _items[r];
                _items[w].Bullet.FlightSlot = w;
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    /// <summary>Turn, speed change and move of one frame.</summary>
    private void Act(ref FlightState f, float dt)
    {
        var e = f.Entity;
        bool xy = f.Axis == AXIS.X_AND_Y;
        // Bullets are children of the pool's entity; when that sits at the origin untransformed, world is local.
        bool flat = FlatFor(e);

        if (f.Homing)
        {
            var target = f.HomingTarget;
            if (target != null && !target.IsDestroyed && f.HomingAngleSpeed > 0f)
            {
                float to = ShotUtil.GetAngleFromTwoPosition(e, target, f.Axis);
                float current = CurrentAngle(e, xy, flat);
                float maxStep = f.HomingAngleSpeed * dt;
                float diff = Mathf.DeltaAngle(current, to);
                float next = MathF.Abs(diff) <= maxStep ? to : current + MathF.Sign(diff) * maxStep;
                SetAngle(e, xy, flat, next);
            }
        }
        else if (f.Wave)
        {
            f.Angle += f.AccelTurn * dt;
            if (f.WaveSpeed > 0f && f.WaveRangeSize > 0f)
                SetAngle(e, xy, flat, f.Angle + f.WaveRangeSize / 2f * MathF.Sin(f.FrameCounter * f.WaveSpeed / 100f));
            if (dt > 0f) f.FrameCounter += 1f; // the wave's phase counts frames of running time only
        }
        else if (f.AccelTurn != 0f)
        {
            SetAngle(e, xy, flat, CurrentAngle(e, xy, flat) + f.AccelTurn * dt);
        }

        f.Speed += f.AccelSpeed * dt;

        if (xy)
        {
            var steering = _owner.AimSteering;
            if (steering != null && e.Tag == PlayerBulletTag)
            {
                bool steered = steering.SteerPlayerBullet(e, dt);
                if (_poolEntity != null) _poolFlat = IsFlatParent(_poolEntity); // game code ran: look again
                if (steered) return;
            }
            float step = f.Speed * dt;
            if (flat)
            {
                Vec3 r = e.RawLocalEulerAngles;
                Vec3 dir;
                if (r.X == 0f && r.Y == 0f)
                {
                    int bits = BitConverter.SingleToInt32Bits(r.Z);
                    if (!f.DirKnown || f.DirAngleBits != bits)
                    {
                        float rad = r.Z * Mathf.Deg2Rad;
                        f.Dir = new Vec3(-MathF.Sin(rad), MathF.Cos(rad), 0f);
                        f.DirAngleBits = bits;
                        f.DirKnown = true;
                    }
                    dir = f.Dir;
                }
                else dir = e.Up.Normalized;
                Vec3 p = e.LocalPosition;
                e.LocalPosition = new Vec3(p.X + dir.X * step, p.Y + dir.Y * step, p.Z + dir.Z * step);
            }
            else e.Position += e.Up.Normalized * step;
        }
        else
        {
            e.Position += e.Forward.Normalized * (f.Speed * dt);
        }
    }

    internal static bool IsFlat(Entity e)
    {
        var p = e.Parent;
        return p == null || IsFlatParent(p);
    }

    private static bool IsFlatParent(Entity p) =>
        p.Parent == null && p.LocalPosition == Vec3.Zero && p.RawLocalEulerAngles == Vec3.Zero && p.LocalScale == Vec3.One;

    /// <summary>The bullet's direction angle: z rotation in the play plane, minus the y rotation in the other.</summary>
    internal static float CurrentAngle(Entity e, bool xy, bool flat)
    {
        Vec3 r = flat ? e.LocalEulerAngles : e.EulerAngles;
        return xy ? r.Z : -r.Y;
    }

    internal static void SetAngle(Entity e, bool xy, bool flat, float angle)
    {
        angle = Normalize(angle);
        if (flat)
        {
            Vec3 r = e.RawLocalEulerAngles;
            e.LocalEulerAngles = xy ? new Vec3(r.X, r.Y, angle) : new Vec3(r.X, -angle, r.Z);
        }
        else
        {
            Vec3 r = e.EulerAngles;
            e.EulerAngles = xy ? new Vec3(r.X, r.Y, angle) : new Vec3(r.X, -angle, r.Z);
        }
    }

    // Keeps long-spinning bullets' angles small, so they keep their precision.
    private static float Normalize(float a)
    {
        if (a >= 0f && a < 360f) return a;
        if (!float.IsFinite(a)) return 0f;
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }
}
