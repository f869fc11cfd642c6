/*
 * Checks the firing patterns by configuring one shot on a fresh PatternRig, calling Shot(), and
 * comparing the rig's record of fired bullets with angles, speeds and times worked out by hand.
 * Shot() fires its first bullets before it returns, so tests of single-frame patterns assert at
 * once, while those with delays step the world long enough for the waits to run out. Bullets
 * recorded in the same frame form one group in Lines(), which is how the tests tell a volley from
 * a sequence. Random patterns are checked by range and by count per quarter.
 */
using Starwake.Engine;
using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Patterns;

public sealed class PatternKindTests
{
    /// <summary>
    /// Compares in firing order, after the counts match, and treats angles as directions: an
    /// expected -10 accepts 350. A right set of angles in the wrong order still fails.
    /// </summary>
    private static void AnglesEqual(IEnumerable<float> expected, IEnumerable<FiredBullet> fired)
    {
        var e = expected.ToArray();
        var a = fired.Select(f => f.Angle).ToArray();
        Assert.Equal(e.Length, a.Length);
        for (int i = 0; i < e.Length; i++) PatternRig.AngleEqual(e[i], a[i]);
    }

    [Fact]
    public void Nway_fires_lines_of_three_three_and_one_half_a_second_apart()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<NwayShot>(s =>
        {
            s._BulletNum = 7; s._WayNum = 3; s._NextLineDelay = 0.5f; s._CenterAngle = 180f; s._BetweenAngle = 15f; s._BulletSpeed = 2f;
        });
        // Taken before Shot(), because the first line fires inside that call and its time is the
        // zero point for the later ones.
        float t0 = rig.World.Time.Now;
        shot.Shot();
        rig.StepSeconds(2f);

        var lines = rig.Lines();
        Assert.Equal(new[] { 3, 3, 1 }, lines.Select(l => l.Count));
        float[] at = { 0f, 0.5f, 1f };
        // A wait can only end on a frame step, so each line may come up to one Dt late; the extra
        // 1e-4 absorbs float rounding.
        for (int i = 0; i < 3; i++)
            Assert.InRange(lines[i][0].Time - t0, at[i] - 1e-4f, at[i] + PatternRig.Dt + 1e-4f);
        // Within a line the centre comes first, then one step up, then one step down: 180, 180 +
        // 15, 180 - 15. The last line has only 7 - 3 - 3 = 1 bullet left, which takes the centre.
        AnglesEqual(new[] { 180f, 195f, 165f }, lines[0]);
        AnglesEqual(new[] { 180f, 195f, 165f }, lines[1]);
        AnglesEqual(new[] { 180f }, lines[2]);
        Assert.False(shot._Shooting);
    }

    [Fact]
    public void An_even_line_is_laid_symmetrically_about_its_centre()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<NwayShot>(s => { s._BulletNum = 4; s._WayNum = 4; s._CenterAngle = 180f; s._BetweenAngle = 10f; });
        shot.Shot();
        // With no bullet on the centre, the inner pair sits half a step away (180 ∓ 5) and the
        // next pair a full step further out (180 ∓ 15), lower angle first.
        AnglesEqual(new[] { 175f, 185f, 165f, 195f }, rig.Fired);
    }

    [Theory]
    [InlineData(8, new[] { 0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f })]
    [InlineData(3, new[] { 0f, 120f, 240f })]
    [InlineData(1, new[] { 0f })]
    public void Circle_fires_every_bullet_at_once_round_the_circle(int count, float[] angles)
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<CircleShot>(s => s._BulletNum = count);
        shot.Shot();
        Assert.Single(rig.Lines());
        AnglesEqual(angles, rig.Fired);
    }

    /// <summary>
    /// Twelve bullets stand 30 degrees apart, so a 60 degree hole about 180 removes 150, 180 and
    /// 210: positions exactly on the edge count as inside. The other rows cover a negative centre,
    /// a hole across the 0/360 seam, and a zero-size hole that still removes the bullet exactly at
    /// its centre.
    /// </summary>
    [Theory]
    [InlineData(12, 180f, 60f, new[] { 150f, 180f, 210f })]
    [InlineData(12, -180f, 60f, new[] { 150f, 180f, 210f })]
    [InlineData(12, 0f, 60f, new[] { 330f, 0f, 30f })]
    [InlineData(8, 90f, 0f, new[] { 90f })]
    public void Hole_circle_leaves_out_the_positions_inside_the_hole(int count, float centre, float size, float[] hole)
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<HoleCircleShot>(s => { s._BulletNum = count; s._HoleCenterAngle = centre; s._HoleSize = size; });
        shot.Shot();
        // Builds the full ring in ascending order and drops the hole's positions by angular
        // difference, so 0 and 360 count as the same place.
        var expected = Enumerable.Range(0, count).Select(i => i * 360f / count)
            .Where(a => !hole.Any(h => MathF.Abs(Mathf.DeltaAngle(a, h)) < 1e-3f)).ToArray();
        Assert.Equal(count - hole.Length, rig.Fired.Count);
        AnglesEqual(expected, rig.Fired);
        // The row with centre -180 passes only because the shot writes the normalised angle back
        // into its own field.
        Assert.InRange(shot._HoleCenterAngle, 0f, 360f);
    }

    [Fact]
    public void Spiral_multi_fires_its_arms_in_turn_each_round_turned_further()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<SpiralMultiShot>(s => { s._BulletNum = 9; s._SpiralWayNum = 3; s._StartAngle = 0f; s._ShiftAngle = 10f; s._BetweenDelay = 0.1f; });
        shot.Shot();
        rig.StepSeconds(1f);
        // Each angle is arm × 120 + round × 10, with the arms as the inner loop: bullet 5 is arm 2
        // of round 1, 240 + 10 = 250.
        AnglesEqual(new[] { 0f, 120f, 240f, 10f, 130f, 250f, 20f, 140f, 260f }, rig.Fired);
        Assert.Equal(new[] { 3, 3, 3 }, rig.Lines().Select(l => l.Count));
    }

    [Fact]
    public void Spread_nway_lines_slow_down_and_wrap_back_to_a_positive_speed()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<SpreadNwayShot>(s => { s._BulletNum = 8; s._WayNum = 2; s._BulletSpeed = 5f; s._DiffSpeed = 2f; });
        shot.Shot();
        Assert.Single(rig.Lines());
        // Four lines of two lose 2 each: 5, 3, 1, and then 1 - 2 = -1, which is expected as 1. A
        // negative speed would send the last pair backwards.
        Assert.Equal(new[] { 5f, 5f, 3f, 3f, 1f, 1f, 1f, 1f }, rig.Fired.Select(f => f.Speed));
    }

    [Fact]
    public void Overtake_lines_gain_speed_and_turn_after_their_wait()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<OverTakeNwayShot>(s =>
        {
            s._BulletNum = 6; s._WayNum = 2; s._CenterAngle = 180f; s._BetweenAngle = 10f; s._BulletSpeed = 2f;
            s._DiffSpeed = 1f; s._ShiftAngle = 5f; s._NextLineDelay = 0.2f;
        });
        shot.Shot();
        rig.StepSeconds(1f);
        Assert.Equal(new[] { 2f, 2f, 3f, 3f, 4f, 4f }, rig.Fired.Select(f => f.Speed));
        AnglesEqual(new[] { 175f, 185f, 180f, 190f, 185f, 195f }, rig.Fired);
        Assert.Equal(3, rig.Lines().Count);
    }

    [Fact]
    public void Spiral_fires_one_by_one_each_turned_further()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<SpiralShot>(s => { s._BulletNum = 4; s._StartAngle = 90f; s._ShiftAngle = 30f; s._BetweenDelay = 0.1f; });
        shot.Shot();
        rig.StepSeconds(1f);
        AnglesEqual(new[] { 90f, 120f, 150f, 180f }, rig.Fired);
        Assert.Equal(4, rig.Lines().Count);
    }

    [Fact]
    public void Linear_without_delay_fires_every_bullet_in_one_frame_along_its_angle()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<LinearShot>(s => { s._BulletNum = 3; s._Angle = 200f; s._BetweenDelay = 0f; });
        shot.Shot();
        // No stepping happens before this, so a zero delay must fire the whole row inside Shot()
        // rather than one bullet per frame.
        Assert.Single(rig.Lines());
        AnglesEqual(new[] { 200f, 200f, 200f }, rig.Fired);
    }

    [Fact]
    public void Spiral_nway_turns_each_line_further()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<SpiralNwayShot>(s => { s._BulletNum = 6; s._WayNum = 3; s._StartAngle = 0f; s._ShiftAngle = 20f; s._BetweenAngle = 10f; s._NextLineDelay = 0.1f; });
        shot.Shot();
        rig.StepSeconds(1f);
        // Two lines centred on 0 and 20, each ordered centre, +10, -10.
        AnglesEqual(new[] { 0f, 10f, -10f, 20f, 30f, 10f }, rig.Fired);
    }

    [Fact]
    public void Spiral_multi_nway_advances_the_arm_after_each_line_and_waits_after_the_last_arm()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<SpiralMultiNwayShot>(s =>
        {
            s._BulletNum = 8; s._SpiralWayNum = 2; s._WayNum = 2; s._StartAngle = 0f; s._ShiftAngle = 10f; s._BetweenAngle = 4f; s._NextLineDelay = 0.2f;
        });
        shot.Shot();
        rig.StepSeconds(1f);
        // line k centre: arm × 180 + 10 × k; two bullets at centre ∓ 2
        AnglesEqual(new[] { -2f, 2f, 188f, 192f, 18f, 22f, 208f, 212f }, rig.Fired);
        // Four lines fall into only two frames, since both arms of a round fire together and the
        // delay comes after the second arm.
        Assert.Equal(new[] { 4, 4 }, rig.Lines().Select(l => l.Count));
    }

    [Fact]
    public void Sine_wave_nway_bullets_weave_in_flight()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<SinWaveBulletNwayShot>(s => { s._BulletNum = 1; s._WayNum = 1; s._CenterAngle = 0f; s._WaveSpeed = 100f; s._WaveRangeSize = 40f; });
        shot.Shot();
        var e = rig.Fired[0].Entity;
        var angles = new List<float>();
        for (int k = 1; k <= 4; k++)
        {
            rig.Step();
            angles.Add(e.EulerAngles.Z);
        }
        // The swing is half the range size, 40 / 2 = 20, and the phase after k frames is k × 100 /
        // 100 radians. At k = 4 the sine is negative, so the comparison must work modulo 360.
        for (int k = 1; k <= 4; k++) PatternRig.AngleEqual(20f * MathF.Sin(k), angles[k - 1], 1e-2f);
    }

    [Fact]
    public void Waving_nway_sweeps_its_centre_with_the_clock_frame_count()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<WavingNwayShot>(s => { s._BulletNum = 4; s._WayNum = 1; s._WaveCenterAngle = 180f; s._WaveRangeSize = 60f; s._WaveSpeed = 50f; s._NextLineDelay = 0.05f; });
        var frames = new List<float>();
        // Added with += so the rig's own recorder keeps running; plain assignment would leave
        // Fired empty. Both handlers run once per bullet, which keeps frames[i] paired with
        // Fired[i]. It must be in place before Shot(), which fires the first bullet.
        PatternWorld.Of(rig.World).ShotObserver += (_, _, _) => frames.Add(ShotClock.Of(rig.World).FrameCount);
        shot.Shot();
        rig.StepSeconds(1f);
        Assert.Equal(4, rig.Fired.Count);
        for (int i = 0; i < 4; i++)
            PatternRig.AngleEqual(180f + 30f * MathF.Sin(frames[i] * 50f / 100f), rig.Fired[i].Angle, 1e-2f);
        // Guards against a centre that stands still.
        Assert.True(rig.Fired.Select(f => f.Angle).Distinct().Count() > 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Random_fires_every_bullet_within_its_range_and_speeds(bool evenly)
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<RandomShot>(s =>
        {
            s._BulletNum = 40; s._RandomCenterAngle = 180f; s._RandomRangeSize = 80f; s._RandomSpeedMin = 1f; s._RandomSpeedMax = 2f;
            s._RandomDelayMin = 0f; s._RandomDelayMax = 0f; s._EvenlyDistribute = evenly;
        });
        shot.Shot();
        Assert.Equal(40, rig.Fired.Count);
        Assert.All(rig.Fired, f => Assert.InRange(f.Angle, 140f - 1e-3f, 220f + 1e-3f));
        Assert.All(rig.Fired, f => Assert.InRange(f.Speed, 1f, 2f));
        if (evenly)
        {
            // Splits 140 to 220 into four 20 degree quarters; Min keeps a bullet at exactly 220 in
            // the last one instead of a fifth. A quarter without bullets reads as 0 below, so it
            // fails the comparison rather than the lookup.
            var perQuarter = rig.Fired.GroupBy(f => Math.Min(3, (int)MathF.Floor((f.Angle - 140f) / 20f))).ToDictionary(g => g.Key, g => g.Count());
            Assert.Equal(new[] { 10, 10, 10, 10 }, Enumerable.Range(0, 4).Select(q => perQuarter.GetValueOrDefault(q)));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    public void Random_evenly_spread_with_few_or_uneven_bullets_stays_inside_its_range(int count)
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<RandomShot>(s =>
        {
            s._BulletNum = count; s._RandomCenterAngle = 0f; s._RandomRangeSize = 80f; s._RandomSpeedMin = 1f; s._RandomSpeedMax = 1f;
            s._RandomDelayMin = 0f; s._RandomDelayMax = 0f; s._EvenlyDistribute = true;
        });
        shot.Shot();
        Assert.Equal(count, rig.Fired.Count);
        // The range straddles 0, so raw angles could read near 360; the signed difference must
        // stay within half of 80.
        Assert.All(rig.Fired, f => Assert.InRange(MathF.Abs(Mathf.DeltaAngle(0f, f.Angle)), 0f, 40f + 1e-3f));
    }

    /// <summary>
    /// The rows fit this rule: whole shares of n / 4 fill the quarters in order, and leftovers are
    /// spread apart and rotated by turn. For n = 10, numbers 0 to 7 go two per quarter, so 7 gives
    /// 3; number 9 is the second leftover and gives 2, or (2 + 3) % 4 = 1 with turn 3.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 0, 0)]
    [InlineData(7, 8, 2, 3)]
    [InlineData(7, 10, 0, 3)]
    [InlineData(8, 10, 0, 0)]
    [InlineData(9, 10, 0, 2)]
    [InlineData(9, 10, 3, 1)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(0, 1, 2, 2)]
    [InlineData(1, 2, 0, 2)]
    [InlineData(1, 2, 3, 1)]
    [InlineData(2, 3, 0, 2)]
    [InlineData(2, 3, 3, 1)]
    public void Random_quarter_of_a_drawn_number(int q, int n, int turn, int quarter) => Assert.Equal(quarter, RandomShot.QuarterOf(q, n, turn));

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(16)]
    public void Random_quarters_each_get_the_floor_or_the_ceiling_of_a_quarter_share(int n)
    {
        for (int turn = 0; turn < 4; turn++)
        {
            var counts = new int[4];
            for (int q = 0; q < n; q++) counts[RandomShot.QuarterOf(q, n, turn)]++;
            // (n + 3) / 4 is the integer ceiling: n = 5 allows 1 or 2 per quarter, n = 16 exactly
            // 4.
            Assert.All(counts, c => Assert.InRange(c, n / 4, (n + 3) / 4));
        }
    }

    [Fact]
    public void Random_waits_between_bullets_within_its_delay_range()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<RandomShot>(s =>
        {
            s._BulletNum = 5; s._RandomSpeedMin = 1f; s._RandomSpeedMax = 1f; s._RandomDelayMin = 0.2f; s._RandomDelayMax = 0.3f;
        });
        shot.Shot();
        rig.StepSeconds(2f);
        Assert.Equal(5, rig.Fired.Count);
        // Four waits of at most 0.3 plus a frame end well within the 2 seconds stepped.
        for (int i = 1; i < 5; i++)
            Assert.InRange(rig.Fired[i].Time - rig.Fired[i - 1].Time, 0.2f - 1e-4f, 0.3f + PatternRig.Dt + 1e-4f);
    }

    [Fact]
    public void Random_spiral_scatters_about_the_spiral_angle()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<RandomSpiralShot>(s =>
        {
            s._BulletNum = 6; s._StartAngle = 0f; s._ShiftAngle = 30f; s._RandomRangeSize = 10f;
            s._RandomSpeedMin = 1f; s._RandomSpeedMax = 2f; s._RandomDelayMin = 0f; s._RandomDelayMax = 0.05f;
        });
        shot.Shot();
        rig.StepSeconds(1f);
        Assert.Equal(6, rig.Fired.Count);
        // Bullet i scatters by half the range, 5 degrees, about 30 × i.
        for (int i = 0; i < 6; i++) Assert.InRange(Mathf.DeltaAngle(30f * i, rig.Fired[i].Angle), -5f - 1e-3f, 5f + 1e-3f);
        Assert.All(rig.Fired, f => Assert.InRange(f.Speed, 1f, 2f));
    }

    [Fact]
    public void Random_spiral_multi_scatters_about_each_arm_and_waits_per_round()
    {
        var rig = new PatternRig();
        var shot = rig.Pattern<RandomSpiralMultiShot>(s =>
        {
            s._BulletNum = 8; s._SpiralWayNum = 4; s._StartAngle = 0f; s._ShiftAngle = 10f; s._RandomRangeSize = 6f;
            s._RandomSpeedMin = 1f; s._RandomSpeedMax = 1f; s._RandomDelayMin = 0.1f; s._RandomDelayMax = 0.1f;
        });
        shot.Shot();
        rig.StepSeconds(1f);
        Assert.Equal(new[] { 4, 4 }, rig.Lines().Select(l => l.Count));
        // i % 4 is the arm and i / 4 the round, so bullet 5 scatters about 90 + 10 = 100. Equal
        // delay bounds fix the wait at 0.1, which makes the two frame groups predictable.
        for (int i = 0; i < 8; i++)
            Assert.InRange(Mathf.DeltaAngle(90f * (i % 4) + 10f * (i / 4), rig.Fired[i].Angle), -3f - 1e-3f, 3f + 1e-3f);
    }

    [Fact]
    public void Homing_shot_aims_each_bullet_at_the_target_found_by_tag_and_homes_in()
    {
        var rig = new PatternRig();
        var target = rig.Target("Player", new Vec3(3f, 0f, 0f));
        var shot = rig.Pattern<HomingShot>(s => { s._BulletNum = 2; s._BetweenDelay = 0.1f; s._HomingAngleSpeed = 90f; s._TargetTagName = "Player"; });
        shot.Shot();
        Assert.Same(target, shot._TargetTransform);
        // Angles run anticlockwise from up, so a target on +X lies at 270 and one on -Y at 180.
        PatternRig.AngleEqual(270f, rig.Fired[0].Angle);
        // Moved before the second bullet is due at 0.1 seconds, which shows that the aim is taken
        // per bullet and not once per firing.
        target.Position = new Vec3(0f, -3f, 0f);
        rig.StepSeconds(0.5f);
        PatternRig.AngleEqual(180f, rig.Fired[1].Angle, 0.5f);
        Assert.True(PatternWorld.Of(rig.World).Flight.TryGet(rig.Fired[0].Entity.GetComponent<PatternBullet>()!, out var f) && f.Homing);
    }
}
