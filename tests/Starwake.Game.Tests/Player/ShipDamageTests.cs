/*
 * Follows the ship's health through hits, death, revival, restart and pause. A rig supplies the
 * ship, the spawners, the UI and the game manager; tests either call OnHit directly or put a
 * bullet or an enemy on the ship and let a few physics steps detect the contact. A hit lowers
 * preHP, and at zero or below the ship is deactivated and an explosion takes over. When that
 * explosion ends, the game-over screen opens and time stops, which is the state that revival has
 * to undo.
 */
using Starwake.Engine;
using Starwake.Engine.Animation;
using Starwake.Engine.Physics;
using Starwake.Game.Arena.Effects;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Flow;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Session;
using Starwake.Game.Content;

namespace Starwake.Game.Tests.Player;

public sealed class ShipDamageTests
{
    /// <summary>
    /// A minimal bullet: a tag, a trigger collider, a body and its power. The template object also
    /// serves as the key for getting the same bullet back from the pool.
    /// </summary>
    private static readonly EntityTemplate EnemyBullet = new("TestEnemyBullet", w =>
    {
        var e = new Entity(w, "TestEnemyBullet") { Tag = PlaneController.EnemyBulletTag };
        e.AddComponent(new CircleCollider2D { Radius = 0.1f, IsTrigger = true });
        e.AddComponent(new Rigidbody2D());
        e.AddComponent(new BulletController { _Power = 1f });
        return e;
    });

    /// <summary>
    /// Places the bullet right on the ship, so contact needs no flight time. The power is set after
    /// the bullet leaves the pool and replaces the template's 1.
    /// </summary>
    private static Entity FireEnemyBulletAtShip(ShipRig rig, float power)
    {
        var bullet = BulletPool.Of(rig.World).GetEntity(EnemyBullet, rig.ShipEntity.Position, Vec3.Zero)!;
        bullet.GetComponent<BulletController>()!._Power = power;
        return bullet;
    }

    /// <summary>
    /// The level part is a whole-number division: 14 / 15 adds 0, 15 and 29 add 1, 30 adds 2, and
    /// 47 adds 3, so a power of 0.5 costs 3.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 1f)]
    [InlineData(1f, 14, 1f)]
    [InlineData(1f, 15, 2f)]
    [InlineData(1f, 29, 2f)]
    [InlineData(1f, 30, 3f)]
    [InlineData(0.5f, 47, 3.5f)]
    public void Enemy_bullet_costs_its_power_plus_one_point_per_fifteen_levels(float power, int level, float expectedCost)
    {
        var rig = new ShipRig();
        rig.Left.level = level;
        rig.Right.level = 90; // only the spawner tagged "GenEnemy" counts
        var bullet = FireEnemyBulletAtShip(rig, power);

        rig.Host.StepFrames(3);

        Assert.Equal(10f - expectedCost, rig.Ship.preHP, 4);
        Assert.False(bullet.ActiveSelf);
        // Asking the pool for the same template must hand back this very bullet, which proves it
        // was released and not just hidden.
        Assert.Same(bullet, BulletPool.Of(rig.World).GetEntity(EnemyBullet, Vec3.Zero, Vec3.Zero));
        Assert.Equal(rig.Ship.preHP / 10f, rig.Ui.healthBar!.FillAmount, 4);
    }

    [Fact]
    public void Unshielded_hit_flashes_shakes_and_costs()
    {
        var rig = new ShipRig();
        var shake = rig.ShipEntity.GetComponent<ShakeCamera>()!;
        Assert.True(shake.shakeTimer < 0f);

        rig.Ship.OnHit(2f);

        Assert.Equal(8f, rig.Ship.preHP);
        // No frame has been stepped since the hit, so the timer still holds its full starting
        // value.
        Assert.Equal(0.1f, shake.shakeTimer);
        Assert.Equal(0.1f, shake.ShakeAmount);
        Assert.True(rig.Ship.anim!.IsTriggerSet(PlaneController.DamageTrigger));
        // The hit only sets a trigger; the animator acts on it and enters its state in the next
        // step.
        rig.Host.Step();
        Assert.Equal("Hit", rig.Ship.anim.CurrentStateName);
    }

    [Fact]
    public void Shield_swallows_the_hit_but_the_bullet_is_still_released_and_the_bar_refreshed()
    {
        var rig = new ShipRig();
        rig.Ship.AddShield();
        Assert.True(rig.Ship.shield!.ActiveSelf);
        // Health is full, so a bar at a quarter is wrong on purpose: it returns to 1 only if a
        // shielded hit refreshes it as well.
        rig.Ui.healthBar!.FillAmount = 0.25f;
        var shake = rig.ShipEntity.GetComponent<ShakeCamera>()!;
        var bullet = FireEnemyBulletAtShip(rig, 3f);

        rig.Host.StepFrames(3);

        Assert.Equal(10f, rig.Ship.preHP);
        Assert.False(bullet.ActiveSelf);
        Assert.True(shake.shakeTimer < 0f);
        Assert.False(rig.Ship.anim!.IsTriggerSet(PlaneController.DamageTrigger));
        Assert.NotEqual("Hit", rig.Ship.anim.CurrentStateName);
        Assert.Equal(1f, rig.Ui.healthBar.FillAmount);
    }

    /// <summary>
    /// With 25 health the touch costs 25 / 10 + 1 = 3.5, with 5 it costs 1.5, and a shield cancels
    /// it. The enemy loses 10 in each case, once, although the two overlap for several steps.
    /// </summary>
    [Theory]
    [InlineData(25f, false, 6.5f)]
    [InlineData(5f, false, 8.5f)]
    [InlineData(25f, true, 10f)]
    public void Touching_an_enemy_costs_a_tenth_of_its_health_plus_one_and_the_enemy_loses_ten(float enemyHp, bool shielded, float expectedHp)
    {
        var rig = new ShipRig();
        if (shielded) rig.Ship.AddShield();
        var enemy = rig.Enemy(rig.ShipEntity.Position, enemyHp);

        rig.Host.StepFrames(3);

        Assert.Equal(expectedHp, rig.Ship.preHP, 4);
        Assert.Equal([10f], enemy.Hits);
    }

    /// <summary>
    /// Health is not clamped at zero: a hit of 3 on the single point leaves -2. Exactly 0 is
    /// already death.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(3f, -2f, false)]
    public void Freestyle_ship_has_a_single_point(float power, float expectedHp, bool alive)
    {
        var rig = new ShipRig(GameMode.Freestyle);
        Assert.Equal(1f, rig.Ship.HPmax);

        rig.Ship.OnHit(power);

        Assert.Equal(expectedHp, rig.Ship.preHP, 4);
        Assert.Equal(alive, rig.ShipEntity.ActiveSelf);
        Assert.Equal(!alive, rig.Manager.isEndGame);
    }

    [Fact]
    public void A_hit_equal_to_the_remaining_health_kills_with_an_explosion()
    {
        var rig = new ShipRig();
        rig.Ship.OnHit(6f);
        Assert.True(rig.ShipEntity.ActiveSelf);
        // Taken before the fatal hit, to compare with the place where the explosion appears.
        var at = rig.ShipEntity.Position;

        rig.Ship.OnHit(4f);

        Assert.False(rig.ShipEntity.ActiveSelf);
        Assert.True(rig.Manager.isEndGame);
        var explosion = rig.World.FindComponent<ExplosionPlayer>();
        Assert.NotNull(explosion);
        Assert.Equal(at, explosion!.Entity.Position);
        // The ship is deactivated on death, so an explosion parented to it would go out of play
        // with it.
        Assert.Null(explosion.Entity.Parent);
    }

    [Fact]
    public void Health_item_refills_and_coins_add_up()
    {
        var rig = new ShipRig();
        rig.Ship.OnHit(7f);
        rig.Ship.AddHP();
        Assert.Equal(10f, rig.Ship.preHP);
        Assert.Equal(1f, rig.Ui.healthBar!.FillAmount);

        rig.Ship.AddCoin(10);
        rig.Ship.AddCoin(200);
        // The coin count changes at once, but the score text is checked after a step has let the
        // UI catch up.
        rig.Host.Step();
        Assert.Equal(210, rig.Ship.coin);
        Assert.Equal("210", rig.Ui.scoreText!.Value);
    }

    [Fact]
    public void Death_opens_the_game_over_screen_only_when_the_explosion_has_died_out()
    {
        var rig = new ShipRig();
        rig.Ship.AddCoin(345);
        rig.Ship.OnHit(10f);
        Assert.True(rig.Manager.isEndGame);
        // Death has already set this flag. Clearing it lets the later check tell that the end of
        // the explosion sets it a second time.
        rig.Manager.isEndGame = false; // the explosion sets it again when it ends

        // One second in, the explosion is still playing and time has to run on, or it could never
        // finish.
        rig.Run(1f);
        Assert.False(rig.Ui.gameOverPanel!.ActiveSelf);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.NotNull(rig.World.FindComponent<ExplosionPlayer>());

        Assert.True(rig.Host.StepUntil(() => rig.Ui.gameOverPanel.ActiveSelf, 1f));
        Assert.True(rig.World.Time.Now < 1.5f + 0.2f);
        Assert.True(rig.Manager.isEndGame);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        Assert.Equal("345", rig.Ui.scoreTextGameOverPanel!.Value);
        rig.Host.Step();
        // The explosion is out of play, waiting in the entity pool for the next death.
        var explosion = rig.World.FindComponent<ExplosionPlayer>(includeInactive: true);
        Assert.NotNull(explosion);
        Assert.False(explosion!.Entity.ActiveInHierarchy);
        Assert.True(rig.World.Pool.IsPooled(explosion.Entity));
        // By default the search passes over inactive entities, so the pooled explosion is found
        // only with includeInactive.
        Assert.Null(rig.World.FindComponent<ExplosionPlayer>());
    }

    [Fact]
    public void Revival_gives_level_one_and_full_health_keeps_coins_and_resumes_the_run()
    {
        var rig = new ShipRig();
        GameSession.Of(rig.World).IsShowVideo = false;
        rig.Ship.AddUpLvItem();
        rig.Ship.AddUpLvItem();
        rig.Ship.AddCoin(120);
        rig.Ship.AddShield();
        rig.Ship.AddLaser();
        // Away from the birth point, so that the return to it after revival can be seen.
        rig.ShipEntity.Position = new Vec3(1.5f, 2f, 0f);
        rig.Ship.OnHit(1f); // shielded: nothing
        // Only the flag is cleared, which is enough for the next hit to count; the shield entity
        // is left for the revival to hide.
        rig.Ship.isShield = false;
        rig.Ship.OnHit(10f);
        Assert.True(rig.Host.StepUntil(() => rig.Ui.gameOverPanel!.ActiveSelf, 3f));

        // With false nothing is revived: the ship stays out of play and the session flag stays
        // unset.
        rig.Ship.HoiSinh(false);
        Assert.False(rig.ShipEntity.ActiveSelf);
        Assert.False(GameSession.Of(rig.World).IsShowVideo);

        rig.Ship.HoiSinh(true);

        Assert.True(GameSession.Of(rig.World).IsShowVideo);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(rig.Ui.gameOverPanel!.ActiveSelf);
        Assert.True(rig.ShipEntity.ActiveSelf);
        Assert.Equal(new Vec3(0f, ShipTuning.BirthY, 0f), rig.ShipEntity.Position);
        Assert.Equal(1, rig.Ship.Level);
        Assert.Equal(10f, rig.Ship.preHP);
        Assert.Equal(10f, rig.Ship.HPmax);
        Assert.Equal(120, rig.Ship.coin);
        Assert.False(rig.Ship.isShield);
        Assert.False(rig.Ship.shield!.ActiveSelf);
        Assert.False(rig.Ship.laser!.ActiveSelf);
        Assert.True(rig.Ship.LvPlayers[0].ActiveSelf);
        Assert.False(rig.Manager.isEndGame);
        Assert.True(rig.Left.Entity.ActiveSelf);
        Assert.True(rig.Right.Entity.ActiveSelf);
        // Each spawner is resumed exactly once; a second call would show up as 2.
        Assert.Equal(1, rig.Left.Resumed);
        Assert.Equal(1, rig.Right.Resumed);
        GameSession.Of(rig.World).IsShowVideo = false;
    }

    [Fact]
    public void Start_resets_the_ship_but_leaves_coins_and_running_countdowns()
    {
        var rig = new ShipRig();
        rig.Ship.AddCoin(40);
        rig.Ship.AddUpLvItem();
        rig.Ship.AddAimItem();
        rig.Ship.StartAimCountDown();
        rig.Ship.AddBoom();
        rig.Ship.AddSpreadBulletItem();
        rig.Ship.OnHit(4f);

        // Called in the middle of a run with damage, a raised level, items and a running
        // countdown, so each value it resets differs from its starting one.
        rig.Ship.OnStart();

        Assert.Equal(1, rig.Ship.Level);
        Assert.Equal(10f, rig.Ship.preHP);
        Assert.Equal(40, rig.Ship.coin);
        Assert.False(rig.Ship.isAim);
        // Aiming is switched off while its countdown flag stays set, so the two can disagree after
        // a start.
        Assert.True(rig.Ship.isAimCountDown);
        Assert.False(rig.Ship.boomItem!.ActiveSelf);
        Assert.False(rig.Ship.bulletSpread!.ActiveSelf);
        Assert.True(rig.Ship.CanController);
    }

    [Fact]
    public void Pausing_ends_the_hit_shake()
    {
        var rig = new ShipRig();
        var shake = rig.ShipEntity.GetComponent<ShakeCamera>()!;
        rig.Ship.OnHit(1f);
        Assert.True(shake.shakeTimer >= 0f);

        rig.Ui.OnPauseGame();

        // Pausing sets the time scale to 0, which also freezes the shake timer. A shake left
        // running would go on for the whole pause, so it has to be ended here.
        Assert.True(shake.shakeTimer < 0f);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        var camera = Starwake.Engine.Rendering.Camera.Of(rig.World);
        var before = camera.ShakeOffset;
        rig.Host.StepFrames(10);
        // Ten frames without any change in the offset show that the view stands still while
        // paused, wherever the hit left it.
        Assert.Equal(before, camera.ShakeOffset);
    }
}
