/*
 * Checks how the ship's power-ups start, drain their gauges and expire, and how the bomb and aimed
 * bolts behave. Each test builds its own ShipRig with a run already on, shortens a duration,
 * starts the power-up and moves the clock with StepTo or the rig's Run before it reads flags,
 * gauges and gun entities. Weapon calls such as AddLaser and countdown calls such as
 * StartLaserCountDown are separate, so a test that needs both effects makes both calls. Durations
 * are set before the countdown starts.
 */
using Starwake.Engine;
using Starwake.Engine.Audio;
using Starwake.Game.Arena.Effects;
using Starwake.Game.Content;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Patterns;
using Starwake.Game.Player;

namespace Starwake.Game.Tests.Player;

public sealed class ShipPowerUpTests
{
    private const float Frame = 0.25f; // exact in binary, so the clock lands on whole test times

    /// <summary>
    /// Runs quarter-second frames until the clock is at or just past the target, so it can
    /// overshoot by less than a frame. The 1e-4 margin keeps a rounding error in the clock from
    /// costing an extra frame. The time scale must not be zero here, because the clock would stand
    /// still and the loop would not end.
    /// </summary>
    private static void StepTo(ShipRig rig, float clock)
    {
        while (rig.World.Time.Now < clock - 1e-4f) rig.Host.Step(Frame);
    }

    [Theory]
    [InlineData(PowerUpKind.Item)]
    [InlineData(PowerUpKind.Aim)]
    [InlineData(PowerUpKind.Dantoa)]
    [InlineData(PowerUpKind.Laser)]
    [InlineData(PowerUpKind.Shield)]
    [InlineData(PowerUpKind.Magnet)]
    public void Every_row_of_the_power_up_table_runs_its_countdown_gauge_and_expiry(PowerUpKind kind)
    {
        var rig = new ShipRig();
        var row = rig.Ship.PowerUp(kind);
        Assert.Equal(kind, row.Kind);
        var gauge = kind switch
        {
            PowerUpKind.Item => rig.Ui.coundDownItem!,
            PowerUpKind.Aim => rig.Ui.countDownAim!,
            PowerUpKind.Dantoa => rig.Ui.countDownDantoa!,
            PowerUpKind.Laser => rig.Ui.countDownLaser!,
            PowerUpKind.Shield => rig.Ui.countDownShield!,
            _ => rig.Ui.countDownMagnet!,
        };
        // The Item gauge is shown and hidden through a separate holder entity, while the other
        // gauges switch their own entity.
        var shown = kind == PowerUpKind.Item ? rig.Ui.countDownItemObj! : gauge.Entity;
        row.Duration = 4f;
        StepTo(rig, 10f);
        rig.Ship.ApplyPowerUp(kind);
        Assert.True(row.Running);
        Assert.Equal(rig.World.Time.Now, row.Start);
        Assert.True(shown.ActiveSelf);
        Assert.Equal(1f, gauge.FillAmount);

        StepTo(rig, 11f);
        // One of four seconds has passed, so 1 - 1/4 = 0.75 is left.
        Assert.Equal(0.75f, gauge.FillAmount, 4);
        Assert.True(row.Running);

        // This is 17 frames after the start, or 4.25 seconds, one frame beyond the duration. The
        // gauge is hidden by then and already refilled to 1 for its next use.
        StepTo(rig, 14.25f);
        Assert.False(row.Running);
        Assert.False(shown.ActiveSelf);
        Assert.Equal(1f, gauge.FillAmount);
    }

    [Fact]
    public void Spread_countdown_fills_from_the_game_clock_stands_still_while_paused_and_expires_on_time()
    {
        var rig = new ShipRig();
        rig.Ship.DantoatimeItemActive = 10f;
        StepTo(rig, 20f);
        float t0 = rig.World.Time.Now;
        rig.Ship.AddSpreadBulletItem();
        rig.Ship.StartDantoaCountDown();
        Assert.True(rig.Ui.countDownDantoa!.Entity.ActiveSelf);
        Assert.Equal(1f, rig.Ui.countDownDantoa.FillAmount);

        StepTo(rig, t0 + 2.5f);
        Assert.Equal(0.75f, rig.Ui.countDownDantoa.FillAmount, 4);

        rig.World.Time.TimeScale = 0f;
        // These frames would add up to 50 seconds, five times the duration, so a countdown that
        // ignored the time scale would have expired here.
        for (int i = 0; i < 200; i++) rig.Host.Step(Frame);
        Assert.Equal(0.75f, rig.Ui.countDownDantoa.FillAmount, 4);
        rig.World.Time.TimeScale = 1f;

        // The pause did not move the clock, so t0 still serves as the base: 9.75 of 10 seconds are
        // used and 0.25 / 10 = 0.025 remains.
        StepTo(rig, t0 + 9.75f);
        Assert.True(rig.Ship.isDantoaCountDown);
        Assert.True(rig.Ship.bulletSpread!.ActiveSelf);
        Assert.Equal(0.025f, rig.Ui.countDownDantoa.FillAmount, 4);

        // Expiry falls in the very frame that brings the clock to t0 + 10, not in the one after
        // it.
        rig.Host.Step(Frame);
        Assert.Equal(t0 + 10f, rig.World.Time.Now, 4);
        Assert.False(rig.Ship.isDantoaCountDown);
        Assert.False(rig.Ui.countDownDantoa.Entity.ActiveSelf);
        Assert.Equal(1f, rig.Ui.countDownDantoa.FillAmount);
        // The end of the countdown also takes the spread gun away and gives the level's gun set
        // back.
        Assert.False(rig.Ship.bulletSpread.ActiveSelf);
        Assert.True(rig.Ship.LvPlayers[0].ActiveSelf);
    }

    [Fact]
    public void A_second_laser_item_at_half_time_restarts_the_countdown()
    {
        var rig = new ShipRig();
        rig.Ship.LasertimeItemActive = 8f;
        float t0 = rig.World.Time.Now;
        rig.Ship.StartLaserCountDown();
        rig.Ship.AddLaser();
        StepTo(rig, t0 + 4f);
        rig.Ship.StartLaserCountDown();
        rig.Ship.AddLaser();

        // The first start would have ended at t0 + 8. The restart at t0 + 4 moves the end to t0 +
        // 12, so the laser must still run at 11.5 and be gone at 12; durations that added up would
        // last until t0 + 16.
        StepTo(rig, t0 + 11.5f);
        Assert.True(rig.Ship.isLaserCountDown);
        Assert.True(rig.Ship.laser!.ActiveSelf);
        StepTo(rig, t0 + 12f);
        Assert.False(rig.Ship.isLaserCountDown);
        Assert.False(rig.Ship.laser.ActiveSelf);
        Assert.False(rig.Ui.countDownLaser!.Entity.ActiveSelf);
    }

    [Fact]
    public void Aim_ending_first_brings_the_guns_back_while_the_laser_keeps_firing()
    {
        var rig = new ShipRig();
        rig.Ship.AimtimeItemActive = 3f;
        rig.Ship.LasertimeItemActive = 6f;
        float t0 = rig.World.Time.Now;
        rig.Ship.AddAimItem();
        rig.Ship.StartAimCountDown();
        rig.Ship.StartLaserCountDown();
        rig.Ship.AddLaser();
        // The guns have to be off here, or finding them on after the aim ends would prove nothing.
        Assert.False(rig.Ship.LvPlayers[0].ActiveSelf);

        // Aim has used its 3 seconds while the laser has half of its 6 left.
        StepTo(rig, t0 + 3f);

        Assert.False(rig.Ship.isAim);
        Assert.False(rig.Ui.countDownAim!.Entity.ActiveSelf);
        Assert.True(rig.Ship.LvPlayers[0].ActiveSelf);
        Assert.True(rig.Ship.laser!.ActiveSelf);
        Assert.True(rig.Ship.isLaserCountDown);
    }

    [Fact]
    public void Shield_ending_while_a_laser_runs_brings_the_guns_back_and_hides_the_bubble()
    {
        var rig = new ShipRig();
        rig.Ship.ShieldtimeItemActive = 2f;
        float t0 = rig.World.Time.Now;
        rig.Ship.AddShield();
        rig.Ship.StartShieldCountDown();
        rig.Ship.StartLaserCountDown();
        rig.Ship.AddLaser();
        Assert.True(rig.Ship.shield!.ActiveSelf);

        // Only the shield's duration is set, so the checks below rely on the laser's own duration
        // being longer than 2 seconds. The guns return although the laser that replaced them is
        // still on.
        StepTo(rig, t0 + 2f);

        Assert.False(rig.Ship.isShield);
        Assert.False(rig.Ship.shield.ActiveSelf);
        Assert.True(rig.Ship.LvPlayers[0].ActiveSelf);
        Assert.True(rig.Ship.laser!.ActiveSelf);
    }

    [Fact]
    public void Magnet_expiry_only_hides_its_gauge()
    {
        var rig = new ShipRig();
        rig.Ship.MagnettimeItemActive = 1f;
        // The spread gun is added without its countdown, so only the magnet's expiry could take it
        // away during this test.
        rig.Ship.AddSpreadBulletItem();
        rig.Ship.StartMagnetCountDown();
        Assert.True(rig.Ui.countDownMagnet!.Entity.ActiveSelf);

        rig.Run(1.1f);

        Assert.False(rig.Ship.isMagnetCountDown);
        Assert.False(rig.Ui.countDownMagnet.Entity.ActiveSelf);
        Assert.True(rig.Ship.bulletSpread!.ActiveSelf);
        Assert.False(rig.Ship.LvPlayers[0].ActiveSelf);
    }

    [Fact]
    public void Generic_countdown_set_on_the_ship_ends_every_power_up()
    {
        var rig = new ShipRig();
        rig.Ship.timeItemActive = 1f;
        rig.Ship.AddShield();
        rig.Ship.AddAimItem();
        rig.Ship.AddLaser();
        // Setting the flag and the start time is enough: the ship picks both up in its later
        // frames and shows the gauge itself, without a start method.
        rig.Ship.isCountDown = true;
        rig.Ship.startTime = rig.World.Time.Now;

        rig.Run(0.5f);
        Assert.True(rig.Ui.countDownItemObj!.ActiveSelf);
        // Half of the one second has passed. The range leaves room for a frame or two of 0.02
        // seconds either way.
        Assert.InRange(rig.Ui.coundDownItem!.FillAmount, 0.45f, 0.55f);
        rig.Run(0.6f);

        Assert.False(rig.Ship.isCountDown);
        Assert.False(rig.Ui.countDownItemObj.ActiveSelf);
        Assert.False(rig.Ship.isShield || rig.Ship.isAim);
        Assert.False(rig.Ship.laser!.ActiveSelf);
        Assert.True(rig.Ship.LvPlayers[0].ActiveSelf);
    }

    [Fact]
    public void Countdowns_survive_death_and_restart()
    {
        var rig = new ShipRig();
        rig.Ship.ShieldtimeItemActive = 3f;
        rig.Ship.AddShield();
        rig.Ship.StartShieldCountDown();
        rig.Ship.Die();
        Assert.True(rig.Host.StepUntil(() => rig.Ui.gameOverPanel!.ActiveSelf, 2f));
        rig.World.Time.TimeScale = 1f; // as a restart does
        rig.Ship.OnStart();
        rig.Host.Step();
        Assert.True(rig.Ship.isShieldCountDown);
        Assert.True(rig.Ui.countDownShield!.Entity.ActiveSelf);
        // The shield and its countdown are separate state: a restart drops the shield but leaves
        // its timer and gauge running.
        Assert.False(rig.Ship.isShield);

        // 1.6 seconds alone is less than the 3-second duration, so expiry by now shows that the
        // time before the restart counts too.
        rig.Run(1.6f);

        Assert.False(rig.Ship.isShieldCountDown);
        Assert.False(rig.Ui.countDownShield!.Entity.ActiveSelf);
    }

    [Fact]
    public void Bomb_hits_every_active_enemy_under_the_tagged_spawner_and_boss_parts_pass_it_on()
    {
        var rig = new ShipRig();
        var a = rig.Enemy(new Vec3(-1f, 3f, 0f), 30f);
        var b = rig.Enemy(new Vec3(1f, 3f, 0f), 5f);
        var asleep = rig.Enemy(new Vec3(0f, 4f, 0f), 30f);
        asleep.Entity.SetActive(false);
        // This enemy hangs under the right spawner, which lacks the tag the bomb looks for, so it
        // must stay unhurt.
        var other = rig.Enemy(new Vec3(2f, 3f, 0f), 30f, rig.Right.Entity);
        // The boss entity carries no enemy tag itself. Its tagged parts sit two levels below the
        // spawner, so the bomb has to search deeper than direct children.
        var bossEntity = rig.Child(rig.Left.Entity, "Boss", true);
        var boss = bossEntity.AddComponent(new TestBoss { Hp = 100f });
        var parts = new List<TestBossPart>();
        for (int i = 0; i < 3; i++)
        {
            var part = rig.Child(bossEntity, $"Part{i}", true);
            part.Tag = PlaneController.EnemyTag;
            parts.Add(part.AddComponent(new TestBossPart { Boss = boss }));
        }
        parts[2].Entity.SetActive(false);
        rig.Ship.AddBoom();
        Assert.True(rig.Ship.boomItem!.ActiveSelf);

        rig.BombButton.OnClick.Invoke();

        Assert.Equal([10f], a.Hits);
        // The hit is recorded in full although only 5 health was left. This enemy goes inactive
        // while the bomb is still working through its targets, and the boss parts must be hit all
        // the same.
        Assert.Equal([10f], b.Hits);
        Assert.Empty(asleep.Hits);
        Assert.Empty(other.Hits);
        // Two of the three parts are active, so the boss takes 2 hits of 10 and drops from 100 to
        // 80.
        Assert.Equal(2, boss.HitsTaken);
        Assert.Equal(80f, boss.Hp);
        Assert.False(rig.Ship.boomItem.ActiveSelf);
    }

    [Fact]
    public void Bomb_over_an_empty_field_still_shows_its_blast_and_plays_its_sound()
    {
        var rig = new ShipRig();
        rig.ObjectPool.Position = new Vec3(0.5f, 0.25f, 0f);
        rig.Ship.AddBoom();
        // A second bomb does not stack: the single use below leaves the bomb button hidden.
        rig.Ship.AddBoom();

        rig.Ship.ActiveBoom();

        // The blast is parented to the object pool and appears at the pool's position, not at the
        // ship's. Single also fails the test if two blasts were made.
        var blast = rig.ObjectPool.Children.Single(c => c.Name == PlayerEffects.BombExplosion.Name);
        Assert.True(blast.ActiveSelf);
        Assert.Equal(new Vec3(0.5f, 0.25f, 0f), blast.Position);
        Assert.Contains(rig.Audio.Playing, c => c.ClipId == SoundIds.Bomb);
        Assert.False(rig.Ship.boomItem!.ActiveSelf);

        rig.Run(PlayerEffects.BombTimeOff + 0.1f);
        Assert.False(blast.ActiveSelf);
        // The blast has gone back to the pool for reuse rather than being destroyed.
        Assert.Equal(1, rig.World.Pool.FreeCount(PlayerEffects.BombExplosion));
    }

    /// <summary>
    /// Takes a bolt from the pool and sends it off at 4 units a second. An angle of 0 flies up
    /// along +y and 180 flies down.
    /// </summary>
    private static Entity Bolt(ShipRig rig, Vec3 at, float angle)
    {
        var bolt = BulletPool.Of(rig.World).GetEntity(PlayerBullets.Cyan, at, Vec3.Zero)!;
        bolt.GetComponent<PatternBullet>()!.Shot(4f, angle, 0f, 0f, false, null, 0f, false, 0f, 0f, false, 0f, 0f, AXIS.X_AND_Y);
        return bolt;
    }

    [Fact]
    public void Aimed_bolt_reaches_a_still_enemy_three_units_away_in_four_tenths_of_a_second()
    {
        var rig = new ShipRig();
        rig.ShipEntity.SetActive(false); // no guns: only the test's bolt flies
        rig.Ship.isAim = true;
        // Both inside the visible field (its right edge is at x 2.8): aimed bolts steer at enemies in view only.
        var enemy = rig.Enemy(new Vec3(2.5f, 1f, 0f), 1000f);
        var bolt = Bolt(rig, new Vec3(-0.5f, 1f, 0f), 180f); // aimed away from the enemy

        // Covering 3 units in 0.4 seconds means 7.5 units a second. After 0.2 seconds the bolt has
        // gone 1.5 units, from x -0.5 to about 1.0.
        rig.Run(0.2f);
        Assert.InRange(bolt.Position.X, 0.8f, 1.2f);
        Assert.Equal(1f, bolt.Position.Y, 3);
        // Its up direction points at the enemy (+x): a turn of -90 degrees.
        Assert.Equal(270f, bolt.EulerAngles.Z, 1);

        // At 0.36 seconds it has covered 2.7 units and is near x 2.2. Three more frames would
        // carry it 3.15 units, past the enemy, so it has to stop exactly on the target and stay
        // there.
        rig.Run(0.16f);
        Assert.InRange(bolt.Position.X, 2.0f, 2.45f);
        rig.Run(0.06f);
        Assert.Equal(enemy.Entity.Position, bolt.Position);
        rig.Run(0.2f);
        Assert.Equal(enemy.Entity.Position, bolt.Position);
    }

    [Fact]
    public void Without_enemies_or_without_aim_bolts_fly_straight_on()
    {
        var rig = new ShipRig();
        rig.ShipEntity.SetActive(false);
        rig.Ship.isAim = true;
        var bolt = Bolt(rig, new Vec3(0f, 0f, 0f), 0f);
        rig.Run(0.5f);
        Assert.Equal(0f, bolt.Position.X, 3);
        // With aim on but nobody to steer at, the bolt keeps its own speed: 4 units a second for
        // half a second gives about 2.
        Assert.InRange(bolt.Position.Y, 1.85f, 2.1f);

        rig.Ship.isAim = false;
        // This enemy is in view, so only the cleared aim flag explains why the bolt flies on to
        // about y 4 without turning.
        rig.Enemy(new Vec3(2.5f, 2f, 0f), 1000f);
        rig.Run(0.5f);
        Assert.Equal(0f, bolt.Position.X, 3);
        Assert.InRange(bolt.Position.Y, 3.85f, 4.1f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, -1f, 0f, 0f, -90f)]
    [InlineData(-1f, 0f, 0f, 0f, 180f)]
    [InlineData(-2f, -2f, 0f, 0f, -135f)]
    [InlineData(3f, 4f, 3f, 4f, 0f)]
    public void Tinh_goc_is_the_signed_angle_from_plus_x(float ax, float ay, float cx, float cy, float expected)
    {
        // The angle is that of the line from the second point to the first, in degrees. Straight
        // left gives 180 rather than -180, and two equal points give 0.
        Assert.Equal(expected, AimHoming.TinhGoc(new Vec2(ax, ay), new Vec2(cx, cy)), 3);
    }
}
