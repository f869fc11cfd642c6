/*
 * Checks when the physics step reports contacts between colliders, to whom and in what order. The
 * tests place shapes with a PhysicsRig, step it, and compare the rig's Lines, where "a<b" means
 * that a was told about b. A contact is reported once, when it begins, and its end writes nothing,
 * so new lines after a separation mean a new contact. Other tests cover colliders that appear or
 * go away between steps and inside callbacks, and the geometry of turned, scaled and very large
 * shapes.
 */
using Starwake.Engine.Physics;

namespace Starwake.Engine.Tests.Physics;

public class TriggerContactTests
{
    [Fact]
    public void Contact_begins_once_while_overlapping_and_again_after_separation()
    {
        var rig = new PhysicsRig();
        rig.Circle("a", 0, 0, 0.5f);
        var b = rig.Circle("b", 0.8f, 0, 0.5f);

        rig.Step(4);
        Assert.Equal(new[] { "a<b", "b<a" }, rig.Lines);

        // Moving apart writes nothing, so the count stays at 2 and IsTouching has to show that the
        // contact is over.
        b.Entity.Position = new Vec3(5, 0, 0);
        rig.Step(2);
        Assert.Equal(2, rig.Lines.Count);
        Assert.False(rig.Physics.IsTouching(rig.World.Find("a")!.GetComponent<Collider2D>()!, b));

        b.Entity.Position = new Vec3(0.5f, 0.5f, 0);
        rig.Step(3);
        Assert.Equal(new[] { "a<b", "b<a", "a<b", "b<a" }, rig.Lines);
    }

    [Fact]
    public void Contact_begins_in_the_step_the_shapes_start_to_overlap()
    {
        var rig = new PhysicsRig();
        rig.Circle("target", 0, 0, 0.5f);
        var bullet = rig.Circle("bullet", 3, 0, 0.1f);
        // Gap between surfaces: 3 − 0.6 = 2.4; at 1 unit per step the shapes meet in step 3.
        for (int step = 1; step <= 2; step++)
        {
            bullet.Entity.Position = new Vec3(3 - step, 0, 0);
            rig.Step();
            Assert.Empty(rig.Lines);
        }
        bullet.Entity.Position = new Vec3(0, 0, 0);
        rig.Step();
        Assert.Equal(2, rig.Lines.Count);
    }

    [Fact]
    public void Touching_counts_as_overlapping()
    {
        var rig = new PhysicsRig();
        rig.Box("a", 0, 0, 2, 2);
        // Both boxes have a face at x = 1 and share no area.
        rig.Box("b", 2, 0, 2, 2);
        rig.Step();
        Assert.Equal(new[] { "a<b", "b<a" }, rig.Lines);
    }

    [Fact]
    public void Every_component_of_both_entities_hears_the_contact_once()
    {
        var rig = new PhysicsRig();
        var a = rig.Circle("a", 0, 0, 1, log: false);
        a.Entity.AddComponent(new TriggerLog(rig.Lines, "a1"));
        a.Entity.AddComponent(new TriggerLog(rig.Lines, "a2"));
        var b = rig.Circle("b", 0.5f, 0, 1, log: false);
        b.Entity.AddComponent(new TriggerLog(rig.Lines, "b1"));
        var disabled = b.Entity.AddComponent(new TriggerLog(rig.Lines, "off"));
        disabled.Enabled = false;

        rig.Step(3);

        Assert.Equal(new[] { "a1<b", "a2<b", "b1<a" }, rig.Lines);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_contact_needs_at_least_one_trigger(bool aTrigger, bool bTrigger, bool expected)
    {
        var rig = new PhysicsRig();
        rig.Circle("a", 0, 0, 1, trigger: aTrigger);
        rig.Circle("b", 0.5f, 0, 1, trigger: bTrigger);
        rig.Step();
        // One trigger is enough for both sides to hear, so the count is 2 or 0, not 1 for a mixed
        // pair.
        Assert.Equal(expected ? 2 : 0, rig.Lines.Count);
    }

    [Fact]
    public void Colliders_of_one_entity_never_touch_each_other()
    {
        var rig = new PhysicsRig();
        var a = rig.Circle("a", 0, 0, 1);
        // The circle is a trigger and the box overlaps it, so sharing an entity is the only thing
        // that keeps this pair silent.
        a.Entity.AddComponent(new BoxCollider2D { Size = new Vec2(1, 1) });
        rig.Step();
        Assert.Empty(rig.Lines);
    }

    [Fact]
    public void Pairs_the_matrix_excludes_never_begin_and_are_never_shape_tested()
    {
        var rig = new PhysicsRig();
        int bullet = rig.Physics.Layers.Define("Bullet");
        int ship = rig.Physics.Layers.Define("Ship");
        rig.Physics.SetLayerCollision(bullet, bullet, false);
        // The centres span 0.098 with radius 0.2, so all 1225 bullet pairs overlap. Zero shape
        // tests then shows that the layer check comes before the shape check.
        for (int i = 0; i < 50; i++) rig.Circle($"b{i}", i * 0.002f, 0, 0.2f, bullet);
        rig.Step();
        Assert.Empty(rig.Lines);
        Assert.Equal(0, rig.Physics.LastStepShapeTests);

        rig.Circle("ship", 0, 0, 0.1f, ship);
        rig.Step();
        // The ship overlaps all 50 bullets: 50 shape tests, and two lines for each contact.
        Assert.Equal(100, rig.Lines.Count);
        Assert.Equal(50, rig.Physics.LastStepShapeTests);
        Assert.All(rig.Lines, l => Assert.Contains("ship", l));

        // The 50 contacts with the ship are still running at this point, so ContactCount reaching
        // 0 shows that excluding a layer pair also ends contacts that had begun.
        rig.Physics.SetLayerCollision(ship, bullet, false);
        rig.Physics.SetLayerCollision(ship, ship, false);
        rig.Lines.Clear();
        rig.Circle("ship2", 0, 0, 0.1f, ship);
        rig.Step();
        Assert.Empty(rig.Lines);
        Assert.Equal(0, rig.Physics.LastStepShapeTests);
        Assert.Equal(0, rig.Physics.ContactCount);
    }

    [Theory]
    [InlineData("SetActive")]
    [InlineData("Enabled")]
    [InlineData("Recycle")]
    public void A_deactivated_collider_leaves_its_contacts_and_begins_anew_when_reactivated(string how)
    {
        var rig = new PhysicsRig();
        rig.Circle("target", 0, 0, 1);
        var bullet = rig.Circle("bullet", 0.5f, 0, 0.2f);
        rig.Step();
        Assert.Equal(2, rig.Lines.Count);

        switch (how)
        {
            case "SetActive": bullet.Entity.SetActive(false); break;
            case "Enabled": bullet.Enabled = false; break;
            default: rig.World.Pool.Recycle(bullet.Entity); break;
        }
        // Checked before a step runs: the collider leaves the physics as soon as it is switched
        // off.
        Assert.False(bullet.IsRegistered);
        rig.Step(3);
        Assert.Equal(2, rig.Lines.Count);
        Assert.Equal(0, rig.Physics.ContactCount);

        // Back on, still overlapping (even within the same frame): a new contact.
        if (how == "Enabled") bullet.Enabled = true; else bullet.Entity.SetActive(true);
        rig.Step();
        Assert.Equal(new[] { "target<bullet", "bullet<target", "target<bullet", "bullet<target" }, rig.Lines);
    }

    [Fact]
    public void Off_and_on_between_two_steps_still_begins_a_new_contact()
    {
        var rig = new PhysicsRig();
        rig.Circle("target", 0, 0, 1);
        var bullet = rig.Circle("bullet", 0.5f, 0, 0.2f);
        rig.Step();
        // No step sees the bullet switched off, so comparing overlaps from one step to the next
        // would show no change. Switching it off and on has to end the old contact by itself.
        bullet.Entity.SetActive(false);
        bullet.Entity.SetActive(true);
        rig.Step();
        Assert.Equal(4, rig.Lines.Count);
    }

    [Fact]
    public void A_destroyed_collider_leaves_at_once_and_for_good()
    {
        var rig = new PhysicsRig();
        rig.Circle("target", 0, 0, 1);
        var bullet = rig.Circle("bullet", 0.5f, 0, 0.2f);
        bullet.Entity.Destroy();
        rig.Step(); // destroy queued during this frame's steps: no contact reported
        Assert.Empty(rig.Lines);
        Assert.False(bullet.IsRegistered);
        Assert.Equal(1, rig.Physics.ColliderCount);
        rig.Step(2);
        Assert.Empty(rig.Lines);
    }

    [Fact]
    public void A_collider_added_at_run_time_takes_part_from_the_next_step()
    {
        var rig = new PhysicsRig();
        rig.Circle("target", 0, 0, 1);
        var e = rig.World.CreateEntity("late");
        e.AddComponent(new TriggerLog(rig.Lines));
        rig.Step();
        Assert.Empty(rig.Lines);
        // The entity sits at the origin inside the target with a log but no collider, so the step
        // before had nothing to report.
        e.AddComponent(new BoxCollider2D { Size = new Vec2(0.5f, 0.5f) });
        rig.Step();
        Assert.Equal(new[] { "target<late", "late<target" }, rig.Lines);
    }

    [Fact]
    public void Delivery_follows_registration_order_lower_collider_first()
    {
        string[] Run(bool targetFirst)
        {
            var rig = new PhysicsRig();
            // Creating the target first or last changes only its registration order. The bullets
            // are numbered out of order so that sorting by name would give a different result.
            if (targetFirst) rig.Circle("t", 0, 0, 1);
            rig.Circle("b2", 0.2f, 0, 0.1f);
            rig.Circle("b1", -0.2f, 0, 0.1f);
            rig.Circle("b3", 0, 0.2f, 0.1f);
            if (!targetFirst) rig.Circle("t", 0, 0, 1);
            rig.Step();
            return rig.Lines.ToArray();
        }

        // Bullets don't overlap each other (0.4 apart, radius 0.1); the target overlaps all three.
        Assert.Equal(new[] { "t<b2", "b2<t", "t<b1", "b1<t", "t<b3", "b3<t" }, Run(targetFirst: true));
        Assert.Equal(new[] { "b2<t", "t<b2", "b1<t", "t<b1", "b3<t", "t<b3" }, Run(targetFirst: false));
        Assert.Equal(Run(targetFirst: true), Run(targetFirst: true));
    }

    [Fact]
    public void A_collider_deactivated_by_an_earlier_callback_is_skipped()
    {
        var rig = new PhysicsRig();
        var t1 = rig.Circle("t1", -0.3f, 0, 0.5f, log: false);
        rig.Circle("t2", 0.3f, 0, 0.5f);
        var bullet = rig.Circle("bullet", 0, 0, 0.1f);
        // The hit is logged under t1 and the bullet is switched off in the same callback, while
        // the step still has deliveries to make.
        t1.Entity.AddComponent(new TriggerLog(rig.Lines) { OnHit = other => { if (other == bullet) other.Entity.SetActive(false); } });

        rig.Step();

        // t1 and t2 overlap too. Order by id: (t1,t2), (t1,bullet), (t2,bullet).
        // t1's hit on the bullet deactivates it: neither the bullet's side nor t2's contact with it is delivered.
        Assert.Equal(new[] { "t1<t2", "t2<t1", "t1<bullet" }, rig.Lines);
        Assert.False(bullet.Entity.ActiveSelf);
    }

    [Fact]
    public void Callbacks_may_spawn_and_destroy_colliders()
    {
        var rig = new PhysicsRig();
        var target = rig.Circle("target", 0, 0, 1, log: false);
        int spawned = 0;
        target.Entity.AddComponent(new TriggerLog(rig.Lines)
        {
            OnHit = other =>
            {
                other.Entity.Destroy();
                // The condition uses the old count and the name uses the new one: the first two
                // hits spawn spawn1 at 0.1 and spawn2 at 0.2, the third spawns nothing. Each spawn
                // overlaps the target at once but is reported only in the following step.
                if (spawned++ < 2) rig.Circle($"spawn{spawned}", 0.1f * spawned, 0, 0.1f);
            },
        });
        rig.Circle("first", 0.5f, 0, 0.1f);

        rig.Step();
        Assert.Equal(new[] { "target<first" }, rig.Lines); // the bullet's side is skipped: destroyed by the callback
        rig.Step();
        Assert.Equal(new[] { "target<first", "target<spawn1" }, rig.Lines);
        rig.Step();
        Assert.Equal(new[] { "target<first", "target<spawn1", "target<spawn2" }, rig.Lines);
        rig.Step(2);
        Assert.Equal(3, rig.Lines.Count);
        Assert.Equal(1, rig.Physics.ColliderCount);
    }

    [Fact]
    public void No_physics_step_runs_at_time_scale_zero()
    {
        var rig = new PhysicsRig();
        rig.Circle("a", 0, 0, 1);
        var body = rig.Circle("b", 0.5f, 0, 1).Entity.AddComponent(new Rigidbody2D());
        // The circles overlap from the start, so silence over ten frames means that no step ran.
        rig.World.Time.TimeScale = 0f;
        rig.Step(10);
        Assert.Empty(rig.Lines);
        Assert.Equal(new Vec3(0.5f, 0, 0), body.Entity.Position);
        Assert.Equal(Vec2.Zero, body.Velocity);

        rig.World.Time.TimeScale = 1f;
        rig.Step();
        Assert.Equal(2, rig.Lines.Count);
        Assert.True(body.Entity.Position.Y < 0f);
    }

    [Fact]
    public void Rotated_boxes_are_oriented_not_their_bounding_box()
    {
        var rig = new PhysicsRig();
        // A 2×2 box turned 45°: its corner reaches √2 along the axes, but (0.9, 0.9) lies outside it
        // (the rotated square's edge passes |x| + |y| = √2 ≈ 1.414), while inside its bounding box.
        rig.Box("diamond", 0, 0, 2, 2, angle: 45f);
        // |x| + |y| = 1.8 puts the centre about 0.27 outside the edge, more than the probe's
        // radius of 0.05.
        var probe = rig.Circle("probe", 0.9f, 0.9f, 0.05f);
        rig.Step();
        Assert.Empty(rig.Lines);

        // 1.3 is under √2, so the centre is inside the corner; an unturned box would end at x = 1.
        probe.Entity.Position = new Vec3(1.3f, 0, 0);
        rig.Step();
        Assert.Equal(2, rig.Lines.Count);
    }

    [Fact]
    public void Shapes_follow_the_entity_scale_rotation_and_offset()
    {
        var rig = new PhysicsRig();
        var parent = rig.World.CreateEntity("parent");
        parent.LocalScale = new Vec3(2, 2, 1);
        parent.EulerAngles = new Vec3(0, 0, 90);
        var child = rig.World.CreateEntity("child", parent);
        child.AddComponent(new TriggerLog(rig.Lines));
        // Offset (1, 0) local → scaled (2, 0) → turned 90° → world (0, 2); radius 0.25 → 0.5.
        child.AddComponent(new CircleCollider2D { Radius = 0.25f, Offset = new Vec2(1, 0) });

        // The circle's top is at y = 2.5 and the probe's bottom at 2.45. An unscaled radius would
        // leave the top at 2.25 and miss.
        var probe = rig.Circle("probe", 0, 2.55f, 0.1f);
        rig.Step();
        Assert.Equal(2, rig.Lines.Count);
        // (2, 0) is where the circle would be without the rotation. Going there also ends the
        // first contact, so that an overlap at 2.65 would log new lines instead of passing as the
        // old contact; there the probe's bottom at 2.55 clears the top at 2.5.
        probe.Entity.Position = new Vec3(2, 0, 0);
        rig.Step();
        probe.Entity.Position = new Vec3(0, 2.65f, 0);
        rig.Step();
        Assert.Equal(2, rig.Lines.Count);
    }

    [Fact]
    public void Colliders_spanning_many_cells_still_meet_everything()
    {
        var rig = new PhysicsRig();
        rig.Physics.CellSize = 0.25f;
        rig.Box("wall", 0, 0, 40, 1); // 160 × 4+ cells: beyond the per-collider cell limit
        rig.Box("wall2", 0, 0, 1, 40);
        // Near lies within the wall's y range of ±0.5; far at y = 3 is outside both walls. The
        // handling of very large shapes must neither lose the first nor add the second.
        rig.Circle("near", 15, 0.2f, 0.1f);
        rig.Circle("far", 15, 3, 0.1f);
        rig.Step();
        Assert.Equal(new[] { "wall<wall2", "wall2<wall", "wall<near", "near<wall" }, rig.Lines);
    }
}
