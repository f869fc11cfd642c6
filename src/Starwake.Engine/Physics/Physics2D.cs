namespace Starwake.Engine.Physics;

/// <summary>
/// The world's 2D physics: named layers with a collision matrix, rigidbody integration and trigger contacts each
/// fixed step, and overlap and ray queries. One per world: <c>Physics2D.Of(world)</c>.
/// <para>
/// A step integrates every body (see <see cref="Rigidbody2D"/>), then finds overlapping collider pairs: a uniform
/// spatial hash of cells <see cref="CellSize"/> wide, where the cell lists are grouped by layer so pairs of layers the
/// matrix excludes are skipped as whole groups before any shape test. Only pairs with at least one trigger count.
/// A contact begins when a pair overlaps in a step and did not in the step before; the begun contacts of a step are
/// collected first, then delivered in the order of (lower, higher) collider registration id: the lower collider's
/// entity hears <c>OnTriggerEnter(other)</c> first, then the other's. A pair is skipped when either collider was
/// deactivated, disabled, re-registered or destroyed by an earlier callback.
/// </para>
/// </summary>
public sealed partial class Physics2D
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Colliders whose bounds cover more cells than this skip the hash and are tested against everything.</summary>
    internal const int MaxCellsPerCollider = 256;

    private readonly uint[] _matrix = new uint[PhysicsLayers.Count];
    private Collider2D[] _colliders = new Collider2D[64];
    private ColliderRow[] _colliderRows = new ColliderRow[64];
    private int _colliderCount;
    private Rigidbody2D[] _bodies = new Rigidbody2D[32];
    private BodyState[] _bodyStates = new BodyState[32];
    private BodyParams[] _bodyParams = new BodyParams[32];
    private Entity[] _bodyEntities = new Entity[32]; // each body's entity, so the moves skip the component
    private int _bodyCount;
    private int _nextId;
    private float _cellSize = 1f;
    private bool _stepping;

    private PairSet _prev = new(), _cur = new();
    private long[] _begunKeys = new long[64];
    private int[] _begunOrder = new int[64];
    private Collider2D?[] _begunA = new Collider2D?[64], _begunB = new Collider2D?[64];
    private int _begunCount;

    public Physics2D(World world)
    {
        World = world;
        Layers = new PhysicsLayers();
        for (int i = 0; i < _matrix.Length; i++) _matrix[i] = uint.MaxValue;
        world.RegisterSystem(FramePhase.PhysicsStep, Step);
    }

    /// <summary>The world's physics service, made on first use.</summary>
    public static Physics2D Of(World world) => world.GetService(static w => new Physics2D(w));

    public World World { get; }

    /// <summary>Names of the 32 layers.</summary>
    public PhysicsLayers Layers { get; }

    /// <summary>Acceleration of gravity in world units per second² (default (0, −9.81)).</summary>
    public Vec2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Width of a broadphase cell in world units (default 1): about the size of the common collider works best.</summary>
    public float CellSize
    {
        get => _cellSize;
        set => _cellSize = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Cell size must be positive.");
    }

    /// <summary>Colliders taking part now.</summary>
    public int ColliderCount => _colliderCount;

    /// <summary>Rigidbodies taking part now.</summary>
    public int BodyCount => _bodyCount;

    /// <summary>Overlapping pairs found in the last step.</summary>
    public int ContactCount => _prev.Count;

    /// <summary>Shape tests the last step ran (after layer, trigger and bounds filtering): a measure of broadphase quality.</summary>
    public int LastStepShapeTests { get; private set; }

    // --- layers -----------------------------------------------------------------------------

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> interact (symmetric; all do by default).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        PhysicsLayers.CheckLayer(a);
        PhysicsLayers.CheckLayer(b);
        if (collide) { _matrix[a] |= 1u << b; _matrix[b] |= 1u << a; }
        else { _matrix[a] &= ~(1u << b); _matrix[b] &= ~(1u << a); }
    }

    /// <summary>Named form of <see cref="SetLayerCollision(int, int, bool)"/>.</summary>
    public void SetLayerCollision(string a, string b, bool collide) => SetLayerCollision(LayerIndex(a), LayerIndex(b), collide);

    public bool GetLayerCollision(int a, int b)
    {
        PhysicsLayers.CheckLayer(a);
        PhysicsLayers.CheckLayer(b);
        return (_matrix[a] & (1u << b)) != 0;
    }

    public bool GetLayerCollision(string a, string b) => GetLayerCollision(LayerIndex(a), LayerIndex(b));

    private int LayerIndex(string name)
    {
        int l = Layers.NameToLayer(name);
        return l >= 0 ? l : throw new ArgumentException($"Unknown physics layer '{name}'.", nameof(name));
    }

    internal static int LayerOf(Entity e)
    {
        int l = e.Layer;
        return (uint)l < PhysicsLayers.Count ? l : 0;
    }

    /// <summary>
    /// Makes room now (while loading) for <paramref name="colliders"/> colliders and <paramref name="bodies"/> bodies
    /// in play at once: the registries, the broadphase's arrays (a collider in up to four cells, a dense grid of up to
    /// eight layers in use), the contact sets and the list of contacts begun in a step. A field that then fills up to
    /// that many grows nothing in a play frame.
    /// </summary>
    public void Reserve(int colliders, int bodies)
    {
        if (Doubled(_colliders.Length, colliders, out int c))
        {
            Array.Resize(ref _colliders, c);
            Array.Resize(ref _colliderRows, c);
        }
        if (Doubled(_bodies.Length, bodies, out int b))
        {
            Array.Resize(ref _bodies, b);
            Array.Resize(ref _bodyStates, b);
            Array.Resize(ref _bodyParams, b);
            Array.Resize(ref _bodyEntities, b);
        }
        if (Doubled(_begunKeys.Length, colliders, out int n))
        {
            Array.Resize(ref _begunKeys, n);
            Array.Resize(ref _begunOrder, n);
            Array.Resize(ref _begunA, n);
            Array.Resize(ref _begunB, n);
        }
        _prev.EnsureCapacity(colliders);
        _cur.EnsureCapacity(colliders);
        ReserveBroadphase(colliders);
    }

    /// <summary>The length doubled until it holds <paramref name="needed"/>; true when that is more than it is.</summary>
    private static bool Doubled(int length, int needed, out int size)
    {
        size = Math.Max(length, 1);
        while (size < needed) size *= 2;
        return size > length;
    }

    // --- registration -------------------------------------------------------------------------

    internal void Register(Collider2D c)
    {
        if (c.Slot >= 0) return;
        if (_colliderCount == _colliders.Length)
        {
            Array.Resize(ref _colliders, _colliders.Length * 2);
            Array.Resize(ref _colliderRows, _colliders.Length);
        }
        c.Service = this;
        c.ContactId = ++_nextId;
        c.Slot = _colliderCount;
        _colliders[_colliderCount] = c;
        c.WriteRow(ref _colliderRows[_colliderCount]);
        _colliderCount++;
    }

    internal void RefreshRow(Collider2D c)
    {
        if (c.Slot >= 0 && c.Service == this) c.WriteRow(ref _colliderRows[c.Slot]);
    }

    internal void Unregister(Collider2D c)
    {
        if (c.Slot < 0 || c.Service != this) return;
        int last = --_colliderCount;
        var moved = _colliders[last];
        _colliders[c.Slot] = moved;
        _colliderRows[c.Slot] = _colliderRows[last];
        moved.Slot = c.Slot;
        _colliders[last] = null!;
        _colliderRows[last] = default;
        c.Slot = -1;
    }

    internal void Register(Rigidbody2D b)
    {
        if (b.Slot >= 0) return;
        if (_bodyCount == _bodies.Length)
        {
            Array.Resize(ref _bodies, _bodies.Length * 2);
            Array.Resize(ref _bodyStates, _bodies.Length);
            Array.Resize(ref _bodyParams, _bodies.Length);
            Array.Resize(ref _bodyEntities, _bodies.Length);
        }
        b.Service = this;
        CountBody(b.Entity, +1);
        _bodyStates[_bodyCount] = b.OwnState;
        _bodyParams[_bodyCount] = b.OwnParams;
        _bodyStates[_bodyCount].EntitySlot = b.Entity.TransformSlot;
        _bodyEntities[_bodyCount] = b.Entity;
        b.Slot = _bodyCount;
        _bodies[_bodyCount++] = b;
    }

    internal ref BodyState BodyStateAt(int slot) => ref _bodyStates[slot];

    internal ref BodyParams BodyParamsAt(int slot) => ref _bodyParams[slot];

    private static void CountBody(Entity e, int delta)
    {
        if (e.TransformSlot < 0) return;
        ref byte count = ref e.World.Transforms.Rows[e.TransformSlot].Bodies;
        if (count == byte.MaxValue) return; // saturated: counts as shared for good
        count = (byte)Math.Max(0, count + delta);
    }

    internal void Unregister(Rigidbody2D b)
    {
        if (b.Slot < 0 || b.Service != this) return;
        b.OwnState = _bodyStates[b.Slot];
        b.OwnParams = _bodyParams[b.Slot];
        CountBody(b.Entity, -1);
        int last = --_bodyCount;
        var moved = _bodies[last];
        _bodies[b.Slot] = moved;
        _bodyStates[b.Slot] = _bodyStates[last];
        _bodyParams[b.Slot] = _bodyParams[last];
        _bodyEntities[b.Slot] = _bodyEntities[last];
        moved.Slot = b.Slot;
        _bodies[last] = null!;
        _bodyStates[last] = default;
        _bodyParams[last] = default;
        _bodyEntities[last] = null!;
        b.Slot = -1;
    }

    // --- stepping -----------------------------------------------------------------------------

    private void Step() => Simulate(World.Time.FixedDeltaTime);

    /// <summary>
    /// Advances the physics by <paramref name="deltaTime"/> seconds now: integrate bodies, find contacts, deliver the
    /// begun ones. The world calls it every fixed step; call it directly only outside a world frame.
    /// </summary>
    public void Simulate(float deltaTime)
    {
        if (_stepping) throw new InvalidOperationException("Physics cannot step from inside a trigger callback.");
        _stepping = true;
        try
        {
            Integrate(deltaTime);
            FindContacts();
            Deliver();
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>Bodies from which the velocity pass is split across the world's worker threads (tests lower or raise it).</summary>
    internal int ParallelIntegrateThreshold { get; set; } = 32_768;

    /// <summary>The last step's moves were split across threads (no body under another).</summary>
    internal bool LastStepMovedInParallel { get; private set; }

    private float _integrateDt;
    private Vec2 _integrateGravity;
    private int _bodiesNested;
    private Action<int, int>? _integrateRange, _applyRange;

    /// <summary>
    /// Velocities over the state array, then the moves of the bodies that move: the same result as integrating each
    /// body in turn, since a body's velocity never depends on where any entity is. For many bodies both passes are
    /// split across the worker threads; the moves only when no body's entity sits under another body's entity or
    /// shares it (the first pass checks that), since then each move writes only its own entity and subtree and reads
    /// only ancestors no move writes. Otherwise the moves run in body order on this thread, as for few bodies.
    /// </summary>
    private void Integrate(float dt)
    {
        int n = _bodyCount;
        if (n == 0) return;
        _integrateDt = dt;
        _integrateGravity = Gravity;
        if (n >= ParallelIntegrateThreshold)
        {
            var pool = Threading.WorkerPool.Of(World);
            _bodiesNested = 0;
            pool.For(n, 2048, _integrateRange ??= IntegrateRangeChecked);
            LastStepMovedInParallel = Volatile.Read(ref _bodiesNested) == 0;
            if (LastStepMovedInParallel)
            {
                pool.For(n, 2048, _applyRange ??= ApplyRange);
                return;
            }
        }
        else
        {
            // One pass: each body's velocity, then its move, in body order.
            LastStepMovedInParallel = false;
            var states = _bodyStates;
            var pars = _bodyParams;
            var entities = _bodyEntities;
            var rows = World.Transforms.Rows;
            Vec2 g = _integrateGravity;
            for (int i = 0; i < n; i++)
            {
                ref var s = ref states[i];
                ref var p = ref pars[i];
                Rigidbody2D.IntegrateVelocity(ref s, ref p, dt, g);
                if (s.Moves) Rigidbody2D.ApplyMotion(ref s, ref p, entities[i], dt, rows);
            }
            return;
        }
        ApplyRange(0, n);
    }

    private void IntegrateRange(int start, int end)
    {
        float dt = _integrateDt;
        Vec2 g = _integrateGravity;
        var states = _bodyStates;
        var pars = _bodyParams;
        for (int i = start; i < end; i++) Rigidbody2D.IntegrateVelocity(ref states[i], ref pars[i], dt, g);
    }

    private void IntegrateRangeChecked(int start, int end)
    {
        IntegrateRange(start, end);
        var rows = World.Transforms.Rows;
        var states = _bodyStates;
        for (int i = start; i < end; i++)
        {
            if (!states[i].Moves) continue;
            ref readonly var row = ref rows[states[i].EntitySlot];
            bool nested = row.Bodies != 1;
            // A root's row says so: only bodies with a parent walk their chain.
            if (!nested && (row.Flags & TransformStore.FlagHasParent) != 0)
                for (var p = _bodyEntities[i].Parent; p != null && !nested; p = p.Parent)
                    nested = p.TransformSlot < 0 || rows[p.TransformSlot].Bodies != 0;
            if (nested) { Volatile.Write(ref _bodiesNested, 1); return; }
        }
    }

    private void ApplyRange(int start, int end)
    {
        float dt = _integrateDt;
        var states = _bodyStates;
        var entities = _bodyEntities;
        var rows = World.Transforms.Rows;
        for (int i = start; i < end; i++)
            if (states[i].Moves) Rigidbody2D.ApplyMotion(ref states[i], ref _bodyParams[i], entities[i], dt, rows);
    }

    /// <summary>True when the two colliders overlapped in the last step and both still take part.</summary>
    public bool IsTouching(Collider2D a, Collider2D b)
    {
        if (a.Slot < 0 || b.Slot < 0 || a.Service != this || b.Service != this) return false;
        return _prev.Contains(PairKey(a.ContactId, b.ContactId));
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void AddBegun(long key, Collider2D a, Collider2D b)
    {
        if (_begunCount == _begunKeys.Length)
        {
            int n = _begunKeys.Length * 2;
            Array.Resize(ref _begunKeys, n);
            Array.Resize(ref _begunOrder, n);
            Array.Resize(ref _begunA, n);
            Array.Resize(ref _begunB, n);
        }
        bool aFirst = a.ContactId < b.ContactId;
        _begunKeys[_begunCount] = key;
        _begunOrder[_begunCount] = _begunCount;
        _begunA[_begunCount] = aFirst ? a : b;
        _begunB[_begunCount] = aFirst ? b : a;
        _begunCount++;
    }

    private void Deliver()
    {
        int n = _begunCount;
        if (n == 0) return;
        // Primitive keys with an index payload: sorted without a comparer object, so without allocation.
        _begunKeys.AsSpan(0, n).Sort(_begunOrder.AsSpan(0, n));
        try
        {
            for (int k = 0; k < n; k++)
            {
                long key = _begunKeys[k];
                int idx = _begunOrder[k];
                var a = _begunA[idx]!;
                var b = _begunB[idx]!;
                int ida = (int)(key >> 32), idb = (int)key;
                if (!Live(a, ida) || !Live(b, idb)) continue;
                a.Entity.SendTrigger(b);
                if (!Live(a, ida) || !Live(b, idb)) continue;
                b.Entity.SendTrigger(a);
            }
        }
        finally
        {
            Array.Clear(_begunA, 0, n);
            Array.Clear(_begunB, 0, n);
            _begunCount = 0;
        }
    }

    private bool Live(Collider2D c, int id)
    {
        if (c.Slot < 0 || c.Service != this || c.ContactId != id) return false;
        var e = c.Entity;
        return !e.DestroyQueued && !e.IsDestroyed;
    }
}
