/*
 * Builds a three-level chain of entities under an inactive root, then switches it on and compares
 * the exact journal its probes leave. A probe can watch another entity, start another probe's
 * routine or switch the watched entity off from inside its own OnEnable, which is when the order
 * of activation matters. The tests set those fields after the tree is built and before the root
 * goes active, because the hooks run inside SetActive.
 */
using System.Collections;
using Starwake.Engine;

namespace Starwake.Engine.Tests.Core;

/// <summary>
/// One activation turns a whole subtree on: by the time any OnEnable of it runs, every entity it activates counts as
/// active in the hierarchy, while the hooks themselves still run parents first.
/// </summary>
public class ActivationOrderTests
{
    private sealed class Probe : Component
    {
        public required List<string> Journal { get; init; }
        public string Id { get; init; } = "p";
        public Entity? Watch;
        public Probe? StartOn;
        public bool SwitchWatchOff;

        public override void Awake() => Journal.Add($"{Id}.Awake");

        public override void OnEnable()
        {
            // Reads the watched entity's state at the moment of the hook; "-" means that nothing
            // is watched.
            Journal.Add($"{Id}.OnEnable watch={(Watch == null ? "-" : Watch.ActiveInHierarchy.ToString())}");
            // StartRoutine is evaluated while the string is being built, so the routine's first
            // tick enters the journal ahead of this "started" line.
            if (StartOn != null) Journal.Add($"{Id} started {(StartOn.StartRoutine(StartOn.Tick()) != null ? "yes" : "no")}");
            if (SwitchWatchOff) Watch?.SetActive(false);
        }

        public override void OnDisable() => Journal.Add($"{Id}.OnDisable");

        public IEnumerator Tick()
        {
            while (true)
            {
                Journal.Add($"{Id}.tick");
                yield return null;
            }
        }
    }

    private static (World World, Entity Root, Entity Child, Entity Grandchild, Probe R, Probe C, Probe G, List<string> J) Tree()
    {
        var world = TestWorlds.New();
        var j = new List<string>();
        var root = world.CreateEntity("root");
        // Switched off before children and components are added, so building the tree runs no hook
        // and the journal starts empty.
        root.SetActive(false);
        var child = world.CreateEntity("child", root);
        var grand = world.CreateEntity("grand", child);
        var r = root.AddComponent(new Probe { Journal = j, Id = "root" });
        var c = child.AddComponent(new Probe { Journal = j, Id = "child" });
        var g = grand.AddComponent(new Probe { Journal = j, Id = "grand" });
        return (world, root, child, grand, r, c, g, j);
    }

    [Fact]
    public void A_parent_OnEnable_sees_its_children_active_and_can_start_their_routines()
    {
        var (world, root, child, grand, r, c, g, j) = Tree();
        r.Watch = grand;
        r.StartOn = c;
        root.SetActive(true);

        // "child.tick" comes before "child.Awake": the child already counts as active when root's
        // OnEnable starts its routine, although its own hooks have not run yet.
        Assert.Equal(new[]
        {
            "root.Awake", "root.OnEnable watch=True", "child.tick", "root started yes",
            "child.Awake", "child.OnEnable watch=-", "grand.Awake", "grand.OnEnable watch=-",
        }, j);
        j.Clear();
        world.Step(0.1f);
        Assert.Contains("child.tick", j); // the routine lives on
    }

    [Fact]
    public void Entities_inactive_themselves_stay_out_and_a_hook_that_switches_a_child_off_skips_its_hooks()
    {
        var (_, root, child, grand, r, _, _, j) = Tree();
        r.Watch = child;
        r.SwitchWatchOff = true;
        root.SetActive(true);

        // The child is off again before its turn comes, so neither it nor its grandchild gets even
        // an Awake.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable watch=True" }, j);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(grand.ActiveInHierarchy);

        // Switched back on later, the child's subtree gets its hooks then.
        j.Clear();
        r.SwitchWatchOff = false;
        child.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable watch=-", "grand.Awake", "grand.OnEnable watch=-" }, j);
    }

    [Fact]
    public void An_inactive_child_is_not_seen_as_active_and_deactivation_keeps_its_order()
    {
        var (_, root, child, grand, r, _, _, j) = Tree();
        child.SetActive(false);
        r.Watch = grand;
        root.SetActive(true);
        // Root's activation leaves the child's own switch alone, so grand stays inactive through
        // its parent.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable watch=False" }, j);

        j.Clear();
        // The child wakes only now, under a root that is already active; switching root off then
        // disables from the top down.
        child.SetActive(true);
        root.SetActive(false);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable watch=-", "grand.Awake", "grand.OnEnable watch=-",
            "root.OnDisable", "child.OnDisable", "grand.OnDisable" }, j);
    }
}
