/*
 * Drives the two enemy spawners through WaveRig, which installs the game's own wave setup on a
 * table text and replaces enemies with probes. A probe records what its spawner prepared at the
 * moment it is enabled, and the tests read those records from rig.Spawns. A typical test builds a
 * table with WaveRig.Sides, calls Activate, steps the headless host until a condition or time is
 * met, and then checks records, levels and log. Time is simulated at 50 frames a second, so the
 * time ranges leave room for a few frames of 0.02 s.
 */
using Starwake.Engine;
using Starwake.Game.Waves;

namespace Starwake.Game.Tests.Waves;

public sealed class GenEnemyTests
{
    /// <summary>
    /// Columns are idEnemy, count, isQueue, timeDelay, speedMove, typePath, path. A count of 0
    /// sends nobody, and path -1 is accepted only together with typePath 0, so this row passes
    /// validation and leaves its side idle for the level.
    /// </summary>
    private const string Quiet = "0,0,false,1,5,0,-1";

    [Fact]
    public void Slot_numbers_alternate_by_side_and_the_routine_starts_a_second_after_activation()
    {
        // Both sides get template 2, three enemies, a 0.5 s delay, speed 4, rule 2 and path set 1
        // on level 0. With isQueue true the sides share one numbering: left takes 0, 2, 4 and
        // right takes 1, 3, 5.
        var rig = new WaveRig(WaveRig.Sides(k => k == 0 ? "2,3,true,0.5,4,2,1" : Quiet, k => k == 0 ? "2,3,true,0.5,4,2,1" : Quiet));
        rig.Activate();
        float t0 = rig.World.Time.Now;
        rig.Host.StepUntil(() => rig.Spawns.Count >= 6, 10f);
        Assert.Equal([0, 2, 4], rig.Spawns.Where(s => s.Side == "GenEnemyLeft").Select(s => s.Index));
        Assert.Equal([1, 3, 5], rig.Spawns.Where(s => s.Side == "GenEnemyRight").Select(s => s.Index));
        // 1 s to the routine, 0.5 s level pause, then one spawn every 0.5 s.
        var first = rig.Spawns.Min(s => s.Time) - t0;
        // The first spawn is due at 1 + 0.5 = 1.5 s, and the upper bound allows about five late
        // frames.
        Assert.InRange(first, 1.45f, 1.6f);
        Assert.All(rig.Spawns, s => Assert.Equal(4f, s.SpeedMove));
        Assert.All(rig.Spawns, s => Assert.Equal(2, s.Template));
    }

    [Fact]
    public void Spawned_enemies_take_the_prepared_points_and_the_path_sets_stay_unchanged()
    {
        var rig = new WaveRig(WaveRig.Sides(k => k == 0 ? "2,4,false,0.5,4,1,2" : Quiet, k => k == 0 ? "2,4,false,0.5,4,4,2" : Quiet));
        // ToArray copies each set before any spawn. Comparing with live references would hide a
        // spawner that shifted or mirrored the stored points in place.
        var stored = rig.Path.listPath.Select(s => s.ToArray()).ToList();
        rig.Activate();
        rig.Host.StepUntil(() => rig.Spawns.Count >= 8, 10f);
        var right = rig.Spawns.Where(s => s.Side == "GenEnemyRight").ToList();
        var left = rig.Spawns.Where(s => s.Side == "GenEnemyLeft").ToList();
        // Both rows name set 2. The right side uses rule 1, which lowers enemy k by 0.2 * k, so k
        // = 3 sits 0.6 lower. The left side uses rule 4, which negates X and Y and ignores k.
        var set = stored[2];
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(set.Select(p => new Vec3(p.X, p.Y - 0.2f * k, 0f)), right[k].Points);
            Assert.Equal(set.Select(p => new Vec3(-p.X, -p.Y, 0f)), left[k].Points);
            Assert.Equal(rig.Right.Entity.Position, right[k].Position);
        }
        Assert.Equal(stored, rig.Path.listPath);
        // Each probe copies the spawner's listPath and then clears it, so the list must be empty
        // after the last spawn. Points left over would be mixed into the next enemy's path.
        Assert.Empty(rig.Left.listPath);
    }

    [Fact]
    public void A_zero_count_side_waits_for_the_other_and_both_move_on_together()
    {
        // On level 0 the right side sends three enemies while the left has none. On level 1 the
        // roles swap, so a side that ran ahead would show up as an early left spawn or a differing
        // level.
        var rig = new WaveRig(WaveRig.Sides(k => k == 0 ? "2,3,false,1,4,0,-1" : Quiet, k => k == 0 ? "2,0,false,0.3,4,0,-1" : "2,1,false,1,4,0,-1"));
        rig.Activate();
        rig.Host.StepUntil(() => rig.Right.level == 1, 20f);
        Assert.Equal(1, rig.Left.level);
        Assert.Equal(3, rig.Spawns.Count(s => s.Level == 0));
        Assert.All(rig.Spawns.Where(s => s.Level == 0), s => Assert.Equal("GenEnemyRight", s.Side));
        // Level 2: the left side sends its one enemy only once both counters agree.
        rig.Host.StepUntil(() => rig.Spawns.Any(s => s.Level == 1), 10f);
        Assert.Equal("GenEnemyLeft", rig.Spawns.Single(s => s.Level == 1).Side);
    }

    [Fact]
    public void Both_sides_empty_pass_the_level_after_the_pause()
    {
        var rig = new WaveRig(WaveRig.Sides(k => k < 2 ? Quiet : "2,1,false,1,4,0,-1", k => k < 2 ? Quiet : Quiet));
        rig.Activate();
        rig.Host.StepSeconds(1f);
        rig.Host.StepUntil(() => rig.Right.level == 2, 5f);
        // Two empty levels: each the 0.5 s pause and a frame or two.
        Assert.InRange(rig.World.Time.Now, 1.9f, 2.4f);
        Assert.Equal(2, rig.Left.level);
        rig.Host.StepUntil(() => rig.Spawns.Count == 1, 3f);
        Assert.Equal(2, rig.Spawns[0].Level);
    }

    [Fact]
    public void Template_zero_draws_zero_or_one_for_each_enemy()
    {
        // Thirty enemies give both values ample chance to turn up, and the rig's world has a set
        // seed. Any other template number would add a third entry to the distinct list.
        var rig = new WaveRig(WaveRig.Sides(k => k == 0 ? "0,30,false,0.1,4,0,-1" : Quiet, _ => Quiet));
        rig.Activate();
        rig.Host.StepUntil(() => rig.Spawns.Count >= 30, 20f);
        var kinds = rig.Spawns.Select(s => s.Template).Distinct().Order().ToList();
        Assert.Equal([0, 1], kinds);
    }

    [Fact]
    public void Rejected_rows_and_missing_templates_count_down_without_spawning()
    {
        var rig = new WaveRig(WaveRig.Sides(k => k == 0 ? "2,3,false,0.2,4,7,3" : "2,1,false,0.2,4,0,-1", k => k == 0 ? "40,2,false,0.2,4,0,-1" : Quiet));
        rig.Activate();
        rig.Host.StepUntil(() => rig.Right.level == 1, 10f);
        Assert.DoesNotContain(rig.Spawns, s => s.Level == 0);
        Assert.True(rig.Log.Contains("line 2 rejected"));
        Assert.True(rig.Log.Contains("no enemy template 40"));
        rig.Host.StepUntil(() => rig.Spawns.Count == 1, 5f);
    }

    [Fact]
    public void A_table_without_a_row_for_the_level_ends_the_run()
    {
        // With 100 rows the right side gets rows 0 to 49 and the left rows 50 to 99; the second
        // blocks are absent. Each side therefore has 50 levels, the last at index 49.
        var rig = new WaveRig(WaveRig.Table(100, _ => "2,1,false,0.2,4,0,-1"));
        Assert.Equal(50, rig.Right.data!.LevelCount);
        // Both counters start on the last row, since the sides wait for each other and unequal
        // levels would stall the run.
        rig.Left.level = 49;
        rig.Right.level = 49;
        rig.Activate();
        rig.Host.StepUntil(() => rig.Right.level == 50, 10f);
        rig.Host.StepSeconds(1.5f);
        Assert.True(rig.Manager.isEndGame);
        Assert.False(rig.Right.IsRunning);
    }

    [Fact]
    public void Destroying_all_children_clears_the_field_routine_and_points()
    {
        // A life of 100 s keeps the probes on the field as children. With the default 0.5 s some
        // would already have been recycled before the call under test.
        var rig = new WaveRig(WaveRig.Sides(k => "2,6,false,0.3,4,2,1", _ => Quiet), probeLife: 100f);
        rig.Activate();
        rig.Host.StepUntil(() => rig.Spawns.Count >= 3, 10f);
        // Probes empty listPath as they spawn, so a point is added by hand to give the clearing
        // something to remove.
        rig.Right.listPath.Add(Vec3.One);
        rig.Right.DestroyAllChildren();
        rig.Host.Step();
        Assert.Equal(0, rig.Right.Entity.ChildCount);
        Assert.False(rig.Right.IsRunning);
        Assert.Empty(rig.Right.listPath);
        int n = rig.Spawns.Count;
        // Three of the six enemies may still be due at 0.3 s intervals, so 2 s is long enough for
        // a surviving routine to reveal itself.
        rig.Host.StepSeconds(2f);
        Assert.Equal(n, rig.Spawns.Count);
    }

    [Fact]
    public void Waves_resume_after_a_revival()
    {
        var rig = new WaveRig(WaveRig.Sides(_ => "2,2,false,0.3,4,0,-1", _ => "2,2,false,0.3,4,0,-1"));
        rig.Manager.isEndGame = true; // the ship died just before the level start
        rig.Activate();
        rig.Host.StepSeconds(3f);
        Assert.Empty(rig.Spawns);
        Assert.False(rig.Left.IsRunning);
        rig.Manager.isEndGame = false;
        // Both sides need resuming, because a level passes only when the two counters agree. The
        // four spawns expected are two from each side, still on level 0.
        rig.Left.ResumeAfterRevival();
        rig.Right.ResumeAfterRevival();
        rig.Host.StepUntil(() => rig.Spawns.Count == 4, 5f);
        Assert.All(rig.Spawns, s => Assert.Equal(0, s.Level));
    }

    [Fact]
    public void Reactivating_within_a_second_starts_one_routine_only()
    {
        var rig = new WaveRig(WaveRig.Sides(k => k == 0 ? "2,2,false,0.3,4,0,-1" : Quiet, _ => Quiet));
        rig.Activate();
        // Half a second falls inside the 1 s start delay, so the first start is still pending when
        // the spawners are switched off. If it survived beside the second one, level 0 would send
        // more than two enemies.
        rig.Host.StepSeconds(0.5f);
        rig.Right.Entity.SetActive(false);
        rig.Left.Entity.SetActive(false);
        rig.Activate();
        rig.Host.StepSeconds(4f);
        Assert.Equal(2, rig.Spawns.Count(s => s.Level == 0));
    }

    [Fact]
    public void Freestyle_sends_every_two_seconds_from_opposite_halves_faster_over_time()
    {
        // Mode 1 selects freestyle through the preferences, and the table is silent, so each
        // recorded spawn comes from the freestyle routine.
        var rig = new WaveRig(WaveRig.Sides(_ => Quiet, _ => Quiet), mode: 1);
        rig.Activate();
        float t0 = rig.World.Time.Now;
        rig.Host.StepSeconds(9.1f);
        var left = rig.Spawns.Where(s => s.Side == "GenEnemyLeft").ToList();
        var right = rig.Spawns.Where(s => s.Side == "GenEnemyRight").ToList();
        Assert.Equal([1f, 3f, 5f, 7f, 9f], left.Select(s => MathF.Round(s.Time - t0, 1)));
        // The right side joins one interval after the left, at 3 s, and from then on both send
        // together.
        Assert.Equal([3f, 5f, 7f, 9f], right.Select(s => MathF.Round(s.Time - t0, 1)));
        float h = rig.Left.height;
        Assert.All(rig.Spawns, s => Assert.Contains(s.Position.Y, new[] { h / 2 + 1, h / 2 + 2, h / 2 + 3 }));
        // The left spawner fills the right half of the screen and the right spawner the left half.
        // With a width of 5.625 the outer limit is 2.8125 - 0.5 = 2.3125.
        Assert.All(left, s => Assert.InRange(s.Position.X, 0f, rig.Left.width / 2 - 0.5f));
        Assert.All(right, s => Assert.InRange(s.Position.X, -rig.Right.width / 2 + 0.5f, 0f));
        Assert.All(rig.Spawns, s => Assert.InRange(s.Template, 0, 3));
        Assert.Equal(3f, left[0].SpeedMove);
        Assert.True(left[^1].SpeedMove < 3f);
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(100f, 2.5f)]
    [InlineData(200f, 2f)]
    [InlineData(300f, 1.5f)]
    [InlineData(1000f, 1.5f)]
    public void Freestyle_flight_duration_falls_to_one_and_a_half(float elapsed, float duration)
    {
        // The cases fit 3 - 0.005 * elapsed with a floor of 1.5: 200 s gives 3 - 1 = 2, and from
        // 300 s on the value stays at 1.5. It is a duration, so smaller means faster.
        Assert.Equal(duration, GenEnemy.FreestyleSpeed(elapsed), 4);
    }

    [Fact]
    public void Screen_size_is_measured_in_world_units()
    {
        var rig = new WaveRig(WaveRig.Sides(_ => Quiet, _ => Quiet));
        rig.Activate();
        Assert.Equal(10f, rig.Left.height, 4);
        // 5.625 is 10 * 9 / 16, the width of a portrait 9:16 view that is 10 units high.
        Assert.Equal(5.625f, rig.Left.width, 4);
    }
}
