/*
 * Checks the angle and target helpers in ShotUtil that patterns aim with. The purely numeric ones
 * are run over tables of inputs and expected degrees. The aiming and tag lookups need entities, so
 * those tests build a small world, place or tag what they need and ask for the result.
 */
using Starwake.Engine;
using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Patterns;

public sealed class ShotUtilTests
{
    /// <summary>
    /// Index 0 is the centre, odd indexes go up and even ones down, one step wider every pair:
    /// index 3 gives 100 + 2 * 10 = 120, index 4 gives 80.
    /// </summary>
    [Theory]
    [InlineData(0, 100f)]
    [InlineData(1, 110f)]
    [InlineData(2, 90f)]
    [InlineData(3, 120f)]
    [InlineData(4, 80f)]
    [InlineData(5, 130f)]
    public void Shifted_angles_grow_alternately_to_both_sides(int index, float expected)
        => Assert.Equal(expected, ShotUtil.GetShiftedAngle(index, 100f, 10f));

    /// <summary>
    /// An even count has no middle line, so the base drops by half a step: 180 - 10 / 2 = 175.
    /// Alternating from there gives 175, 185, 165 and 195, which lie evenly around 180.
    /// </summary>
    [Theory]
    [InlineData(180f, 3, 15f, 180f)]
    [InlineData(180f, 4, 10f, 175f)]
    [InlineData(0f, 1, 30f, 0f)]
    public void The_line_base_angle_centres_odd_lines_and_offsets_even_ones(float centre, int n, float between, float expected)
        => Assert.Equal(expected, ShotUtil.GetLineBaseAngle(centre, n, between));

    /// <summary>
    /// Both ends of the range can come back: 360 stays and 720 becomes 360, while -360 becomes 0.
    /// Input that is not finite gives 0.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(-360f, 0f)]
    [InlineData(-725f, 355f)]
    [InlineData(360f, 360f)]
    [InlineData(720f, 360f)]
    [InlineData(725f, 5f)]
    [InlineData(90f, 90f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Angles_are_moved_into_0_to_360(float angle, float expected)
        => Assert.Equal(expected, ShotUtil.Get360Angle(angle), 3);

    /// <summary>
    /// At 1e30 a float is too coarse for 360 to change it, so taking off one turn at a time would
    /// never finish.
    /// </summary>
    [Theory]
    [InlineData(1e30f)]
    [InlineData(-1e30f)]
    [InlineData(123456789f)]
    public void Huge_angles_come_back_in_range_at_once(float angle)
        => Assert.InRange(ShotUtil.Get360Angle(angle), 0f, 360f);

    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(0f, -5f, 180f)]
    [InlineData(5f, 0f, 270f)]
    [InlineData(-5f, 0f, 90f)]
    [InlineData(3f, 3f, 315f)]
    public void The_angle_between_two_entities_turns_up_toward_the_second(float dx, float dy, float expected)
    {
        var w = new World(new WorldOptions { Seed = 1 });
        var a = w.CreateEntity("a");
        a.Position = new Vec3(1f, 2f, 0f);
        var b = w.CreateEntity("b");
        b.Position = new Vec3(1f + dx, 2f + dy, 0f);
        float angle = ShotUtil.GetAngleFromTwoPosition(a, b, AXIS.X_AND_Y);
        PatternRig.AngleEqual(expected, angle);
        // The result is zero or negative while the table uses 0 to 360, so 270 comes back as -90
        // and AngleEqual has to match values a full turn apart.
        Assert.InRange(angle, -360f, 0f);
        // Turning up by that angle points at the target.
        a.EulerAngles = new Vec3(0f, 0f, angle);
        Vec3 dir = new Vec3(dx, dy, 0f).Normalized;
        Assert.Equal(1f, Vec3.Dot(a.Up, dir), 4);
    }

    [Fact]
    public void The_angle_is_zero_with_a_missing_entity_or_an_unknown_plane()
    {
        var w = new World(new WorldOptions { Seed = 1 });
        var a = w.CreateEntity("a");
        var b = w.CreateEntity("b");
        // Placed off to the side, where a real aim would not be 0, so each zero below comes from
        // the refused input.
        b.Position = new Vec3(5f, 0f, 0f);
        Assert.Equal(0f, ShotUtil.GetAngleFromTwoPosition(null, b, AXIS.X_AND_Y));
        Assert.Equal(0f, ShotUtil.GetAngleFromTwoPosition(a, null, AXIS.X_AND_Y));
        Assert.Equal(0f, ShotUtil.GetAngleFromTwoPosition(a, b, (AXIS)7));
    }

    [Fact]
    public void Targets_are_found_by_tag_and_an_empty_tag_finds_nothing()
    {
        var w = new World(new WorldOptions { Seed = 1 });
        var p = w.CreateEntity("ship");
        p.Tag = "Player";
        Assert.Same(p, ShotUtil.FindTargetByTag(w, "Player"));
        Assert.Null(ShotUtil.FindTargetByTag(w, ""));
        Assert.Null(ShotUtil.FindTargetByTag(w, null));
        Assert.Null(ShotUtil.FindTargetByTag(w, "Boss"));
    }
}
