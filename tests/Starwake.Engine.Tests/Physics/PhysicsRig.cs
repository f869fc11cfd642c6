/*
 * Builds a world with a fixed seed and its 2D physics, and gives tests short calls to place
 * colliders and advance frames. Circle and Box attach a TriggerLog that writes into the shared
 * Lines list unless told not to. A test places its shapes, calls Step, then reads Lines to see
 * which contacts were delivered and in what order.
 */
using Starwake.Engine.Physics;

namespace Starwake.Engine.Tests.Physics;

/// <summary>A world stepped one physics step per frame, with helpers to place colliders.</summary>
internal sealed class PhysicsRig
{
    public const float Dt = 0.02f;

    public PhysicsRig()
    {
        World = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true });
        Physics = Physics2D.Of(World);
    }

    public World World { get; }
    public Physics2D Physics { get; }
    public List<string> Lines { get; } = new();

    /// <summary>One frame of exactly one fixed step.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    public CircleCollider2D Circle(string name, float x, float y, float radius, int layer = 0, bool trigger = true, bool log = true)
    {
        var e = World.CreateEntity(name);
        e.Layer = layer;
        e.Position = new Vec3(x, y, 0);
        var c = e.AddComponent(new CircleCollider2D { Radius = radius, IsTrigger = trigger });
        // Tests pass log: false when they attach their own TriggerLog with a label or callback.
        if (log) e.AddComponent(new TriggerLog(Lines));
        return c;
    }

    public BoxCollider2D Box(string name, float x, float y, float w, float h, float angle = 0f, int layer = 0, bool trigger = true, bool log = true)
    {
        var e = World.CreateEntity(name);
        e.Layer = layer;
        e.Position = new Vec3(x, y, 0);
        e.EulerAngles = new Vec3(0, 0, angle);
        var c = e.AddComponent(new BoxCollider2D { Size = new Vec2(w, h), IsTrigger = trigger });
        if (log) e.AddComponent(new TriggerLog(Lines));
        return c;
    }
}
