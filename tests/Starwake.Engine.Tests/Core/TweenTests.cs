/*
 * Runs position, rotation and path tweens on a single entity and checks where it stands after a
 * known time. Setup gives a world and an entity, and Run turns seconds into world steps, since
 * tweens move only when the world is stepped. Most motion tests set a linear ease so that the
 * expected place follows from simple proportion. The easing curves are checked on their own,
 * without a world.
 */
using Starwake.Engine;
using Starwake.Engine.Tweens;

namespace Starwake.Engine.Tests.Core;

public class TweenTests
{
    private static (World, Entity) Setup()
    {
        var world = TestWorlds.New();
        return (world, world.CreateEntity("t"));
    }

    private static void Run(World w, float seconds, float dt = 0.01f)
    {
        // Rounds because the float quotient can fall just under a whole number, and a plain cast
        // would then lose a frame.
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) w.Step(dt);
    }

    [Theory]
    [InlineData(PathType.CatmullRom)]
    [InlineData(PathType.Linear)]
    public void Path_passes_every_point_and_ends_on_the_last(PathType type)
    {
        var (world, e) = Setup();
        var points = new[] { new Vec3(2, 0, 0), new Vec3(2, 2, 0), new Vec3(-1, 3, 0) };
        var closest = new float[points.Length];
        Array.Fill(closest, float.MaxValue);
        bool completed = false;
        Tween.Path(e, points, 2f, type).SetEase(Ease.Linear).OnComplete(() => completed = true);
        // 450 steps of 0.005 s make 2.25 s, past the 2 s duration. The linear path is about 7.16
        // long, so a step covers about 0.018 and some sample lands well within 0.05 of each point.
        for (int i = 0; i < 450; i++)
        {
            world.Step(0.005f);
            for (int k = 0; k < points.Length; k++) closest[k] = MathF.Min(closest[k], Vec3.Distance(e.Position, points[k]));
        }
        Assert.True(completed);
        Assert.Equal(points[^1], e.Position);
        Assert.All(closest, d => Assert.True(d < 0.05f, $"missed a waypoint by {d}"));
    }

    [Fact]
    public void Path_moves_at_constant_speed_along_its_length()
    {
        var (world, e) = Setup();
        // Two straight segments of very different lengths: constant speed means the corner is reached at 1/5 of the time.
        var path = Tween.Path(e, new[] { new Vec3(1, 0, 0), new Vec3(1, 4, 0) }, 1f, PathType.Linear).SetEase(Ease.Linear);
        Run(world, 0.2f);
        LifecycleTests.AssertNear(new Vec3(1, 0, 0), e.Position, 0.02f);
        // At 0.6 s, 3 of the 5 units are covered: 1 along x and 2 up, which gives (1, 2).
        Run(world, 0.4f);
        LifecycleTests.AssertNear(new Vec3(1, 2, 0), e.Position, 0.02f);
    }

    [Fact]
    public void Look_ahead_turns_local_x_toward_the_segment_direction()
    {
        var (world, e) = Setup();
        Tween.Path(e, new[] { new Vec3(0, 3, 0), new Vec3(3, 3, 0) }, 2f, PathType.Linear).SetEase(Ease.Linear).SetLookAhead(0.01f);
        // Both segments are 3 long, so 0.5 s is the middle of the upward one and 1.5 s the middle
        // of the rightward one. This keeps the short look-ahead away from the corner, where the
        // angle changes.
        Run(world, 0.5f);
        Assert.Equal(90f, e.EulerAngles.Z, 1);
        LifecycleTests.AssertNear(new Vec3(0, 1, 0), e.Right, 1e-3f);
        Run(world, 1.0f);
        Assert.Equal(0f, e.EulerAngles.Z, 1);
    }

    [Fact]
    public void Waypoint_callbacks_report_each_point_in_order()
    {
        var (world, e) = Setup();
        var seen = new List<int>();
        Tween.Path(e, new[] { new Vec3(1, 0, 0), new Vec3(2, 0, 0), new Vec3(3, 0, 0) }, 0.3f, PathType.Linear).OnWaypointChange(seen.Add);
        Run(world, 0.5f, 0.1f);
        // Three points give four reports, because index 0 stands for the starting position.
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen);
    }

    [Fact]
    public void Full_turn_rotation_loops_through_360_and_restarts()
    {
        var (world, e) = Setup();
        // FastBeyond360 keeps the whole turn; the shortest way from 0 to 360 would be no movement.
        // A loop count of -1 repeats without end, so eight quarter-second steps show two turns,
        // with 360 read as 0.
        Tween.Rotate(e, new Vec3(0, 0, 360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        var seen = new List<float>();
        for (int i = 0; i < 8; i++) { world.Step(0.25f); seen.Add(MathF.Round(e.EulerAngles.Z)); }
        Assert.Equal(new[] { 90f, 180f, 270f, 0f, 90f, 180f, 270f, 0f }, seen);
    }

    [Fact]
    public void Shortest_way_rotation_goes_through_zero()
    {
        var (world, e) = Setup();
        e.EulerAngles = new Vec3(0, 0, 350);
        Tween.Rotate(e, new Vec3(0, 0, 10), 1f).SetEase(Ease.Linear);
        world.Step(0.5f);
        world.Step(0.5f);
        Assert.True(e.EulerAngles.Z < 1f || e.EulerAngles.Z > 359f, $"at {e.EulerAngles.Z}");
    }

    [Fact]
    public void Kill_stops_without_completing()
    {
        var (world, e) = Setup();
        bool completed = false;
        Tween.Move(e, new Vec3(10, 0, 0), 1f).OnComplete(() => completed = true);
        Run(world, 0.5f);
        // Kill returns how many tweens it stopped on the entity, here the single move.
        Assert.Equal(1, Tween.Kill(e));
        var stopped = e.Position;
        Run(world, 1f);
        Assert.False(completed);
        Assert.Equal(stopped, e.Position);
        // The range shows that the move had begun and not finished, so the kill really caught it
        // midway.
        Assert.InRange(stopped.X, 1f, 9.99f);
    }

    /// <summary>
    /// OutQuad is 1 - (1 - t)², so 0.25 gives 1 - 0.5625 = 0.4375. InOutExpo in its first half is
    /// 2^(20t - 10) / 2, so 0.25 gives 1/64 = 0.015625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    public void Eases_match_their_curves(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Move_y_and_local_axes_touch_only_their_coordinate_and_finish_exactly()
    {
        var (world, e) = Setup();
        e.Position = new Vec3(3, 1, 0);
        Tween.MoveY(e, -4f, 0.5f);
        var child = world.CreateEntity("c", e);
        child.LocalPosition = new Vec3(1, 1, 0);
        Tween.MoveLocalX(child, 5f, 0.5f);
        // Running 0.1 s past the end shows that both tweens land exactly on their targets without
        // overshooting. The parent moves meanwhile, yet the child's local y and z stay as they
        // were.
        Run(world, 0.6f);
        Assert.Equal(new Vec3(3, -4, 0), e.Position);
        Assert.Equal(new Vec3(5, 1, 0), child.LocalPosition);
    }
}
