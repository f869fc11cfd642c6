using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Starwake.Engine;
using Starwake.Engine.Threading;
using Starwake.Game.Content;

namespace Starwake.Game.Patterns;

/// <summary>
/// Flies every pattern bullet of a world in one per-frame step over packed arrays, instead of one routine per
/// bullet. Each frame a bullet adds the clock's delta to its time counter; outside its pause window it then turns,
/// changes speed and moves, in that order. The step of the frame a bullet was fired in runs inside its Shot.
/// </summary>
internal sealed class BulletFlight
{
    private const string PlayerBulletTag = Tags.PlayerBullet;

    // What every frame reads and writes for every bullet, kept apart (48 bytes) so the step streams as little memory
    // as it can: most bullets fly straight and need nothing else.
    private struct Hot
    {
        public Entity? Entity;     // null: a hole left by a bullet removed during the step
        public float TimeCounter;
        public int ShotFrame;
        public float Speed;
        public float AccelSpeed;
        public float PauseTime;
        public float ResumeTime;
        // The play-plane direction of the last move, with the bits of the z angle it was computed from: a bullet
        // whose angle did not change since moves without a sine and a cosine.
        public float DirX, DirY;
        public int DirAngleBits;
        public byte Flags;
    }

    private const byte PauseWindowFlag = 1, StraightFlag = 2, DirKnownFlag = 4, PlaneFlag = 8, PlayerFlag = 16;

    private readonly PatternWorld _owner;
    private Hot[] _hot = new Hot[256];
    private FlightState[] _cold = new FlightState[256]; // the rest; its copies of the hot fields that change are stale
    private int _count;
    private bool _stepping;
    private int _holes;

    public BulletFlight(PatternWorld owner) => _owner = owner;

    /// <summary>Bullets flying now.</summary>
    public int Count => _count - _holes;

    public void Add(in FlightState state, float dt)
    {
        if (_count == _hot.Length)
        {
            Array.Resize(ref _hot, _hot.Length * 2);
            Array.Resize(ref _cold, _cold.Length * 2);
        }
        int slot = _count++;
        _cold[slot] = state;
        bool plane = state.Axis == AXIS.X_AND_Y;
        bool straight = plane && !state.Homing && !state.Wave && state.AccelTurn == 0f;
        // A bullet's tag is its template's and never changes in flight: read once here, not per bullet per frame
        // (at tens of thousands of bullets that read is a cache miss each).
        bool player = state.Entity?.Tag == PlayerBulletTag;
        _hot[slot] = new Hot
        {
            Entity = state.Entity,
            TimeCounter = state.TimeCounter,
            ShotFrame = state.ShotFrame,
            Speed = state.Speed,
            AccelSpeed = state.AccelSpeed,
            PauseTime = state.PauseTime,
            ResumeTime = state.ResumeTime,
            Flags = (byte)((state.PauseWindow ? PauseWindowFlag : 0) | (straight ? StraightFlag : 0) | (plane ? PlaneFlag : 0) | (player ? PlayerFlag : 0)),
        };
        state.Bullet.FlightSlot = slot;
        Act(slot, dt);
    }

    public void Remove(PatternBullet b)
    {
        int slot = b.FlightSlot;
        if (slot < 0 || slot >= _count || _cold[slot].Bullet != b) return;
        b.FlightSlot = -1;
        if (_stepping)
        {
            // Keep indices stable while the step walks the arrays; compacted when it ends.
            _hot[slot] = default;
            _cold[slot] = default;
            _holes++;
            return;
        }
        int last = --_count;
        if (slot != last)
        {
            _hot[slot] = _hot[last];
            _cold[slot] = _cold[last];
            _cold[slot].Bullet.FlightSlot = slot;
        }
        _hot[last] = default;
        _cold[last] = default;
    }

    /// <summary>Read access for tests and tools: the flight of a bullet, if it flies.</summary>
    public bool TryGet(PatternBullet b, out FlightState state)
    {
        int slot = b.FlightSlot;
        if (slot >= 0 && slot < _count && _cold[slot].Bullet == b)
        {
            state = _cold[slot];
            ref var h = ref _hot[slot];
            state.TimeCounter = h.TimeCounter;
            state.Speed = h.Speed;
            return true;
        }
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
            int blocks = (n + SteerBlock - 1) >> SteerBlockShift;
            if (_steerBlocks.Length < blocks) _steerBlocks = new bool[Math.Max(blocks, _steerBlocks.Length * 2)];
            else Array.Clear(_steerBlocks, 0, blocks);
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

    private bool Steered(in Hot h) =>
        _owner.AimSteering != null && (h.Flags & (PlaneFlag | PlayerFlag)) == (PlaneFlag | PlayerFlag);

    // Bullets this far ahead in the array have their entity fetched into the cache while the current one moves: at
    // tens of thousands of bullets the entities no longer fit in the cache, and each move would otherwise wait on
    // memory for its entity's transform.
    private const int PrefetchAhead = 10;

    // Asks for the first lines of the entity, where the runtime lays out what a move reads and writes (references,
    // activation flags, local transform; measured: 10,000 bullets 1.0–1.7 → 0.7–0.9 ms a frame on one thread). A hint
    // only: it changes no value, never faults, is skipped without SSE; a layout change could only cost the gain.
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
            if (i + PrefetchAhead < end) Prefetch(_hot[i + PrefetchAhead].Entity);
            ref var h = ref _hot[i];
            if (h.Entity == null || h.ShotFrame == frame) continue;
            if (!steered && Steered(in h))
            {
                _steerBlocks[i >> SteerBlockShift] = true; // chunks sharing a block write the same value
                continue;
            }
            h.TimeCounter += dt;
            if ((h.Flags & PauseWindowFlag) != 0 && h.PauseTime <= h.TimeCounter && h.TimeCounter < h.ResumeTime) continue;
            Act(i, dt);
        }
    }

    // Blocks of the arrays in which the parallel step left bullets to the steering (StepSteered visits only those).
    private const int SteerBlockShift = 10, SteerBlock = 1 << SteerBlockShift;
    private bool[] _steerBlocks = new bool[16];

    private void StepSteered(int n)
    {
        float dt = _stepDt;
        int frame = _stepFrame;
        for (int i = 0; i < n; i++)
        {
            if ((i & (SteerBlock - 1)) == 0 && !_steerBlocks[i >> SteerBlockShift])
            {
                i += SteerBlock - 1;
                continue;
            }
            ref var h = ref _hot[i];
            if (h.Entity == null || h.ShotFrame == frame || !Steered(in h)) continue;
            h.TimeCounter += dt;
            if ((h.Flags & PauseWindowFlag) != 0 && h.PauseTime <= h.TimeCounter && h.TimeCounter < h.ResumeTime) continue;
            Act(i, dt);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_hot[r].Entity == null) continue;
            if (w != r)
            {
                _hot[w] = _hot[r];
                _cold[w] = _cold[r];
                _cold[w].Bullet.FlightSlot = w;
            }
            w++;
        }
        Array.Clear(_hot, w, _count - w);
        Array.Clear(_cold, w, _count - w);
        _count = w;
        _holes = 0;
    }

    /// <summary>Turn, speed change and move of one frame of the bullet in <paramref name="slot"/>.</summary>
    private void Act(int slot, float dt)
    {
        ref var h = ref _hot[slot];
        var e = h.Entity!;
        bool xy = (h.Flags & PlaneFlag) != 0;
        // Bullets are children of the pool's entity; when that sits at the origin untransformed, world is local.
        bool flat = FlatFor(e);

        if ((h.Flags & StraightFlag) == 0)
        {
            ref var f = ref _cold[slot];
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
        }

        h.Speed += h.AccelSpeed * dt;

        if (xy)
        {
            var steering = _owner.AimSteering;
            if (steering != null && (h.Flags & PlayerFlag) != 0)
            {
                bool steered = steering.SteerPlayerBullet(e, dt);
                if (_poolEntity != null) _poolFlat = IsFlatParent(_poolEntity); // game code ran: look again
                if (steered) return;
            }
            float step = h.Speed * dt;
            if (flat)
            {
                Vec3 r = e.RawLocalEulerAngles;
                Vec3 p = e.LocalPosition;
                if (r.X == 0f && r.Y == 0f)
                {
                    int bits = BitConverter.SingleToInt32Bits(r.Z);
                    if ((h.Flags & DirKnownFlag) == 0 || h.DirAngleBits != bits)
                    {
                        float rad = r.Z * Mathf.Deg2Rad;
                        h.DirX = -MathF.Sin(rad);
                        h.DirY = MathF.Cos(rad);
                        h.DirAngleBits = bits;
                        h.Flags |= DirKnownFlag;
                    }
                    // The z part of the direction is 0: the sum keeps the sign rules of adding 0 × step.
                    e.LocalPosition = new Vec3(p.X + h.DirX * step, p.Y + h.DirY * step, p.Z + 0f * step);
                }
                else
                {
                    Vec3 dir = e.Up.Normalized;
                    e.LocalPosition = new Vec3(p.X + dir.X * step, p.Y + dir.Y * step, p.Z + dir.Z * step);
                }
            }
            else e.Position += e.Up.Normalized * step;
        }
        else
        {
            e.Position += e.Forward.Normalized * (h.Speed * dt);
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
