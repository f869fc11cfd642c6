/*
 * Pins down how World.Step turns frame times into fixed steps, routine resumptions, delayed calls
 * and tween progress. Tests attach a Probe or Recorder to an entity, step the world a counted
 * number of times and compare the counters or a log of frame numbers. The expected values depend
 * on exact step counts, so changing a frame time means working out the counts again.
 */
using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Routines;
using Starwake.Engine.Tweens;

namespace Starwake.Engine.Tests.Core;

public class TimeTests
{
    /// <summary>
    /// The rows fit a fixed step of 0.02 s: ten frames of 0.01 s hold 0.1 s and give 5 steps, and
    /// four frames of 0.05 s hold 0.2 s and give 10. In the last row 0.25 s would hold 12 steps,
    /// but the cap leaves 5.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.25f, 1, 5)] // capped: a stall never replays more than five steps
    public void Physics_steps_follow_the_accumulator(float dt, int frames, int expectedSteps)
    {
        var world = TestWorlds.New();
        var r = world.CreateEntity("r").AddComponent(new Recorder { Journal = new() });
        for (int i = 0; i < frames; i++) world.Step(dt);
        Assert.Equal(expectedSteps, r.FixedUpdates);
    }

    [Fact]
    public void At_time_scale_zero_update_runs_but_waits_tweens_delayed_calls_and_physics_stand_still()
    {
        var world = TestWorlds.New();
        var e = world.CreateEntity("e");
        var probe = e.AddComponent(new Probe());
        probe.StartRoutine(probe.WaitThenMark(0.5f));
        probe.Invoke(nameof(Probe.Mark), 0.5f);
        Tween.Move(e, new Vec3(10, 0, 0), 1f);
        world.Time.TimeScale = 0f;

        for (int i = 0; i < 120; i++) world.Step(1 / 60f);

        Assert.Equal(120, probe.Updates);
        Assert.Equal(0, probe.Fixed);
        Assert.Equal(0, probe.Marks);
        Assert.Equal(Vec3.Zero, e.Position);
        Assert.Equal(0f, world.Time.Now);

        world.Time.TimeScale = 1f;
        // Seventy frames are about 1.17 s, enough for both 0.5 s waits and the 1 s move. The two
        // marks come from the routine and from the delayed call, which share one counter.
        for (int i = 0; i < 70; i++) world.Step(1 / 60f);
        Assert.Equal(2, probe.Marks);
        Assert.Equal(new Vec3(10, 0, 0), e.Position);
    }

    [Fact]
    public void Routine_waits_seconds_and_frames_and_nests()
    {
        var world = TestWorlds.New();
        var probe = world.CreateEntity("e").AddComponent(new Probe());
        var log = new List<string>();
        IEnumerator Inner() { log.Add($"inner@{world.Time.FrameCount}"); yield return null; log.Add($"inner-end@{world.Time.FrameCount}"); }
        IEnumerator Outer()
        {
            log.Add($"start@{world.Time.FrameCount}");
            yield return null;
            log.Add($"frame@{world.Time.FrameCount}");
            yield return Wait.Seconds(0.1f);
            log.Add($"waited@{world.Time.FrameCount}");
            yield return Inner();
            log.Add($"after@{world.Time.FrameCount}");
            bool flag = false;
            probe.Invoke(nameof(Probe.Mark), 0.05f);
            yield return Wait.Until(() => probe.Marks > 0 || flag);
            log.Add($"until@{world.Time.FrameCount}");
        }
        world.Step(0.02f); // frame 1
        // StartRoutine runs the body up to its first yield at once, which is why "start" carries
        // frame 1, the frame already stepped.
        probe.StartRoutine(Outer());
        for (int i = 0; i < 20; i++) world.Step(0.02f);

        // The 0.1 s wait takes five 0.02 s frames, from 2 to 7. A nested routine starts in the
        // frame that yields it, and its parent goes on in the frame it ends, hence the pairs at 7
        // and 8. The 0.05 s call made at frame 8 comes due at frame 11, and the waiting routine
        // resumes at 12.
        Assert.Equal(new[] { "start@1", "frame@2", "waited@7", "inner@7", "inner-end@8", "after@8", "until@12" }, log);
    }

    [Fact]
    public void Routines_stop_on_deactivation_and_do_not_start_on_inactive_entities()
    {
        var world = TestWorlds.New();
        var e = world.CreateEntity("e");
        var probe = e.AddComponent(new Probe());
        var r = probe.StartRoutine(probe.CountFrames());
        world.Step(0.02f);
        int before = probe.Counted;
        e.SetActive(false);
        world.Step(0.02f);
        // Reactivating must not revive the routine: it is done for good, and the count stays at
        // the value taken before deactivation.
        e.SetActive(true);
        world.Step(0.02f);

        Assert.NotNull(r);
        Assert.True(r!.IsDone);
        Assert.Equal(before, probe.Counted);

        e.SetActive(false);
        Assert.Null(probe.StartRoutine(probe.CountFrames()));
    }

    [Fact]
    public void Delayed_calls_survive_deactivation_die_with_the_entity_and_can_be_cancelled()
    {
        var world = TestWorlds.New();
        var a = world.CreateEntity("a");
        var pa = a.AddComponent(new Probe());
        var b = world.CreateEntity("b");
        var pb = b.AddComponent(new Probe());
        var c = world.CreateEntity("c");
        var pc = c.AddComponent(new Probe());
        pa.Invoke(nameof(Probe.Mark), 0.1f);
        pb.Invoke(nameof(Probe.Mark), 0.1f);
        pc.Invoke(nameof(Probe.Mark), 0.1f);
        a.SetActive(false);
        b.Destroy();
        pc.CancelInvoke(nameof(Probe.Mark));

        // Ten frames cover 0.2 s, well past the 0.1 s delay, so a zero means the call was dropped
        // and not merely late.
        for (int i = 0; i < 10; i++) world.Step(0.02f);

        Assert.Equal(1, pa.Marks);
        Assert.Equal(0, pb.Marks);
        Assert.Equal(0, pc.Marks);
    }

    [Fact]
    public void Delayed_call_fires_on_the_first_frame_its_time_has_come()
    {
        var world = TestWorlds.New();
        var p = world.CreateEntity("p").AddComponent(new Probe());
        p.Invoke(nameof(Probe.Mark), 1f);
        // Forty-nine frames reach 0.98 s and the fiftieth reaches 1 s, so a call one frame early
        // or late fails here.
        for (int i = 0; i < 49; i++) world.Step(0.02f);
        Assert.Equal(0, p.Marks);
        world.Step(0.02f);
        Assert.Equal(1, p.Marks);
    }

    internal sealed class Probe : Component
    {
        public int Updates, Fixed, Marks, Counted;
        public override void Update() => Updates++;
        public override void FixedUpdate() => Fixed++;
        public void Mark() => Marks++;

        public IEnumerator WaitThenMark(float s)
        {
            yield return Wait.Seconds(s);
            Marks++;
        }

        /// <summary>
        /// Counts before it yields and has no end of its own, so only something outside, such as
        /// deactivation, can stop it.
        /// </summary>
        public IEnumerator CountFrames()
        {
            while (true) { Counted++; yield return null; }
        }
    }
}
