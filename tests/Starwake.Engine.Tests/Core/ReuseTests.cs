/*
 * Each test first checks that reused objects behave correctly, then warms the world and measures
 * the bytes allocated on the current thread. Tick is a routine body that can be rewound and
 * started again, and Host carries the log and a call that keeps rescheduling itself. The measured
 * code must not allocate either, which is why step names are built in advance and lists are
 * cleared instead of replaced.
 */
using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Routines;
using Starwake.Engine.Tweens;

namespace Starwake.Engine.Tests.Core;

/// <summary>
/// What the engine reuses so that play allocates nothing once warm: routines started without a handle, delayed
/// calls, and tweens marked recyclable. Reuse must never show: each behaves as a fresh one would.
/// </summary>
public class ReuseTests
{
    // A step kept by its owner and started again and again: waits one frame, then counts.
    private sealed class Tick(List<string> log, string name) : IEnumerator, IStoppableStep
    {
        private readonly string[] _steps = [name + "0", name + "1"];
        private int _state;
        public int Stops;
        public object? Current => null;

        /// <summary>
        /// Rewinds and returns the same object, so a restart costs no allocation. Call it only when
        /// the previous run has ended or been stopped.
        /// </summary>
        public Tick Again()
        {
            _state = 0;
            return this;
        }

        /// <summary>
        /// The first call logs name0 and returns true, which waits a frame; the second logs name1
        /// and returns false, which ends the routine. Math.Min keeps the index in range if it is
        /// called again after that.
        /// </summary>
        public bool MoveNext()
        {
            log.Add(_steps[Math.Min(_state, 1)]);
            return _state++ == 0;
        }

        public void OnRoutineStopped() => Stops++;

        public void Reset() => throw new NotSupportedException();
    }

    private sealed class Host : Component
    {
        public readonly List<string> Log = new();
        public int Calls;

        public void Called()
        {
            Calls++;
            // Schedules itself again by name, so a single Invoke from the test keeps the calls
            // coming.
            Invoke(nameof(Called), 0.05f);
        }
    }

    /// <summary>
    /// Runs three windows and returns the smallest total. A cost that recurs in the frames shows in
    /// all three, while one-off runtime work is dropped with the window it fell in.
    /// </summary>
    private static long AllocatedBy(Action frame, int frames)
    {
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) frame();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return quietest;
    }

    [Fact]
    public void Routines_run_without_a_handle_step_in_start_order_and_allocate_nothing_once_warm()
    {
        var world = TestWorlds.New();
        var host = world.CreateEntity("h").AddComponent(new Host());
        var a = new Tick(host.Log, "a");
        var b = new Tick(host.Log, "b");
        // A handed routine between two without a handle: all three resume next frame in the order they started.
        Assert.True(host.RunRoutine(a.Again()));
        host.StartRoutine(new Tick(host.Log, "h"));
        Assert.True(host.RunRoutine(b.Again()));
        world.Step(0.01f);
        // The first step runs inside the start call and the second in the one world step, so each
        // name appears twice.
        Assert.Equal(["a0", "h0", "b0", "a1", "h1", "b1"], host.Log);

        void Frame()
        {
            host.Log.Clear();
            host.RunRoutine(a.Again());
            world.Step(0.01f);
        }
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0, AllocatedBy(Frame, 200));
        Assert.Equal(["a0", "a1"], host.Log);
    }

    [Fact]
    public void A_stopped_routine_tells_its_steps_and_one_that_ended_does_not()
    {
        var world = TestWorlds.New();
        var e = world.CreateEntity("h");
        var host = e.AddComponent(new Host());
        var ended = new Tick(host.Log, "e");
        var waiting = new Tick(host.Log, "w");
        host.RunRoutine(ended.Again());
        world.Step(0.01f);
        host.RunRoutine(waiting.Again());
        // Deactivating the entity stops the routine that has run only its first step; the other
        // finished in the step above and has nothing left to stop.
        e.SetActive(false);

        Assert.Equal(0, ended.Stops);
        Assert.Equal(1, waiting.Stops);
        Assert.False(host.RunRoutine(ended.Again())); // inactive: nothing runs
    }

    [Fact]
    public void Delayed_calls_run_on_time_and_allocate_nothing_once_warm()
    {
        var world = TestWorlds.New();
        var host = world.CreateEntity("h").AddComponent(new Host());
        host.Invoke(nameof(Host.Called), 0.05f);
        for (int i = 0; i < 10; i++) world.Step(0.01f);
        // Ten steps of 0.01 s cover 0.1 s, which fits calls at 0.05 s and 0.1 s.
        Assert.Equal(2, host.Calls);

        Assert.Equal(0, AllocatedBy(() => world.Step(0.01f), 300));
        // Three windows of 300 frames with a call every fifth frame make 180 more, so 182 is
        // expected; the margin of two allows for rounding in the summed times.
        Assert.InRange(host.Calls, 2 + 3 * 300 / 5 - 2, 2 + 3 * 300 / 5 + 2);
    }

    [Fact]
    public void Recycled_tweens_move_exactly_as_fresh_ones_and_allocate_nothing_once_warm()
    {
        // The same flights in two worlds, one recycling its tweens: every position agrees to the bit.
        var fresh = TestWorlds.New();
        var reused = TestWorlds.New();
        var f = fresh.CreateEntity("f");
        var r = reused.CreateEntity("r");
        int flight = 0;
        var points = new List<Vec3>();
        void Fly(Entity e, bool recycle)
        {
            // Paths of changing length, so a recycled tween's arrays are sometimes longer than its path.
            int n = 2 + flight % 4;
            points.Clear();
            for (int k = 0; k < n; k++) points.Add(new Vec3(k - 1.5f, MathF.Sin(flight + k), 0f));
            var path = Tween.Path(e, points, 0.3f).SetLookAhead(0.01f).SetEase(Ease.Linear);
            var spin = Tween.Rotate(e, new Vec3(0f, 0f, 90f * (flight % 3)), 0.2f);
            // The last tween ends at 0.35 + 0.1 = 0.45 s, before the next flight at 0.5 s, so all
            // three are finished and can be reused by then.
            var move = Tween.MoveY(e, 1f + flight % 2, 0.1f).SetDelay(0.35f);
            if (recycle)
            {
                path.SetRecyclable();
                spin.SetRecyclable();
                move.SetRecyclable();
            }
        }
        void Frame(int i)
        {
            if (i % 50 == 0)
            {
                Fly(f, false);
                Fly(r, true);
                // Raised only after both worlds have launched, so they fly the same path, spin and
                // height.
                flight++;
            }
            fresh.Step(0.01f);
            reused.Step(0.01f);
            Assert.Equal(f.Position, r.Position);
            Assert.Equal(f.EulerAngles, r.EulerAngles);
        }
        // 1000 frames are 20 flights, enough to meet each combination of the four path lengths,
        // three spins and two heights, which repeat after 12.
        for (int i = 0; i < 1000; i++) Frame(i);

        int frame = 1000;
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 400; i++)
            {
                if (frame++ % 50 == 0)
                {
                    Fly(r, true);
                    flight++;
                }
                // Only the recycling world is stepped here; the fresh tweens of the other would
                // count as allocation.
                reused.Step(0.01f);
            }
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
    }
}
