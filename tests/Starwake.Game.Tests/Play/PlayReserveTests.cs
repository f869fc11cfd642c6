/*
 * Checks the pool's reserve from two sides. The first test boots the game and compares what the
 * pool has prepared with the count worked out from each listed peak. The second lets the bot play
 * for minutes and then asks the pool whether any template ran short. Both look templates up in
 * Content, which joins the spawners' enemies with bullets, items and effects.
 */
using Starwake.Engine;
using Starwake.Game.Composition;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Composition.Templates.Items;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Tests.Waves;

namespace Starwake.Game.Tests.Play;

/// <summary>
/// The entities prepared while the game loads are the ones play meets, and as many as it needs: the real scene
/// booted through the loading scene, played by the bot, never builds an instance of a prepared kind in play.
/// </summary>
public sealed class PlayReserveTests
{
    private static List<EntityTemplate> Content(RealGame game)
    {
        var list = new List<EntityTemplate>();
        foreach (var t in game.Left.enemy) if (t != null) list.Add(t);
        foreach (var t in game.Left.enemyFreestyle) if (t != null) list.Add(t);
        // Listed by hand: a kind with a peak that is missing here fails the first test, and a kind
        // without one would go unchecked in the second.
        list.AddRange([EnemyBullets.MagentaSmall, EnemyBullets.MagentaLarge, EnemyBullets.OrangeSmall, EnemyBullets.OrangeLarge,
            EnemyBullets.NeedleMagenta, EnemyBullets.NeedleOrange, PlayerBullets.Cyan, PlayerBullets.Yellow, PlayerBullets.Spread,
            ItemTemplates.Coin, EnemyEffects.Explosion, EnemyEffects.BossExplosion, PlayerEffects.ImpactPlayerBullet, PlayerEffects.DeathExplosion]);
        list.AddRange(ItemTemplates.ByKind);
        return list;
    }

    [Fact]
    public void Every_kind_with_a_peak_is_prepared_while_loading()
    {
        var game = new RealGame(seed: 18);
        var content = Content(game);
        foreach (var (name, peak) in PlayReserve.Peaks)
        {
            var template = content.FirstOrDefault(t => t.Name == name);
            Assert.True(template != null, $"no template '{name}' in the game's content");
            // The count must match exactly, so preparing too many fails as well as preparing too
            // few.
            Assert.Equal(PlayReserve.CountFor(peak), game.World.Pool.PreparedCount(template!) + game.World.Pool.FreeCount(template!));
        }
    }

    [Theory]
    [InlineData(true, 18, 240)]
    [InlineData(false, 21, 360)]
    public void Bot_play_from_the_first_level_needs_no_instance_beyond_the_reserve(bool classic, int seed, int seconds)
    {
        var game = new RealGame(seed: seed).StartRun(classic);
        var bot = new SteeringBot();
        // At 60 frames a second, 240 s is 14,400 steps. The shield is set again before each one,
        // so a hit cannot end the run early.
        for (int i = 0; i < 60 * seconds; i++)
        {
            game.Ship.isShield = true;
            bot.Steer(game.World, game.Ship.Entity);
            game.Host.Step();
        }

        // Levels count from zero, so 8 is the ninth level; without this check a stalled run would
        // pass with little built.
        if (classic) Assert.True(game.Left.level >= 8, $"only level {game.Left.level + 1} reached");
        var missing = Content(game).Where(t => game.World.Pool.Shortfall(t) > 0).Select(t => $"{t.Name} +{game.World.Pool.Shortfall(t)}").ToList();
        Assert.True(missing.Count == 0, "built in play: " + string.Join(", ", missing));
    }
}
