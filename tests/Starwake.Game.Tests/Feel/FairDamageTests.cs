/*
 * Checks when the ship can and cannot be hurt, by putting resting enemy orbs on it or calling
 * OnHit directly, then stepping the real game. An orb's hit starts a spell of mercy in which
 * further hits do nothing, a revival gives a longer one, and a restart ends it. Tests that use
 * orbs must step a few frames after placing one, because the damage comes from the physics contact
 * and not from the placing.
 */
using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Patterns;
using Starwake.Game.Player;

namespace Starwake.Game.Tests.Feel;

// The mercy after a hit and after a revival, in the real game scene with the real enemy bullets.
public sealed class FairDamageTests
{
    // A real enemy orb put down on the ship: the next physics step is its contact.
    private static Entity OrbOnShip(RealGame game) =>
        BulletPool.Of(game.World).GetEntity(EnemyBullets.MagentaSmall, game.Ship.Entity.Position, Vec3.Zero)!;

    /// <summary>
    /// Starts a run on a quiet field, so health lost in a test comes from what the test itself puts
    /// on the ship.
    /// </summary>
    private static RealGame QuietRun()
    {
        var game = new RealGame().StartRun().QuietField();
        game.Host.StepSeconds(0.2f);
        return game;
    }

    /// <summary>
    /// The waits start three frames after the first orb was placed, so 1.3 s still falls inside the
    /// mercy and 1.7 s clearly past it.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]   // just after the hit: the second orb passes by
    [InlineData(1.3f, false)]   // still inside the 1.5 s
    [InlineData(1.7f, true)]    // the mercy is over: it lands
    public void After_a_hit_the_ship_cannot_be_hit_for_one_and_a_half_seconds(float later, bool secondLands)
    {
        var game = QuietRun();
        var ship = game.Ship;
        OrbOnShip(game);
        game.Host.StepFrames(3);
        float afterFirst = ship.preHP;
        Assert.True(afterFirst < ship.HPmax, "the first orb must land");
        Assert.True(ship.IsInvulnerable);

        game.Host.StepSeconds(later);
        var second = OrbOnShip(game);
        game.Host.StepFrames(3);

        if (secondLands) Assert.True(ship.preHP < afterFirst);
        else
        {
            Assert.Equal(afterFirst, ship.preHP);
            Assert.True(second.ActiveSelf, "an orb that cannot hit flies on");
        }
    }

    [Fact]
    public void The_ship_blinks_while_it_cannot_be_hit_and_shows_steadily_after()
    {
        var game = QuietRun();
        var hull = game.Ship.Entity.GetComponent<SpriteRenderer>()!;
        OrbOnShip(game);
        game.Host.StepFrames(2);
        // The set keeps each distinct visibility once, so a count of two means that the hull was
        // both shown and hidden within the 30 frames.
        var seen = new HashSet<bool>();
        for (int i = 0; i < 30; i++) { game.Host.Step(); seen.Add(hull.Visible); }
        Assert.Equal(2, seen.Count); // both shown and hidden frames
        // The full mercy is waited out on top of the frames already stepped, so it must have ended
        // by now.
        game.Host.StepSeconds(PlaneController.HitMercySeconds);
        Assert.False(game.Ship.IsInvulnerable);
        Assert.True(hull.Visible);
    }

    [Fact]
    public void A_beam_cannot_burn_the_ship_through_the_mercy_but_does_not_start_one()
    {
        var game = QuietRun();
        var ship = game.Ship;
        // The small hit costs its 0.25 health yet leaves the ship open to the next one, unlike an
        // orb. The second call, made under a granted mercy, must take nothing more.
        ship.OnHit(0.25f); // a beam's frame of contact
        Assert.Equal(ship.HPmax - 0.25f, ship.preHP, 4);
        Assert.False(ship.IsInvulnerable);
        ship.GrantMercy(1f);
        ship.OnHit(0.25f);
        Assert.Equal(ship.HPmax - 0.25f, ship.preHP, 4);
    }

    [Fact]
    public void A_revival_clears_the_enemy_bullets_and_gives_three_seconds()
    {
        var game = QuietRun();
        var ship = game.Ship;
        // Twelve resting orbs in a row at y = 2, from x = -2 to 1.85. They have no velocity, so
        // they do not leave the screen by themselves and only the clearing can remove them.
        var far = new List<Entity>();
        for (int i = 0; i < 12; i++)
            far.Add(BulletPool.Of(game.World).GetEntity(EnemyBullets.OrangeSmall, new Vec3(-2f + i * 0.35f, 2f, 0f), Vec3.Zero)!);
        // Damage equal to the health left is enough to lose the ship.
        ship.OnHit(ship.preHP);
        Assert.True(game.Host.StepUntil(() => RealGame.Shown(game.Ui.gameOverPanel), 3f));

        ship.HoiSinh(true);
        game.Host.StepFrames(2);
        Assert.All(far, b => Assert.False(b.ActiveSelf));
        Assert.DoesNotContain(game.World.FindAllWithTag(PlaneController.EnemyBulletTag), b => b.ActiveInHierarchy);
        Assert.Equal(ship.HPmax, ship.preHP);

        // Two frames plus 2.5 s is still within the three seconds; the further 0.6 s, with the
        // frames between, goes past them.
        game.Host.StepSeconds(2.5f);
        Assert.True(ship.IsInvulnerable);
        OrbOnShip(game);
        game.Host.StepFrames(3);
        Assert.Equal(ship.HPmax, ship.preHP);

        game.Host.StepSeconds(0.6f);
        Assert.False(ship.IsInvulnerable);
        OrbOnShip(game);
        game.Host.StepFrames(3);
        Assert.True(ship.preHP < ship.HPmax);
    }

    [Fact]
    public void A_boss_fight_starts_at_full_health_whatever_the_levels_before_took()
    {
        var table = new System.Text.StringBuilder(Starwake.Game.Waves.Data.Header).Append('\n');
        // Only the first row brings a boss, the others are filler. The hit of 7 leaves 3 of 10
        // health before the boss appears, so the refill is plain to see.
        for (int i = 0; i < 200; i++) table.Append(i == 0 ? "7,1,false,1,10,0,13" : "0,0,false,1,5,0,-1").Append('\n');
        var game = new RealGame(beforeBoot: w => w.Assets.Register(Starwake.Game.Waves.Data.AssetName, table.ToString())).StartRun();
        game.Ship.OnHit(7f);
        Assert.Equal(3f, game.Ship.preHP, 3);
        Assert.True(game.Host.StepUntil(() => game.World.FindComponent<Starwake.Game.Enemies.BossController>() != null, 4f));
        Assert.Equal(game.Ship.HPmax, game.Ship.preHP);
        Assert.Equal(1f, game.Ui.healthBar!.FillAmount, 3);
    }

    [Fact]
    public void A_new_run_starts_without_a_mercy_left_over()
    {
        var game = QuietRun();
        OrbOnShip(game);
        game.Host.StepFrames(3);
        Assert.True(game.Ship.IsInvulnerable);
        game.Ui.RestartBtnPausePanel();
        // Two frames are far less than the 1.5 s of mercy, so it must have been ended by the
        // restart and not by running out.
        game.Host.StepFrames(2);
        Assert.False(game.Ship.IsInvulnerable);
    }
}
