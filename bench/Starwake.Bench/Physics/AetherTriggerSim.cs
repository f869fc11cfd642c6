/*
 * Runs the shared workload in Aether so that its time and contacts can be set against the other
 * implementations. The constructor copies bullets and targets into bodies whose tags carry their
 * index, and OnBegin counts each contact the world reports during a step. For timing, Run reverses
 * the bullets and takes a batch of steps; for checking, TurnBack, Step and TakeBegun are called
 * separately, with recording switched on.
 */
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Starwake.Bench.Physics;

/// <summary>
/// The workload in Aether.Physics2D as a peer would set it up: dynamic bullet bodies and static target bodies with
/// sensor circles, no gravity, bullet–bullet and target–target pairs filtered out through collision categories,
/// single-threaded.
/// </summary>
public sealed class AetherTriggerSim
{
    private readonly AetherWorld _world;
    private readonly Body[] _bullets;
    /// <summary>
    /// Null unless recording, so a timed run pays only for the counter.
    /// </summary>
    private HashSet<(int, int)>? _begun;

    public AetherTriggerSim(PhysicsWorkload w, bool record = false)
    {
        _world = new AetherWorld(Vector2.Zero);
        var cm = _world.ContactManager;
        cm.CollideMultithreadThreshold = int.MaxValue;
        cm.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        cm.PositionConstraintsMultithreadThreshold = int.MaxValue;
        if (record) _begun = new();

        _bullets = new Body[w.Bullets];
        for (int i = 0; i < w.Bullets; i++)
        {
            var b = _world.CreateBody(new Vector2(w.BulletX[i], w.BulletY[i]), 0f, BodyType.Dynamic);
            var f = b.CreateCircle(PhysicsWorkload.BulletRadius, 1f);
            f.IsSensor = true;
            f.CollisionCategories = Category.Cat1;
            f.CollidesWith = Category.Cat2;
            // Keeps each bullet awake, so none drops out of the simulation during a long run.
            b.SleepingAllowed = false;
            b.LinearVelocity = new Vector2(w.BulletVx[i], w.BulletVy[i]);
            b.Tag = i;
            _bullets[i] = b;
        }
        for (int i = 0; i < w.Targets; i++)
        {
            var b = _world.CreateBody(new Vector2(w.TargetX[i], w.TargetY[i]), 0f, BodyType.Static);
            var f = b.CreateCircle(w.TargetR[i], 1f);
            f.IsSensor = true;
            f.CollisionCategories = Category.Cat2;
            f.CollidesWith = Category.Cat1;
            // The complement marks a target with a negative tag, which keeps index 0 distinct:
            // target 0 is -1 and target 3 is -4.
            b.Tag = ~i;
        }
        cm.BeginContact = OnBegin;
    }

    public int Hits { get; private set; }

    private bool OnBegin(Contact contact)
    {
        Hits++;
        if (_begun != null)
        {
            int a = (int)contact.FixtureA.Body.Tag!, b = (int)contact.FixtureB.Body.Tag!;
            // Either fixture may be the bullet, so the sign of the tag decides. Tags -4 and 7 give
            // (7, 3), bullet first.
            _begun.Add(a >= 0 ? (a, ~b) : (b, ~a));
        }
        // True leaves the contact enabled.
        return true;
    }

    public void TurnBack()
    {
        foreach (var b in _bullets) b.LinearVelocity = -b.LinearVelocity;
    }

    public void Step() => _world.Step(PhysicsWorkload.Dt);

    public void Run(int steps)
    {
        TurnBack();
        for (int s = 0; s < steps; s++) _world.Step(PhysicsWorkload.Dt);
    }

    /// <summary>
    /// Hands over the pairs begun since the last call and starts a new set, so calling it after
    /// each step gives that step's contacts alone.
    /// </summary>
    public HashSet<(int, int)> TakeBegun()
    {
        var r = _begun ?? throw new InvalidOperationException("Not recording.");
        _begun = new();
        return r;
    }
}
