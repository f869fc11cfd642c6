/*
 * Drives ShotController through its list of patterns and checks firing order, pauses, looping,
 * random passes, stopping, warnings and allocations. Most tests build a PatternRig, put a
 * controller on an enemy entity, fill its _ShotList and start it through the controller or
 * ShotPatternKit. ProbeShot entries then note their name and the world time in a shared record,
 * which the test compares after stepping the rig. The first pattern fires inside the start call
 * unless an animator is present, so several tests look at the record before any step.
 */
using Starwake.Engine;
using Starwake.Engine.Animation;
using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Patterns;

public sealed class ShotControllerTests
{
    /// <summary>
    /// Gives the enemy one ProbeShot per delay, named p0, p1 and so on in list order, each on its
    /// own child entity and all writing to the same list. Nothing fires until the test starts the
    /// controller.
    /// </summary>
    private static (PatternRig Rig, ShotController Ctrl, List<(string Name, float Time)> Record) Controller(
        bool loop, bool atRandom, params float[] delays)
    {
        var rig = new PatternRig();
        var record = new List<(string Name, float Time)>();
        var e = rig.World.CreateEntity("Enemy");
        var ctrl = e.AddComponent(new ShotController { _Loop = loop, _AtRandom = atRandom });
        for (int i = 0; i < delays.Length; i++)
        {
            var child = rig.World.CreateEntity("p" + i, e);
            var probe = child.AddComponent(new ProbeShot("p" + i, record));
            ctrl._ShotList.Add(new ShotInfo { _ShotObj = probe, _AfterDelay = delays[i] });
        }
        return (rig, ctrl, record);
    }

    /// <summary>
    /// Accepts a time up to one frame late, since a wait can end only on a step. The extra 1e-4 on
    /// both sides absorbs float rounding.
    /// </summary>
    private static void Near(float expected, float actual) =>
        Assert.InRange(actual, expected - 1e-4f, expected + PatternRig.Dt + 1e-4f);

    [Fact]
    public void In_order_without_loop_fires_each_entry_once_with_its_pause_then_clears_shooting()
    {
        // Each pause follows its own entry, so the starts are running sums: 0, 0.5 and 0.5 + 1 =
        // 1.5 s. The last pause ends near 1.75 s, well within the 3 s stepped, so the flag must
        // have dropped by then.
        var (rig, ctrl, record) = Controller(loop: false, atRandom: false, 0.5f, 1f, 0.25f);
        float t0 = rig.World.Time.Now;
        ShotPatternKit.StartShotRoutine(ctrl);
        Assert.True(ctrl._Shooting);
        rig.StepSeconds(3f);

        Assert.Equal(new[] { "p0", "p1", "p2" }, record.Select(r => r.Name));
        Near(0f, record[0].Time - t0);
        Near(0.5f, record[1].Time - t0);
        Near(1.5f, record[2].Time - t0);
        Assert.False(ctrl._Shooting);
    }

    [Fact]
    public void In_order_with_loop_cycles_until_stopped()
    {
        var (rig, ctrl, record) = Controller(loop: true, atRandom: false, 0.2f, 0.2f, 0.2f);
        ctrl.StartShotRoutine();
        rig.StepSeconds(1.5f);
        // Exact 0.2 s pauses would give eight firings, at 0, 0.2 and so on up to 1.4 s. Asking for
        // seven leaves room for waits that run on to the next frame.
        Assert.True(record.Count >= 7);
        for (int i = 0; i < record.Count; i++) Assert.Equal("p" + (i % 3), record[i].Name);

        ctrl.StopShotRoutine();
        Assert.False(ctrl._Shooting);
        int fired = record.Count;
        // One second is five pauses long, so a routine that survived the stop would show up in the
        // count.
        rig.StepSeconds(1f);
        Assert.Equal(fired, record.Count);
    }

    [Fact]
    public void Loop_ends_when_the_entity_is_deactivated_and_can_start_again()
    {
        var (rig, ctrl, record) = Controller(loop: true, atRandom: false, 0.2f, 0.2f);
        ctrl.StartShotRoutine();
        rig.StepSeconds(0.5f);
        ctrl.Entity.SetActive(false);
        // Read without a step in between: deactivating the entity has to clear the flag by itself,
        // not on the next frame.
        Assert.False(ctrl._Shooting);
        int fired = record.Count;
        rig.StepSeconds(1f);
        Assert.Equal(fired, record.Count);

        ctrl.Entity.SetActive(true);
        ctrl.StartShotRoutine();
        Assert.True(ctrl._Shooting);
        // Exactly one more record, with no step taken, shows that a restart fires its first entry
        // at once.
        Assert.Equal(fired + 1, record.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void At_random_each_entry_fires_once_per_pass(int seed)
    {
        var (rig, ctrl, record) = Controller(loop: false, atRandom: true, 0.1f, 0.1f, 0.1f, 0.1f);
        // Reseeded before the start, so that each case draws its own order. The names are compared
        // sorted: any order passes, but a repeated or missing entry fails.
        rig.World.Random.Reseed(seed);
        ctrl.StartShotRoutine();
        rig.StepSeconds(2f);
        Assert.Equal(4, record.Count);
        Assert.Equal(new[] { "p0", "p1", "p2", "p3" }, record.Select(r => r.Name).Order());
        Assert.False(ctrl._Shooting);
    }

    [Fact]
    public void At_random_with_loop_refills_so_every_pass_holds_each_entry_once()
    {
        var (rig, ctrl, record) = Controller(loop: true, atRandom: true, 0.1f, 0.1f, 0.1f);
        ctrl.StartShotRoutine();
        rig.StepSeconds(1.05f);
        // Nine firings make the three full passes examined below; 1.05 s at 0.1 s each has room
        // for a little more.
        Assert.True(record.Count >= 9);
        for (int pass = 0; pass < 3; pass++)
            Assert.Equal(new[] { "p0", "p1", "p2" }, record.Skip(pass * 3).Take(3).Select(r => r.Name).Order());
        // Random order indeed: over several passes not every pass is in list order.
        rig.StepSeconds(3f);
        // Integer division drops an unfinished last pass. Each full one becomes a string such as
        // "p2,p0,p1", so a fixed order would leave just one distinct value.
        var passes = Enumerable.Range(0, record.Count / 3).Select(p => string.Join(",", record.Skip(p * 3).Take(3).Select(r => r.Name)));
        Assert.True(passes.Distinct().Count() > 1);
    }

    [Fact]
    public void A_second_start_while_firing_starts_nothing_new()
    {
        var (rig, ctrl, record) = Controller(loop: false, atRandom: false, 0.3f, 0.3f);
        ctrl.StartShotRoutine();
        ctrl.StartShotRoutine();
        // Both ways of starting are tried, since each must respect a run already under way. A
        // restart would have fired p0 again and broken the single record below.
        ShotPatternKit.StartShotRoutine(ctrl);
        Assert.Single(record);
        rig.StepSeconds(1f);
        Assert.Equal(new[] { "p0", "p1" }, record.Select(r => r.Name));
    }

    [Fact]
    public void With_an_animator_it_fires_isAnim_and_waits_before_every_pattern()
    {
        var (rig, ctrl, record) = Controller(loop: false, atRandom: false, 0.5f, 0.5f);
        var controller = new AnimatorController("shooter").AddTrigger("isAnim");
        controller.DefaultState = controller.AddState("Idle");
        // The animator joins the entity after the controller did, and the start still has to find
        // it.
        var animator = ctrl.Entity.AddComponent(new Animator { Controller = controller });
        float t0 = rig.World.Time.Now;

        ctrl.StartShotRoutine();
        Assert.True(animator.IsTriggerSet("isAnim"));
        // The trigger is set within the start call, while the pattern itself is held back.
        Assert.Empty(record);
        rig.StepSeconds(3f);

        Assert.Equal(2, record.Count);
        Near(0.75f, record[0].Time - t0);
        // The 0.75 s lead comes before the second pattern too, after the first one's pause: 0.75 +
        // 0.5 + 0.75 = 2 s.
        Near(0.75f + 0.5f + 0.75f, record[1].Time - t0);
    }

    [Fact]
    public void Without_an_animator_each_pattern_starts_at_once()
    {
        var (rig, ctrl, record) = Controller(loop: false, atRandom: false, 0.5f);
        float t0 = rig.World.Time.Now;
        ctrl.StartShotRoutine();
        Assert.Single(record);
        // Exact equality is right here: the pattern runs inside the start call, before world time
        // can move.
        Assert.Equal(t0, record[0].Time);
    }

    [Fact]
    public void Start_on_create_waits_its_delay_then_fires()
    {
        var rig = new PatternRig();
        var record = new List<(string Name, float Time)>();
        float t0 = rig.World.Time.Now;
        var e = rig.World.CreateEntity("Enemy");
        var ctrl = new ShotController { _StartOnCreate = true, _StartOnCreateDelay = 1f };
        var probe = rig.World.CreateEntity("p", e).AddComponent(new ProbeShot("p", record));
        ctrl._ShotList.Add(new ShotInfo { _ShotObj = probe, _AfterDelay = 5f });
        // Added last, so the list is already filled when the component comes to life and its own
        // start begins.
        e.AddComponent(ctrl);
        rig.StepSeconds(0.9f);
        Assert.Empty(record);
        rig.StepSeconds(0.2f);
        Assert.Single(record);
        // Not before the full delay, and at most two frames after it.
        Assert.InRange(record[0].Time - t0, 1f, 1f + 2 * PatternRig.Dt + 1e-4f);
        // The test never sets _ShotCtrl, so the controller must have handed itself to the pattern.
        Assert.Same(ctrl, probe._ShotCtrl);
    }

    /// <summary>
    /// Each row holds which entries have a pattern, their delays and the warnings expected. An
    /// empty list gives only its own warning, while the two other checks are both reported when
    /// both fail. One non-zero delay satisfies the delay check, as in the third row, and one
    /// pattern satisfies the pattern check, as in the fourth.
    /// </summary>
    public static TheoryData<bool[], float[], string[]> ListChecks => new()
    {
        { Array.Empty<bool>(), Array.Empty<float>(), new[] { "Cannot shot because ShotList is not set." } },
        { new[] { false, false }, new[] { 0f, 0f }, new[] { "Cannot shot because all ShotObj of ShotList is not set.", "Cannot shot because all AfterDelay of ShotList is zero." } },
        { new[] { false, false }, new[] { 0f, 1f }, new[] { "Cannot shot because all ShotObj of ShotList is not set." } },
        { new[] { true, false }, new[] { 0f, 0f }, new[] { "Cannot shot because all AfterDelay of ShotList is zero." } },
    };

    [Theory]
    [MemberData(nameof(ListChecks))]
    public void Each_failed_list_check_writes_its_warnings_in_order_and_fires_nothing(bool[] hasShot, float[] delays, string[] warnings)
    {
        var rig = new PatternRig();
        var record = new List<(string Name, float Time)>();
        var e = rig.World.CreateEntity("Enemy");
        var ctrl = e.AddComponent(new ShotController());
        for (int i = 0; i < hasShot.Length; i++)
        {
            BaseShot? shot = hasShot[i] ? rig.World.CreateEntity("p", e).AddComponent(new ProbeShot("p", record)) : null;
            ctrl._ShotList.Add(new ShotInfo { _ShotObj = shot, _AfterDelay = delays[i] });
        }
        ctrl.StartShotRoutine();
        rig.Step(5);
        // Compares the whole list of warnings, so an extra one or a changed order fails as well.
        Assert.Equal(warnings, rig.Log.Entries.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
        Assert.Empty(record);
        Assert.False(ctrl._Shooting);
    }

    [Fact]
    public void Entries_without_a_pattern_still_pause()
    {
        var rig = new PatternRig();
        var record = new List<(string Name, float Time)>();
        var e = rig.World.CreateEntity("Enemy");
        var ctrl = e.AddComponent(new ShotController());
        ctrl._ShotList.Add(new ShotInfo { _ShotObj = null, _AfterDelay = 1f });
        // One pattern and one non-zero delay across the two entries are enough to pass the start
        // checks. The empty entry then uses up its 1 s before this one fires.
        ctrl._ShotList.Add(new ShotInfo { _ShotObj = rig.World.CreateEntity("p", e).AddComponent(new ProbeShot("p", record)), _AfterDelay = 0f });
        float t0 = rig.World.Time.Now;
        ctrl.StartShotRoutine();
        rig.StepSeconds(2f);
        Assert.Single(record);
        Near(1f, record[0].Time - t0);
    }

    [Fact]
    public void Stopping_clears_the_firing_flag_of_patterns_on_the_same_entity()
    {
        var rig = new PatternRig();
        var e = rig.World.CreateEntity("Enemy");
        var ctrl = e.AddComponent(new ShotController());
        // Sits on the controller's own entity, not on a child. Ten bullets at two per line, with
        // 0.5 s between lines, keep it firing well past the stop.
        var nway = e.AddComponent(new NwayShot { _BulletTemplate = rig.Bullet, _BulletNum = 10, _WayNum = 2, _NextLineDelay = 0.5f });
        ctrl._ShotList.Add(new ShotInfo { _ShotObj = nway, _AfterDelay = 5f });
        ctrl.StartShotRoutine();
        Assert.True(nway._Shooting);
        ctrl.StopShotRoutine();
        Assert.False(nway._Shooting);
        int fired = rig.Fired.Count;
        nway.Shot();
        // With the flag cleared, a new Shot call is accepted and sends its first line of two
        // bullets at once.
        Assert.Equal(fired + 2, rig.Fired.Count);
    }

    [Fact]
    public void A_random_loop_whose_list_is_emptied_while_firing_ends_instead_of_failing()
    {
        var (rig, ctrl, record) = Controller(loop: true, atRandom: true, 0.1f, 0.1f);
        ctrl.StartShotRoutine();
        // The first entry has already fired by now. The pass under way still delivers its second
        // one, which makes two records, and the loop ends when there is nothing to refill from.
        ctrl._ShotList.Clear();
        rig.StepSeconds(1f);
        Assert.Equal(2, record.Count);
        Assert.False(ctrl._Shooting);
    }

    /// <summary>
    /// Counts in a plain field because ProbeShot's growing list would itself allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class CountingShot : BaseShot
    {
        public int Shots;
        public override void Shot() => Shots++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_looping_controller_and_its_waits_allocate_nothing_once_warm(bool atRandom)
    {
        var rig = new PatternRig();
        var e = rig.World.CreateEntity("Enemy");
        var ctrl = e.AddComponent(new ShotController { _Loop = true, _AtRandom = atRandom });
        var a = rig.World.CreateEntity("a", e).AddComponent(new CountingShot());
        var b = rig.World.CreateEntity("b", e).AddComponent(new CountingShot());
        ctrl._ShotList.Add(new ShotInfo { _ShotObj = a, _AfterDelay = 0.2f });
        ctrl._ShotList.Add(new ShotInfo { _ShotObj = b, _AfterDelay = 0.3f });
        ShotPatternKit.StartShotRoutine(ctrl);
        // Several passes run first, so that one-time work is done before the bytes are counted.
        rig.StepSeconds(2f);
        int shotsBefore = a.Shots + b.Shots;

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.StepSeconds(5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards the zero above, since a controller that had stopped would allocate nothing
        // either. A pass lasts 0.2 + 0.3 = 0.5 s and fires twice, so 5 s gives about 20.
        Assert.InRange(a.Shots + b.Shots - shotsBefore, 18, 22); // one firing per 0.25 s on average
    }
}
