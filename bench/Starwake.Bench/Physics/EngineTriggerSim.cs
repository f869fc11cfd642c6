/*
 * Runs the shared workload on the engine's own physics, counting trigger contacts as they begin.
 * The constructor turns the workload's arrays into entities, and each target carries a
 * TargetHitCounter holding this object and the target's number, the two things a call to OnHit
 * needs. Steps go straight to Physics2D.Simulate rather than through World.Step, so the timing
 * covers physics and not the rest of a frame.
 */
using Starwake.Engine;
using Starwake.Engine.Physics;

namespace Starwake.Bench.Physics;

/// <summary>The workload in the engine: kinematic bodies with trigger circles, layers Bullet and Target.</summary>
public sealed class EngineTriggerSim
{
    private readonly Physics2D _physics;
    private readonly Rigidbody2D[] _bodies;
    /// <summary>
    /// Maps a bullet's collider back to its workload index. It is created together with _begun, so
    /// either both exist or neither does.
    /// </summary>
    private readonly Dictionary<Collider2D, int>? _bulletIndex;
    private HashSet<(int, int)>? _begun;

    public EngineTriggerSim(PhysicsWorkload w, bool record = false)
    {
        World = new World(new WorldOptions { Seed = 1 });
        _physics = Physics2D.Of(World);
        int bullet = _physics.Layers.Define("Bullet");
        int target = _physics.Layers.Define("Target");
        // Same-layer pairs are switched off, leaving bullet against target as the workload
        // demands.
        _physics.SetLayerCollision(bullet, bullet, false);
        _physics.SetLayerCollision(target, target, false);
        if (record) { _bulletIndex = new(); _begun = new(); }

        _bodies = new Rigidbody2D[w.Bullets];
        for (int i = 0; i < w.Bullets; i++)
        {
            var e = World.CreateEntity("bullet");
            e.Layer = bullet;
            e.Position = new Vec3(w.BulletX[i], w.BulletY[i], 0);
            var c = e.AddComponent(new CircleCollider2D { Radius = PhysicsWorkload.BulletRadius, IsTrigger = true });
            _bodies[i] = e.AddComponent(new Rigidbody2D { IsKinematic = true, Velocity = new Vec2(w.BulletVx[i], w.BulletVy[i]) });
            _bulletIndex?.Add(c, i);
        }
        for (int i = 0; i < w.Targets; i++)
        {
            var e = World.CreateEntity("target");
            e.Layer = target;
            e.Position = new Vec3(w.TargetX[i], w.TargetY[i], 0);
            e.AddComponent(new CircleCollider2D { Radius = w.TargetR[i], IsTrigger = true });
            e.AddComponent(new TargetHitCounter(this, i));
        }
    }

    public World World { get; }

    /// <summary>Contacts begun so far.</summary>
    public int Hits { get; private set; }

    /// <summary>
    /// Hits counts each call, while the set keeps a pair once until TakeBegun empties it. When
    /// recording, other must be a bullet's collider, or the lookup throws.
    /// </summary>
    internal void OnHit(int target, Collider2D other)
    {
        Hits++;
        if (_begun != null) _begun.Add((_bulletIndex![other], target));
    }

    public void TurnBack()
    {
        // Reversing sends bullets back over the path just flown. Ten steps of 0.02 s at the top
        // speed of 6 move a bullet 1.2 units at most, so repeated runs stay within that reach.
        foreach (var b in _bodies) b.Velocity = -b.Velocity;
    }

    public void Step() => _physics.Simulate(PhysicsWorkload.Dt);

    /// <summary>Turns the bullets back, then runs <paramref name="steps"/> steps.</summary>
    public void Run(int steps)
    {
        TurnBack();
        for (int s = 0; s < steps; s++) _physics.Simulate(PhysicsWorkload.Dt);
    }

    /// <summary>
    /// Transfers the current set to the caller and replaces it, so later steps do not alter a
    /// result already taken.
    /// </summary>
    public HashSet<(int, int)> TakeBegun()
    {
        var r = _begun ?? throw new InvalidOperationException("Not recording.");
        _begun = new();
        return r;
    }
}
