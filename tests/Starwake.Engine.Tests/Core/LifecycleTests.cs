/*
 * Drives small worlds through creation, stepping and destruction, and checks what the hooks,
 * queries and transforms show at each point. Most hook tests share one journal among Recorder
 * components and compare it in full, so both order and count matter; it is cleared where set-up
 * lines would get in the way. ActionOnUpdate lets a test run its own code in the middle of a
 * frame, where structural changes and exceptions are hardest on the engine. The second test class
 * covers systems registered during a phase and the two ways of handling a hook that throws.
 */
using Starwake.Engine;

namespace Starwake.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Instantiate_runs_awake_and_on_enable_inside_the_call_parent_before_children()
    {
        var world = TestWorlds.New();
        var journal = new List<string>();
        // The builder makes detached entities with the Entity constructor instead of CreateEntity;
        // their hooks wait until Instantiate brings the finished tree to life.
        var template = new EntityTemplate("tree", w =>
        {
            var root = new Entity(w, "root");
            root.AddComponent(new Recorder { Journal = journal, Id = "root" });
            var child = new Entity(w, "child");
            child.AddComponent(new Recorder { Journal = journal, Id = "child" });
            child.SetParent(root, false);
            return root;
        });

        Assert.Empty(journal);
        var e = world.Instantiate(template, new Vec3(1, 2, 0));

        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, journal);
        // The child was built at the origin under root, so it lands on the spawn point only if the
        // placement reaches it through its parent.
        Assert.Equal(new Vec3(1, 2, 0), e.Children[0].Position);
    }

    [Fact]
    public void Spawned_entity_sees_its_position_and_parent_during_on_enable()
    {
        var world = TestWorlds.New();
        var parent = world.CreateEntity("parent");
        parent.Position = new Vec3(10, 0, 0);
        Vec3 seen = default;
        Entity? seenParent = null;
        var template = new EntityTemplate("t", w =>
        {
            var e = new Entity(w, "t");
            e.AddComponent(new Recorder { Journal = new(), OnAwake = r => { seen = r.Entity.Position; seenParent = r.Entity.Parent; } });
            return e;
        });

        world.Pool.Spawn(template, new Vec3(11, 3, 0), parent);

        // The spawn position is in world space: with the parent at x = 10, a local reading of 11
        // would have shown 21. OnAwake reads it, so placing and parenting must come before the
        // first hook.
        Assert.Equal(new Vec3(11, 3, 0), seen);
        Assert.Same(parent, seenParent);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_not_for_inactive_entities()
    {
        var world = TestWorlds.New();
        var journal = new List<string>();
        var a = world.CreateEntity("a");
        a.AddComponent(new Recorder { Journal = journal, Id = "a" });
        var b = world.CreateEntity("b");
        // Switched off before the component is added, so b gets no Awake until it is activated
        // below.
        b.SetActive(false);
        b.AddComponent(new Recorder { Journal = journal, Id = "b" });

        world.Step(0.016f);
        world.Step(0.016f);

        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update" }, journal);
        journal.Clear();
        b.SetActive(true);
        world.Step(0.016f);
        // b.Start stands before a.Update although a comes first in the hierarchy: pending Starts
        // are run before the frame's updates begin.
        Assert.Equal(new[] { "b.Awake", "b.OnEnable", "b.Start", "a.Update", "b.Update" }, journal);
    }

    [Fact]
    public void Deactivation_reaches_children_and_reactivation_does_not_awake_again()
    {
        var world = TestWorlds.New();
        var journal = new List<string>();
        var root = world.CreateEntity("root");
        root.AddComponent(new Recorder { Journal = journal, Id = "root" });
        var child = world.CreateEntity("child", root);
        child.AddComponent(new Recorder { Journal = journal, Id = "child" });
        // Drops the Awake and OnEnable lines from building the tree, so an Awake on reactivation
        // would stand out.
        journal.Clear();

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        root.SetActive(true);

        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable", "root.OnEnable", "child.OnEnable" }, journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var world = TestWorlds.New();
        var journal = new List<string>();
        var e = world.CreateEntity("victim");
        var killer = world.CreateEntity("killer");
        e.AddComponent(new Recorder { Journal = journal, Id = "v" });
        killer.AddComponent(new ActionOnUpdate(() =>
        {
            e.Destroy();
            // Still false straight after Destroy, so other code in the same frame can go on using
            // the entity.
            journal.Add(e.IsDestroyed ? "gone-in-update" : "alive-in-update");
        }));
        world.Step(0.016f);

        Assert.Contains("alive-in-update", journal);
        Assert.True(e.IsDestroyed);
        Assert.Equal("v.OnDestroy", journal[^1]);
        Assert.Null(world.Find("victim"));
    }

    [Fact]
    public void Structural_changes_inside_update_are_safe()
    {
        var world = TestWorlds.New();
        int spawned = 0;
        var holder = world.CreateEntity("holder");
        holder.AddComponent(new ActionOnUpdate(() =>
        {
            var e = world.CreateEntity("spawn" + spawned++);
            e.AddComponent(new ActionOnUpdate(() => e.SetActive(false)));
        }));
        for (int i = 0; i < 5; i++) world.Step(0.016f);
        Assert.Equal(5, spawned);
        // Each spawn switches itself off in its first update, which comes a frame after its
        // creation. After five frames the first four have done so and the fifth is still active.
        Assert.Equal(4, world.Scenes.ActiveScene.Roots.Count(r => r.Name.StartsWith("spawn", StringComparison.Ordinal) && !r.ActiveSelf));
    }

    [Fact]
    public void Find_by_name_and_tag_skips_inactive_entities_in_hierarchy_order()
    {
        var world = TestWorlds.New();
        var a = world.CreateEntity("a"); a.Tag = "Enemy";
        var b = world.CreateEntity("b", a); b.Tag = "Enemy";
        var c = world.CreateEntity("c"); c.Tag = "Enemy";
        c.SetActive(false);

        // The child b comes right after its parent a, and c is left out because it is inactive.
        Assert.Equal(new[] { a, b }, world.FindAllWithTag("Enemy"));
        Assert.Same(a, world.FindWithTag("Enemy"));
        Assert.Null(world.Find("c"));
        Assert.Same(c, world.Find("c", includeInactive: true));
    }

    [Fact]
    public void Component_queries_follow_hierarchy_order_and_activity()
    {
        var world = TestWorlds.New();
        var root = world.CreateEntity("root");
        var r0 = root.AddComponent(new Recorder { Journal = new(), Id = "0" });
        var k1 = world.CreateEntity("k1", root);
        var r1 = k1.AddComponent(new Recorder { Journal = new(), Id = "1" });
        var k2 = world.CreateEntity("k2", k1);
        var r2 = k2.AddComponent(new Recorder { Journal = new(), Id = "2" });
        var k3 = world.CreateEntity("k3", root);
        var r3 = k3.AddComponent(new Recorder { Journal = new(), Id = "3" });
        k3.SetActive(false);

        Assert.Equal(new[] { r0, r1, r2 }, root.GetComponentsInChildren<Recorder>());
        Assert.Equal(new[] { r0, r1, r2, r3 }, root.GetComponentsInChildren<Recorder>(includeInactive: true));
        // The list runs from the entity itself upwards, r2, r1, r0, so index 1 is the parent's
        // component.
        Assert.Same(r1, k2.GetComponentsInParent<Recorder>()[1]);
        Assert.Same(r2, k2.GetComponentInParent<Recorder>());
    }

    [Fact]
    public void Transform_composes_parent_position_rotation_and_scale()
    {
        var world = TestWorlds.New();
        var parent = world.CreateEntity("p");
        parent.Position = new Vec3(1, 1, 0);
        parent.EulerAngles = new Vec3(0, 0, 90);
        parent.LocalScale = new Vec3(2, 2, 1);
        var child = world.CreateEntity("c", parent);
        child.LocalPosition = new Vec3(1, 0, 0);

        // Scale, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0), turns 90 degrees
        // to (0, 2, 0) and moves by (1, 1, 0) to (1, 3, 0).
        AssertNear(new Vec3(1, 3, 0), child.Position);
        AssertNear(new Vec3(-1, 0, 0), child.Up);
        child.Position = new Vec3(1, 5, 0);
        // The same chain backwards: (1, 5, 0) less the parent's position is (0, 4, 0), turned back
        // it is (4, 0, 0), and halved (2, 0, 0).
        AssertNear(new Vec3(2, 0, 0), child.LocalPosition);
        child.EulerAngles = new Vec3(0, 0, 45);
        // 45 in the world less the parent's 90 is -45, which is reported wrapped as 315.
        Assert.Equal(315f, child.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// Compares by distance, since sines and cosines leave small rounding errors that exact
    /// equality would reject.
    /// </summary>
    internal static void AssertNear(Vec3 expected, Vec3 actual, float eps = 1e-4f)
    {
        Assert.True(Vec3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}

internal sealed class ActionOnUpdate(Action action) : Component
{
    public override void Update() => action();
}

public class SystemRegistrationTests
{
    [Fact]
    public void A_system_registered_from_inside_another_system_runs_from_the_next_frame()
    {
        var world = TestWorlds.New();
        int late = 0;
        bool added = false;
        world.RegisterSystem(FramePhase.LateUpdate, () =>
        {
            // Registers the inner system once only; without the flag each frame would add another
            // and the final count would not tell when the first one began.
            if (added) return;
            added = true;
            world.RegisterSystem(FramePhase.LateUpdate, () => late++);
        });
        world.Step(0.02f);
        Assert.Equal(0, late);
        world.Step(0.02f);
        Assert.Equal(1, late);
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on_unless_tests_ask_for_it()
    {
        // Built directly because TestWorlds.New turns rethrowing on, which would end the first
        // step with the exception.
        var world = new World(new WorldOptions { Seed = 1 });
        var cap = new CaptureLogSink();
        world.Log.AddSink(cap);
        int after = 0;
        world.CreateEntity("bad").AddComponent(new ActionOnUpdate(() => throw new InvalidOperationException("boom")));
        world.CreateEntity("good").AddComponent(new ActionOnUpdate(() => after++));
        world.Step(0.02f);
        // The entity that throws was created first, so this count shows that the update pass went
        // on past it.
        Assert.Equal(1, after);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));

        // The option can be changed on a live world, and the failing component still gets its
        // update on the next step.
        world.RethrowHookExceptions = true;
        Assert.Throws<InvalidOperationException>(() => world.Step(0.02f));
    }
}
