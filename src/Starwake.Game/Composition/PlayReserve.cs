using Starwake.Engine;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Composition.Templates.Items;
using Starwake.Game.Composition.Templates.Player;

namespace Starwake.Game.Composition;

/// <summary>
/// The instances of the enemies, bullets, drops and effects that play meets, built while the game loads
/// (<see cref="EntityPool.Prepare"/>) so that no play frame builds one when a kind first appears. Pools keep what
/// play hands back, so each kind needs as many as are out at once: <see cref="Peaks"/> holds the most instances of
/// each template a fresh world built over long bot runs (Classic from level 1 with its deaths, Classic to level 32
/// behind the shield, six minutes of Freestyle), and a quarter more is prepared for play that differs from the bot's.
/// The hammer and the citadel boss come later in the table than those runs went: they have the figures of their
/// peers (a boss at a time, as many hammers as darts). A test plays such runs and checks that none needs more; a
/// kind that does is built in play, as before, and then kept by its pool.
/// </summary>
public static class PlayReserve
{
    /// <summary>Template name and the most instances of it out at once in the measured runs.</summary>
    public static IReadOnlyList<(string Template, int Peak)> Peaks { get; } =
    [
        ("EnemyDart", 4), ("EnemyManta", 5), ("EnemyScarab", 15), ("EnemyStinger", 13), ("EnemyOrb", 8), ("EnemyHammer", 4),
        ("BossRing", 1), ("BossDreadnought", 1), ("BossMantis", 1), ("BossCitadel", 1),
        ("LineKite", 3), ("LineCrab", 3), ("LineSpike", 3), ("LineMine", 3),
        ("EnemyOrbMagentaSmall", 45), ("EnemyOrbOrangeSmall", 33), ("EnemyOrbMagentaLarge", 4), ("EnemyOrbOrangeLarge", 1),
        ("EnemyNeedleMagenta", 6), ("EnemyNeedleOrange", 35),
        ("BoltCyan", 27), ("BoltYellow", 27), ("BoltSpread", 18),
        ("Coin", 16), ("Item_Coin", 1), ("Item_Health", 2), ("Item_Shield", 1), ("Item_LevelUp", 2), ("Item_BigCoin", 1),
        ("Item_Aim", 1), ("Item_Spread", 1), ("Item_Bomb", 1), ("Item_Laser", 1), ("Item_Magnet", 1),
        ("EnemyExplosion", 4), ("BossExplosion", 1), ("ImpactPlayerBullet", 21), ("DeathExplosion", 1),
    ];

    /// <summary>
    /// Recyclable tweens made ahead: the enemies' flights (a path of at most <see cref="Enemies.EnemyController.PathCapacity"/>
    /// points each), their formation moves and turns, for about as many enemies as the busiest levels have in flight.
    /// </summary>
    public const int Tweens = 32;

    /// <summary>Children a spawner or the object pool gets room for: the enemies, or the drops and effects, of a busy field.</summary>
    public const int Children = 128;

    /// <summary>Routine records made ahead: the guns, effects and waves of a busy field, run at once.</summary>
    public const int Routines = 128;

    /// <summary>Finished firing, aiming and list steps of each kind made ahead, for the guns of a busy field.</summary>
    public const int Steps = 64;

    /// <summary>The enemies' and the ship's bullets: kept by the bullet pool, which makes room for them too.</summary>
    public static IReadOnlyList<EntityTemplate> Bullets { get; } =
    [
        EnemyBullets.MagentaSmall, EnemyBullets.MagentaLarge, EnemyBullets.OrangeSmall, EnemyBullets.OrangeLarge,
        EnemyBullets.NeedleMagenta, EnemyBullets.NeedleOrange,
        PlayerBullets.Cyan, PlayerBullets.Yellow, PlayerBullets.Big, PlayerBullets.Spread,
    ];

    /// <summary>Colliders and bodies the physics makes room for: the ship's and the enemies' bullets, enemies, drops and edges of a busy field.</summary>
    public const int Colliders = 512;

    /// <summary>Activations nested in one another that play reaches: a spawn whose guns fire at once, whose bullet hits at once.</summary>
    public const int Nesting = 8;

    /// <summary>Instances prepared for a peak: a quarter more, and one at least.</summary>
    public static int CountFor(int peak) => peak + peak / 4 + 1;

    /// <summary>
    /// Every template play can instantiate: the spawners' enemies and bosses (<paramref name="enemies"/>, with their
    /// drops), the enemies' and the ship's bullets, and the effects.
    /// </summary>
    public static IEnumerable<EntityTemplate> Content(EnemyTemplates enemies)
    {
        ArgumentNullException.ThrowIfNull(enemies);
        foreach (var t in enemies.Classic) yield return t;
        foreach (var t in enemies.Freestyle) yield return t;
        foreach (var t in Bullets) yield return t;
        var drops = enemies.Drops;
        if (drops.Coin != null) yield return drops.Coin;
        foreach (var t in drops.ItemsByKind) if (t != null) yield return t;
        if (drops.Explosion != null) yield return drops.Explosion;
        if (drops.BossExplosion != null) yield return drops.BossExplosion;
        if (drops.Impact != null) yield return drops.Impact;
        yield return PlayerEffects.DeathExplosion;
    }

    /// <summary>Prepares every template of <paramref name="content"/> that has a peak, as many as <see cref="CountFor"/> says (once each).</summary>
    public static void Prepare(World world, IEnumerable<EntityTemplate> content)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        world.Tweens.Prepare(moves: Tweens, rotations: Tweens, paths: Tweens, pathPoints: Enemies.EnemyController.PathCapacity);
        world.Routines.Prepare(Routines);
        world.ReserveNesting(Nesting);
        Engine.Physics.Physics2D.Of(world).Reserve(Colliders, Colliders);
        world.Invokes.Prepare(Routines);
        // The aim power-up's target finder, a service made on its first use otherwise.
        Player.AimTargets.Of(world);
        Patterns.ShotFirings.Prepare(world, Steps);
        var seen = new HashSet<EntityTemplate>(ReferenceEqualityComparer.Instance);
        foreach (var template in content)
        {
            if (!seen.Add(template)) continue;
            foreach (var (name, peak) in Peaks)
            {
                if (name != template.Name) continue;
                world.Pool.Prepare(template, CountFor(peak));
                if (Bullets.Contains(template)) Patterns.BulletReserve.Add(world, template);
                break;
            }
        }
    }
}
