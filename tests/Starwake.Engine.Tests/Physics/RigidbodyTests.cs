/*
 * Checks how a rigid body turns forces, gravity, drag and velocity into motion, one fixed step at
 * a time. Several tests repeat the step's arithmetic beside the engine and compare the results, so
 * a change to the order of operations shows up as a failure. The last two compare entities with
 * each other bit for bit, to hold different ways of moving an entity to the same result. Body
 * supplies a single body for the plain cases, and Pusher applies a force from inside the step.
 */
using Starwake.Engine.Physics;

namespace Starwake.Engine.Tests.Physics;

public class RigidbodyTests
{
    private static (PhysicsRig Rig, Rigidbody2D Body) Body(float x = 0, float y = 10)
    {
        var rig = new PhysicsRig();
        var e = rig.World.CreateEntity("body");
        e.Position = new Vec3(x, y, 0);
        var body = e.AddComponent(new Rigidbody2D());
        return (rig, body);
    }

    [Theory]
    [InlineData(0f, 1f, 1)]
    [InlineData(0f, 1f, 25)]
    [InlineData(0.5f, 1f, 10)]
    [InlineData(3f, 2f, 10)]
    [InlineData(1f, -0.5f, 7)]
    public void Fall_follows_semi_implicit_euler_with_drag(float drag, float gravityScale, int steps)
    {
        var (rig, body) = Body();
        body.Drag = drag;
        body.GravityScale = gravityScale;
        body.Mass = 3f; // mass does not change a fall

        float v = 0f, y = 10f, dt = PhysicsRig.Dt;
        for (int i = 0; i < steps; i++)
        {
            // Velocity changes first and the new velocity moves the body. After one step without
            // drag v = −9.81 · 0.02 = −0.1962 and y = 10 − 0.003924; moving first would leave y at
            // 10. Drag divides the speed by 1 + dt · drag after gravity is added.
            v = (v + -9.81f * gravityScale * dt) * (1f / (1f + dt * drag));
            y += v * dt;
        }
        rig.Step(steps);

        Assert.Equal(v, body.Velocity.Y, 5);
        Assert.Equal(y, body.Entity.Position.Y, 4);
        Assert.Equal(0f, body.Entity.Position.X);
    }

    [Fact]
    public void A_force_acts_over_one_step_only()
    {
        var (rig, body) = Body(0, 0);
        body.GravityScale = 0f;
        body.Mass = 2f;
        body.AddForce(new Vec2(10, -4));
        rig.Step();
        // v = F/m·dt = (0.1, −0.04); x = v·dt
        Assert.Equal(0.1f, body.Velocity.X, 6);
        Assert.Equal(-0.04f, body.Velocity.Y, 6);
        Assert.Equal(0.002f, body.Entity.Position.X, 6);
        Assert.Equal(-0.0008f, body.Entity.Position.Y, 6);

        // No force is added before this step, so the speed stays at 0.1 and only the position
        // advances by another 0.002. A force that was kept would give 0.2.
        rig.Step();
        Assert.Equal(0.1f, body.Velocity.X, 6);
        Assert.Equal(0.004f, body.Entity.Position.X, 6);
    }

    [Theory]
    [InlineData(false)] // the body turns kinematic for a step
    [InlineData(true)]  // the body is disabled for a step
    public void A_force_waiting_when_the_body_stops_integrating_forces_is_dropped(bool disable)
    {
        var (rig, body) = Body(0, 0);
        body.GravityScale = 0f;
        body.AddForce(new Vec2(10, 0));
        body.AddTorque(50f);
        // The force and torque are still pending here. The step that runs while the body is
        // disabled or kinematic has to discard them, or they would kick in once the body is
        // restored.
        if (disable) body.Enabled = false;
        else body.IsKinematic = true;
        rig.Step();
        if (disable) body.Enabled = true;
        else body.IsKinematic = false;
        rig.Step(2);
        Assert.Equal(Vec2.Zero, body.Velocity);
        Assert.Equal(0f, body.AngularVelocity);
        Assert.Equal(0f, body.Entity.Position.X);

        // A force added afterwards still acts, once.
        body.AddForce(new Vec2(10, 0));
        // 10 · 0.02 at the default mass of 1 gives 0.2; acting in both steps it would give 0.4.
        rig.Step(2);
        Assert.Equal(0.2f, body.Velocity.X, 6);
    }

    [Fact]
    public void A_force_added_in_FixedUpdate_pushes_in_that_step_and_an_impulse_acts_at_once()
    {
        var (rig, body) = Body(0, 0);
        body.GravityScale = 0f;
        body.Drag = 1f;
        // The pusher adds its force again in each FixedUpdate, since a force lasts one step. If it
        // came a step late, the first step would leave the body at rest, while the sum below
        // expects 5 · 0.02 / 1.02 ≈ 0.098 already.
        body.Entity.AddComponent(new Pusher(body, new Vec2(0, 5)));
        rig.Step(2);
        float v = 0f, y = 0f, dt = PhysicsRig.Dt;
        for (int i = 0; i < 2; i++) { v = (v + 5f * dt) / (1f + dt); y += v * dt; }
        Assert.Equal(v, body.Velocity.Y, 6);
        Assert.Equal(y, body.Entity.Position.Y, 6);

        float before = body.Velocity.X;
        body.AddForce(new Vec2(4, 0), ForceMode2D.Impulse);
        Assert.Equal(before + 4f, body.Velocity.X, 6);
    }

    [Fact]
    public void Torque_turns_the_body_with_angular_drag()
    {
        var (rig, body) = Body(0, 0);
        body.GravityScale = 0f;
        body.Inertia = 0.5f;
        body.AngularDrag = 2f;
        body.AddTorque(100f);
        rig.Step();
        float dt = PhysicsRig.Dt;
        // Same order as for linear motion: 100 / 0.5 · 0.02 = 4 is added first, then divided by
        // 1.04 for drag, giving about 3.846. The turn in this step, about 0.077, uses that new
        // value.
        float w = 100f / 0.5f * dt / (1f + dt * 2f);
        Assert.Equal(w, body.AngularVelocity, 4);
        Assert.Equal(w * dt, body.Entity.EulerAngles.Z, 4);
    }

    [Fact]
    public void Kinematic_bodies_move_by_velocity_only_and_static_ones_never()
    {
        var (rig, body) = Body(1, 1);
        body.IsKinematic = true;
        Assert.Equal(BodyType.Kinematic, body.BodyType);
        body.Drag = 5f;
        body.Velocity = new Vec2(2, 0);
        body.AngularVelocity = 90f;
        // Force and drag are both set so that ignoring them can be seen: velocity has to stay
        // exactly (2, 0).
        body.AddForce(new Vec2(100, 100));
        rig.Step(10);
        Assert.Equal(new Vec2(2, 0), body.Velocity);
        Assert.Equal(1f + 2f * 0.2f, body.Entity.Position.X, 4);
        Assert.Equal(1f, body.Entity.Position.Y, 6);
        Assert.Equal(18f, body.Entity.EulerAngles.Z, 3);

        body.BodyType = BodyType.Static;
        // A static body is given a velocity as well, so staying put cannot be explained by having
        // none.
        body.Velocity = new Vec2(5, 5);
        var at = body.Entity.Position;
        rig.Step(5);
        Assert.Equal(at, body.Entity.Position);
    }

    [Fact]
    public void A_body_that_falls_into_a_trigger_begins_a_contact_in_the_step_it_arrives()
    {
        var rig = new PhysicsRig();
        rig.Box("floor", 0, 0, 10, 1);
        var ball = rig.Circle("ball", 0, 1.0f, 0.25f);
        var body = ball.Entity.AddComponent(new Rigidbody2D());
        // The ball's bottom starts 0.25 above the floor's top (y 0.5); find the first step it reaches it.
        float v = 0f, y = 1f, dt = PhysicsRig.Dt;
        int expected = 0;
        // The loop stops as soon as the gap is closed, because touching counts as overlapping. The
        // fall after n steps is 0.003924 · n(n + 1) / 2, which first reaches 0.25 at n = 11, so
        // ten steps must stay silent and the eleventh must report.
        while (y - 0.25f > 0.5f) { v += -9.81f * dt; y += v * dt; expected++; }
        rig.Step(expected - 1);
        Assert.Empty(rig.Lines);
        rig.Step();
        Assert.Equal(new[] { "floor<ball", "ball<floor" }, rig.Lines);
        Assert.True(body.Velocity.Y < 0f); // triggers never push
    }

    [Fact]
    public void A_deactivated_body_stops_moving()
    {
        var (rig, body) = Body();
        rig.Step();
        body.Entity.SetActive(false);
        var at = body.Entity.Position;
        rig.Step(5);
        Assert.Equal(at, body.Entity.Position);
        Assert.Equal(0, rig.Physics.BodyCount);
    }

    private sealed class Pusher(Rigidbody2D body, Vec2 force) : Component
    {
        public override void FixedUpdate() => body.AddForce(force);
    }

    [Fact]
    public void A_moving_root_without_children_ends_where_one_with_a_child_does()
    {
        // A root without children takes a shorter path through its move than one with children, or one just taken
        // out of a parent with its position left stale; all must end on the same bits, read at any time or never.
        var rig = new PhysicsRig();
        // Gives each entity the same start and velocity, so that only their place in the hierarchy
        // differs.
        Rigidbody2D Kinematic(Entity e)
        {
            e.LocalPosition = new Vec3(0.1f, 0.2f, 0.5f);
            return e.AddComponent(new Rigidbody2D { IsKinematic = true, Velocity = new Vec2(1.3f, -0.7f) });
        }
        var leaf = Kinematic(rig.World.CreateEntity("leaf"));
        var unread = Kinematic(rig.World.CreateEntity("unread"));
        var parent = Kinematic(rig.World.CreateEntity("parent"));
        var child = rig.World.CreateEntity("child", parent.Entity);
        var holder = rig.World.CreateEntity("holder");
        // The offset makes a stale value easy to tell apart: under the holder, freed would be at
        // about (5.1, 5.2) and not (0.1, 0.2).
        holder.LocalPosition = new Vec3(5f, 5f, 0f);
        var freed = Kinematic(rig.World.CreateEntity("freed", holder));
        freed.Entity.SetParent(null, worldPositionStays: false); // a root again, its world position not yet computed

        for (int f = 0; f < 60; f++)
        {
            rig.Step();
            // Leaf is read now and then between moves, while unread and freed are left alone until
            // the loop ends, so both reading patterns are covered.
            if (f % 7 == 3)
            {
                Assert.Equal(parent.Entity.Position, leaf.Entity.Position);
                Assert.Equal(parent.Entity.Position, child.Position);
            }
        }
        foreach (var b in new[] { leaf, unread, freed })
        {
            Assert.Equal(parent.Entity.Position, b.Entity.Position);
            Assert.Equal(parent.Entity.LocalPosition, b.Entity.LocalPosition);
        }
        Assert.NotEqual(new Vec3(0.1f, 0.2f, 0.5f), leaf.Entity.Position);
    }

    [Fact]
    public void A_root_body_moved_through_its_row_hands_its_position_over_wherever_it_goes()
    {
        // The body's entity is moved by physics (through its row while it is a root without children); the reference
        // entity by its own setter with the same formula. Every transition must keep them on the same bits.
        var rig = new PhysicsRig();
        var v = new Vec2(2f, 1.25f);
        var body = rig.World.CreateEntity("body");
        body.Position = new Vec3(0.3f, -0.2f, 1f);
        body.AddComponent(new Rigidbody2D { IsKinematic = true, Velocity = v });
        var reference = rig.World.CreateEntity("reference");
        reference.Position = new Vec3(0.3f, -0.2f, 1f);
        void Step(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                rig.Step();
                // The reference moves after the step, so both have made the same number of moves
                // when compared. The formula adds v · Dt to the position in one expression per
                // axis; regrouping it could round differently and break the exact comparison.
                Vec3 p = reference.Position;
                reference.Position = new Vec3(p.X + v.X * PhysicsRig.Dt, p.Y + v.Y * PhysicsRig.Dt, p.Z);
            }
        }
        void Same()
        {
            Assert.Equal(reference.Position, body.Position);
            Assert.Equal(reference.LocalPosition, body.LocalPosition);
        }

        Step(10);
        Same();

        // A first child: its world position adds up from where the row says the parent is.
        var child = rig.World.CreateEntity("child", body);
        child.LocalPosition = new Vec3(1f, 0f, 0f);
        var refChild = rig.World.CreateEntity("refChild", reference);
        refChild.LocalPosition = new Vec3(1f, 0f, 0f);
        Assert.Equal(refChild.Position, child.Position);
        Step(5);
        Same();
        Assert.Equal(refChild.Position, child.Position);

        // Without children again, then under a parent, then a root once more.
        child.SetParent(null);
        refChild.SetParent(null);
        Step(5);
        Same();
        var third = rig.World.CreateEntity("third", body);
        third.LocalPosition = new Vec3(0f, 2f, 0f);
        Assert.Equal(reference.Position + new Vec3(0f, 2f, 0f), third.Position);
        third.SetParent(null);
        var holder = rig.World.CreateEntity("holder");
        holder.Position = new Vec3(4f, 4f, 0f);
        var refHolder = rig.World.CreateEntity("refHolder");
        refHolder.Position = new Vec3(4f, 4f, 0f);
        body.SetParent(holder);
        reference.SetParent(refHolder);
        Step(5);
        Same();
        // Keeping the local numbers moves both back by the holder's (4, 4, 0), so a world position
        // remembered from before would be wrong here.
        body.SetParent(null, worldPositionStays: false);
        reference.SetParent(null, worldPositionStays: false);
        Step(5);
        Same();
        var second = rig.World.CreateEntity("second", body);
        Assert.Equal(body.Position, second.Position);

        // Destroyed, it moves in its last frame and then keeps answering with where that left it.
        Vec3 p0 = body.Position;
        // Worked out before Destroy: one more move is expected in the frame that carries out the
        // destruction, and the second frame must add nothing.
        var last = new Vec3(p0.X + v.X * PhysicsRig.Dt, p0.Y + v.Y * PhysicsRig.Dt, p0.Z);
        body.Destroy();
        rig.Step(2);
        Assert.True(body.IsDestroyed);
        Assert.Equal(last, body.Position);
        Assert.Equal(last, body.LocalPosition);
    }
}
