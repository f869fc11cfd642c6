/*
 * Checks how an EnemyController aims, scales its health, finds its formation slot and flies. The
 * numeric rules are called directly as static methods, while the flight tests build an EnemyRig
 * from wave table rows, spawn one enemy and step the host to just before and just after each
 * expected moment. The rig's Spawn writes speed, path, queue flag and index on the spawner before
 * it takes the enemy from the pool, so those values reach the enemy through its spawner.
 */
using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Enemies;

namespace Starwake.Game.Tests.Enemies;

public sealed class EnemyMovementTests
{
    /// <summary>
    /// Each id carries its own index, so the id found on the sprite tells which variant the row
    /// picked.
    /// </summary>
    private static readonly string[] Looks = ["v0", "v1", "v2", "v3", "v4", "v5"];

    /// <summary>
    /// The first point is the target and the second the origin. For (3, 1) seen from (4, 2) the
    /// difference is (-1, -1), which gives -135 degrees; two equal points give 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, -1f, 0f, 0f, -90f)]
    [InlineData(-1f, 0f, 0f, 0f, 180f)]
    [InlineData(2f, 2f, 2f, 2f, 0f)]
    [InlineData(1f, 1f, 0f, 0f, 45f)]
    [InlineData(3f, 1f, 4f, 2f, -135f)]
    public void TinhGoc_measures_the_direction_against_plus_x(float x2, float y2, float x1, float y1, float expected)
    {
        Assert.Equal(expected, EnemyController.TinhGoc(new Vec2(x2, y2), new Vec2(x1, y1)), 3);
    }

    /// <summary>
    /// The gain is a third of the base for each full ten levels and does not compound: level 25 has
    /// two full tens, so 30 + 2 * 10 = 50, and level 98 has nine, so 120.
    /// </summary>
    [Theory]
    [InlineData(0, 30f)]
    [InlineData(9, 30f)]
    [InlineData(10, 40f)]
    [InlineData(19, 40f)]
    [InlineData(25, 50f)]
    [InlineData(98, 120f)]
    public void Health_gains_a_third_every_ten_levels(int level, float hp)
    {
        Assert.Equal(hp, EnemyController.ScaledHealth(30f, level), 3);
        // A hundred equal rows give the table an entry for the highest level tried, 98.
        var rig = new EnemyRig([.. Enumerable.Repeat("2,8,false,1,4,2,1", 100)]);
        var e = rig.Spawn(EnemyRig.Enemy("E", c => { c.maxHp = 30f; c.canMove = false; }), Vec3.Zero, level: level);
        Assert.Equal(hp, e.GetComponent<EnemyController>()!._Hp, 3);
    }

    /// <summary>
    /// Slots fill row by row, four to a row: the column is index % 4 and the row index / 4, each
    /// row one unit lower. Index 5 is column 1 of the second row, so x = -0.8333 and y = 3; index
    /// 15 ends the fourth row at y = 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 4f)]
    [InlineData(1, 0f, 4f)]
    [InlineData(2, 0f, 4f)]
    [InlineData(3, 0f, 4f)]
    [InlineData(5, 0f, 3f)]
    [InlineData(15, 0f, 1f)]
    public void Formation_slots_of_eight_per_side(int index, float _, float y)
    {
        float[] xs = [-2.5f, -0.8333f, 0.8333f, 2.5f];
        var p = EnemyController.SlotPosition(8, index, 6f, 10f);
        Assert.Equal(xs[index % 4], p.X, 3);
        Assert.Equal(y, p.Y, 4);
    }

    [Fact]
    public void Dive_from_a_slot_zig_zags_below_the_screen()
    {
        var points = new List<Vec3>();
        // From y = 4 each point drops two units while x swings between 0 and -1. With a height of
        // 10 the lower edge is y = -5, so the last point at -6 lies outside it.
        EnemyController.DivePoints(new Vec3(0f, 4f, 0f), 10f, points);
        Assert.Equal([new(0, 4, 0), new(-1, 2, 0), new(0, 0, 0), new(-1, -2, 0), new(0, -4, 0), new(-1, -6, 0)], points);
    }

    /// <summary>
    /// The sixth field picks the look and the last one the path. With -1 for the path the body
    /// keeps the template's sprite, even though the sixth field is 0, a valid index into Looks.
    /// </summary>
    [Theory]
    [InlineData("2,8,false,1,4,3,1", "v3")]
    [InlineData("2,8,false,1,4,0,-1", "template_look")]
    [InlineData("2,8,false,1,4,5,2", "v5")]
    public void A_row_with_a_path_shows_its_variant(string row, string look)
    {
        var rig = new EnemyRig(row);
        var e = rig.Spawn(EnemyRig.Enemy("E", c => { c.spriteEnemy = Looks; c.canMove = false; }), Vec3.Zero);
        Assert.Equal(look, e.GetChild(0).GetComponent<SpriteRenderer>()!.SpriteId);
    }

    [Fact]
    public void A_path_flight_ends_after_its_duration_without_reward()
    {
        var rig = new EnemyRig("2,3,false,1,4,2,1");
        var e = rig.Spawn(EnemyRig.Enemy("E", c => { c.maxHp = 5f; c.point = 50; c.typePath = TypePath.path; }), new Vec3(4f, 5.5f, 0f), speedMove: 2f,
            points: [new(2f, 2f, 0f), new(0f, 0f, 0f), new(-3.5f, -1f, 0f)]);
        var enemy = e.GetComponent<EnemyController>()!;
        // The spawner's list is empty after the spawn while the enemy holds all three points, so
        // the next spawn does not inherit this path.
        Assert.Empty(rig.Spawner.listPath);
        Assert.Equal(3, enemy.listPath.Count);
        // speedMove is the length of the flight in seconds, not units per second: with 2 the enemy
        // is still out at 1.9 s and back in the pool at 2.1 s.
        rig.Host.StepSeconds(1.9f);
        Assert.True(e.ActiveSelf);
        rig.Host.StepSeconds(0.2f);
        Assert.False(e.ActiveSelf);
        Assert.True(rig.World.Pool.IsPooled(e));
        Assert.Equal(0, rig.ObjectPool.ChildCount);
    }

    [Fact]
    public void A_line_flight_ends_half_a_unit_below_the_screen()
    {
        var rig = new EnemyRig("2,3,false,1,4,0,-1");
        var e = rig.Spawn(EnemyRig.Enemy("E", c => c.typePath = TypePath.line), new Vec3(1f, 5.5f, 0f), speedMove: 3f);
        // The drop from 5.5 to -5.5 takes speedMove = 3 seconds, so at 2.99 s the enemy is just
        // short of its end. At 3 units per second it would only have reached about -3.5.
        rig.Host.StepSeconds(2.99f);
        Assert.True(e.ActiveSelf);
        Assert.InRange(e.Position.Y, -5.5f, -5.3f);
        rig.Host.StepSeconds(0.05f);
        Assert.False(e.ActiveSelf);
        Assert.Equal(-5.5f, e.Position.Y, 3);
    }

    [Fact]
    public void A_formation_enemy_takes_its_slot_holds_and_dives()
    {
        var rig = new EnemyRig("2,8,true,1,4,2,1");
        var e = rig.Spawn(EnemyRig.Enemy("E", c => c.typePath = TypePath.path), new Vec3(4f, 5.5f, 0f), speedMove: 1f,
            points: [new(1f, 1f, 0f)], isQueue: true, index: 2);
        var enemy = e.GetComponent<EnemyController>()!;
        rig.Host.StepSeconds(1.02f);                 // path done
        rig.Host.StepSeconds(1.02f);                 // in the slot
        // The expected slot is computed from the enemy's own width and height, with 8 taken from
        // the row's second field.
        var slot = EnemyController.SlotPosition(8, 2, enemy.width, enemy.height);
        Assert.Equal(slot, enemy.posOfQueue);
        Assert.True(Vec3.Distance(slot, e.Position) < 1e-3f);
        Assert.Equal(270f, e.EulerAngles.Z, 1);
        // Counted from the arrival, the hold outlasts these 2.4 s and is over 0.3 s later; the
        // dive then ends between 1.6 and 1.9 s after that check.
        rig.Host.StepSeconds(2.4f);                  // holding
        Assert.True(Vec3.Distance(slot, e.Position) < 1e-3f);
        rig.Host.StepSeconds(0.3f);                  // diving
        Assert.True(e.Position.Y < slot.Y);
        rig.Host.StepSeconds(1.6f);
        Assert.True(e.ActiveSelf);
        rig.Host.StepSeconds(0.3f);
        Assert.False(e.ActiveSelf);
        Assert.True(e.Position.Y <= -enemy.height / 2f - 0.5f);
    }

    [Fact]
    public void While_a_boss_lives_path_flights_circle_for_ever()
    {
        var rig = new EnemyRig("2,3,false,1,4,2,1");
        var bossEntity = rig.World.CreateEntity("Boss", rig.Other.Entity);
        bossEntity.AddComponent(new BossController { isMove = false });
        var e = rig.Spawn(EnemyRig.Enemy("E", c => c.typePath = TypePath.path), new Vec3(4f, 5.5f, 0f), speedMove: 1f, points: [new(0f, 0f, 0f)]);
        // The boss hangs under the other spawner and is switched off as soon as the enemy has
        // spawned. The enemy is still flying after 5 s, five times its one second path, so losing
        // the boss after the spawn does not end the circling.
        bossEntity.SetActive(false);
        rig.Host.StepSeconds(5f);
        Assert.True(e.ActiveSelf);
    }

    [Fact]
    public void A_spinning_enemy_turns_continuously_and_never_toward_waypoints()
    {
        var rig = new EnemyRig("2,3,false,1,4,0,-1");
        var e = rig.Spawn(EnemyRig.Enemy("E", c => { c.isRotate = true; c.speedRotate = 2f; c.canMove = false; }), Vec3.Zero);
        var enemy = e.GetComponent<EnemyController>()!;
        rig.Host.StepSeconds(0.5f);
        // A speedRotate of 2 turns the enemy about 90 degrees in half a second.
        Assert.InRange(e.EulerAngles.Z, 80f, 100f);
        enemy.listPath.AddRange([Vec3.Zero, new Vec3(0f, -1f, 0f)]);
        float before = e.EulerAngles.Z;
        enemy.OnReachWayPoint(0);
        rig.Host.StepSeconds(0.02f);
        // Only the change over one step is checked, because the spin has already built up an
        // angle; a snap toward the waypoint below would show as a jump.
        Assert.InRange(e.EulerAngles.Z - before, 0f, 10f);

        var plain = rig.Spawn(EnemyRig.Enemy("P", c => c.canMove = false), Vec3.Zero).GetComponent<EnemyController>()!;
        plain.listPath.AddRange([Vec3.Zero, new Vec3(0f, -1f, 0f)]);
        plain.OnReachWayPoint(0);
        rig.Host.StepSeconds(0.2f);
        Assert.Equal(0f, plain.Entity.EulerAngles.Z, 2);
    }
}
