/*
 * Checks what the game shows the player in answer to events: score pop-ups, boss warnings, flashes
 * and shakes, the level summary and the hitbox dot. Each test boots a RealGame, some with their
 * own wave table or stored preferences, causes the event through a hit, a cleared level or a key,
 * and reads the result from the UI, the camera or the ship. Most of the effects run on game time,
 * so the host has to be stepped before they move or end.
 */
using System.Text;
using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Enemies;
using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Session;
using Starwake.Game.Waves;

namespace Starwake.Game.Tests.Feel;

// Feedback in the real game scene: score pop-ups, the boss warning, the punch of a boss's death and the ship's, the
// line of what a level took, and the hitbox dot.
public sealed class FeedbackTests
{
    /// <summary>
    /// Builds a 200 row table with the wanted row at indexes 0 and 50 and filler elsewhere. It must
    /// be registered before the game boots, which is what beforeBoot is for.
    /// </summary>
    private static string TableWithFirstLevel(string row)
    {
        var sb = new StringBuilder(Data.Header).Append('\n');
        for (int i = 0; i < 200; i++) sb.Append(i == 0 || i == 50 ? row : "0,0,false,1,5,0,-1").Append('\n');
        return sb.ToString();
    }

    [Fact]
    public void An_enemy_shot_down_pops_its_points_where_it_died_from_a_fixed_ring_of_texts()
    {
        var game = new RealGame().StartRun().QuietField();
        var popups = game.Ui.popups!;
        // A copy of the texts, compared later with the live slots to show that the same objects
        // are reused and none are added.
        var ring = popups.slots.ToArray();
        // With 0.5 health the single hit of 1 below is a kill.
        var enemy = game.PlaceEnemy(EnemyTemplates.Dart, new Vec3(-1f, 2f, 0f), hp: 0.5f);
        int points = enemy.point;
        Assert.True(points > 0);
        enemy.HitEnemy(1f);
        Assert.Equal(1, popups.Showing);
        var shown = popups.slots.Single(t => t.Color.A > 0f);
        Assert.Equal("+" + points, shown.Value);
        var at = game.ScreenOf(new Vec2(-1f, 2f));
        Assert.Equal(at.X, shown.Entity.Position.X, 1);
        // The text may already have begun to climb, so its height is accepted anywhere from the
        // place of death up to the full rise.
        Assert.InRange(shown.Entity.Position.Y, at.Y - 1f, at.Y + popups.rise);

        // More deaths than texts: the oldest are reused and every one shows the value.
        string label = shown.Value;
        for (int i = 0; i < ring.Length + 5; i++)
            game.PlaceEnemy(EnemyTemplates.Dart, new Vec3(0.1f * i - 1f, 1f, 0f), hp: 0.5f).HitEnemy(1f);
        Assert.Equal(ring, popups.slots);
        Assert.Equal(ring.Length, popups.Showing);
        Assert.All(popups.slots, t => Assert.Equal(label, t.Chars.ToString()));

        // A label is written into its text's own buffer: values never shown before make no string.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Three rounds through the ring, with a new number each time so that no earlier label can
        // be reused. The deaths above have already run the pop-up path, and the byte count is read
        // before the asserts so that theirs is not included.
        for (int i = 0; i < ring.Length * 3; i++) popups.Show(new Vec3(0f, 1f, 0f), 1000 + 37 * i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The last value shown must be among the labels: a ring of ten would end on 1000 + 37 * 29
        // = 2073.
        Assert.Contains(popups.slots, t => t.Chars.SequenceEqual("+" + (1000 + 37 * (ring.Length * 3 - 1))));

        game.Host.StepSeconds(popups.seconds + 0.1f);
        Assert.Equal(0, popups.Showing);
        Assert.All(popups.slots, t => Assert.Equal(0f, t.Color.A));
    }

    /// <summary>
    /// The first field of the row picks the boss, and with it the name to be announced.
    /// </summary>
    [Theory]
    [InlineData("6,1,false,1,10,0,13", "RING FORTRESS")]
    [InlineData("7,1,false,1,10,0,13", "DREADNOUGHT")]
    [InlineData("8,1,false,1,10,2,14", "MANTIS CARRIER")]
    [InlineData("9,1,false,1,10,0,5", "STAR CITADEL")]
    public void A_boss_is_announced_by_name_as_it_comes_in_and_its_death_flashes_and_shakes(string row, string name)
    {
        var game = new RealGame(seed: 4, beforeBoot: w => w.Assets.Register(Data.AssetName, TableWithFirstLevel(row))).StartRun();
        var warning = game.Ui.bossWarning!;
        Assert.False(warning.Showing);
        BossController? boss = null;
        Assert.True(game.Host.StepUntil(() => (boss = game.World.FindComponent<BossController>()) != null, 4f));
        Assert.True(warning.Showing);
        Assert.Equal(name, warning.Name);
        game.Host.StepSeconds(warning.seconds + 0.1f);
        Assert.False(warning.Showing);

        // The hit lands on one of the boss's parts, not on the boss itself, and still has to bring
        // the boss down: 0.5 health against a hit of 1.
        boss!.hp = 0.5f;
        boss.Parts(false).First().HitEnemy(1f);
        Assert.True(game.Ui.punch!.FlashAlpha > 0.5f);
        Assert.True(game.Ship.GetComponent<ShakeCamera>()!.ShakeAmount >= UIManager.BossDeathShake);
        game.Host.StepSeconds(1f);
        Assert.Equal(0f, game.Ui.punch.FlashAlpha);
    }

    [Fact]
    public void The_ships_death_flashes_and_shakes_the_screen_and_the_camera_comes_back()
    {
        var game = new RealGame().StartRun().QuietField();
        var camera = Camera.Of(game.World);
        game.Host.StepSeconds(0.5f);
        // Both positions are taken before the hit: rest is where the camera draws, view is what
        // the game reads. The shake may move only the first, and by the game over it must be back
        // at rest.
        var rest = camera.DrawPosition;
        var view = camera.Position;
        game.Ship.OnHit(1000f);
        Assert.True(game.Ui.punch!.FlashAlpha > 0.5f);
        Assert.True(game.Ui.punch.ShakeAmount >= UIManager.ShipDeathShake);
        game.Host.Step();
        Assert.NotEqual(rest, camera.DrawPosition);
        // The shake is the drawing's alone: the view the game reads (its edges, the pointer's place) stays put.
        Assert.Equal(view, camera.Position);
        Assert.True(game.Host.StepUntil(() => RealGame.Shown(game.Ui.gameOverPanel), 3f));
        Assert.Equal(0f, game.Ui.punch.FlashAlpha);
        Assert.Equal(rest.X, camera.DrawPosition.X, 4);
        Assert.Equal(rest.Y, camera.DrawPosition.Y, 4);
    }

    [Fact]
    public void The_next_levels_banner_says_what_the_cleared_level_took()
    {
        var game = new RealGame(seed: 8).StartRun();
        // The kills are counted from the session's event, apart from the UI, so the number in the
        // line is checked against a second source.
        int downs = 0;
        GameSession.Of(game.World).EnemyShotDown += (_, _) => downs++;
        Assert.True(game.Host.StepUntil(() => RealGame.Shown(game.Ui.levelText?.Entity), 3f));
        Assert.Equal("", game.Ui.LevelSummary); // nothing cleared yet
        // Time and coins are noted when the first banner shows, since the line reports only what
        // was gained during the level and not the run's totals.
        float start = game.World.Time.Now;
        int coins = game.Ship.coin;
        // Keep the ship alive and let its guns clear level 1.
        Assert.True(game.Host.StepUntil(() => { game.Ship.GrantMercy(1f); return game.Left.level == 1 && RealGame.Shown(game.Ui.levelText?.Entity); }, 60f), "level 1 never cleared");
        // Read as soon as the next banner is up and compared in whole seconds, so a difference of
        // a frame or so seldom matters.
        float took = game.World.Time.Now - start;
        string line = game.Ui.LevelSummary;
        Assert.StartsWith("LEVEL 1 CLEAR", line);
        Assert.Contains($"{downs} DOWN", line);
        Assert.Contains($"+{game.Ship.coin - coins} COINS", line);
        Assert.Contains($"{took:0} S", line);
        Assert.True(RealGame.Shown(game.Ui.levelSummaryText?.Entity));
    }

    [Fact]
    public void The_level_summary_stays_up_after_both_spawners_have_started_the_level()
    {
        // The spawner that waited for the other in lock-step starts the level a frame later; that second start must
        // neither blank the line (nothing cleared since the first) nor play the jingle again.
        var game = new RealGame(seed: 8).StartRun();
        Assert.True(game.Host.StepUntil(() => { game.Ship.GrantMercy(1f); return game.Left.level == 1 && game.Right.level == 1; }, 60f), "level 1 never cleared");
        Assert.True(game.Host.StepUntil(() => { game.Ship.GrantMercy(1f); return RealGame.Shown(game.Ui.levelSummaryText?.Entity); }, 1f), "no summary shown");
        string line = game.Ui.LevelSummary;
        Assert.StartsWith("LEVEL 1 CLEAR", line);

        // Sixty frames leave room for the later spawner's start. The mercy is renewed on each of
        // them so that the ship's death cannot disturb the banner.
        for (int i = 0; i < 60; i++)
        {
            game.Ship.GrantMercy(1f);
            game.Host.Step();
            Assert.Equal(line, game.Ui.LevelSummary);
        }
        Assert.True(RealGame.Shown(game.Ui.levelSummaryText?.Entity));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hitbox_dot_is_the_ships_collider_and_shows_with_its_option(bool option)
    {
        var prefs = PrefStore.InMemory();
        // The option is stored before the game is built, so the first check covers reading it at
        // the start and not switching it.
        prefs.SetInt(PrefKeys.HitboxDot, option ? 1 : 0);
        var game = new RealGame(prefs: prefs).StartRun();
        game.Host.StepFrames(2);
        var ship = game.Ship;
        var collider = ship.GetComponent<CircleCollider2D>()!;
        var dot = ship.hitboxDot!;
        Assert.Equal(option, ship.HitboxShown);
        // The dot is as wide and high as the collider's diameter, twice its radius, and is centred
        // on the collider's offset and not just on the ship. A change to the collider has to show
        // in the dot as well.
        Assert.Equal(2f * collider.Radius, dot.Size.X, 4);
        Assert.Equal(2f * collider.Radius, dot.Size.Y, 4);
        var centre = ship.Entity.Position + new Vec3(collider.Offset.X, collider.Offset.Y, 0f);
        Assert.True(Vec3.Distance(centre, dot.Entity.Position) < 1e-4f);
        // The option switched from the practice screen takes effect on the next frame.
        game.Ui.PressedHitboxButton();
        game.Host.Step();
        Assert.Equal(!option, ship.HitboxShown);
        // Drawn over the hull, and always while slow is held.
        if (!option) game.Ui.PressedHitboxButton(); // off again
        // The option is off here in both cases: the one that began on was switched once, the other
        // twice. So the dot can only come from the held key, and must go when it is released.
        game.World.Input.FeedKey(Starwake.Engine.Input.Key.LeftShift, true);
        game.Host.Step();
        Assert.True(ship.HitboxShown);
        game.World.Input.FeedKey(Starwake.Engine.Input.Key.LeftShift, false);
        game.Host.Step();
        Assert.False(ship.HitboxShown);
        Assert.True(dot.SortingLayer > ship.GetComponent<SpriteRenderer>()!.SortingLayer || dot.Order > ship.GetComponent<SpriteRenderer>()!.Order);
    }
}
