using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Enemies;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Templates.Enemies;

/// <summary>
/// Every enemy and boss template of the game, built with one set of drops. <see cref="Classic"/> is the spawners'
/// Classic array (the wave table's idEnemy indexes it): 0-5 path enemies (0 and 1 the random pair), 6-9 bosses,
/// 10-13 line enemies for straight-descent rows.
/// <see cref="Freestyle"/> holds the four line enemies.
/// </summary>
public sealed partial class EnemyTemplates
{
    // Classic array indexes.
    public const int Dart = 0;
    public const int Manta = 1;
    public const int Scarab = 2;
    public const int Stinger = 3;
    public const int Orb = 4;
    public const int Hammer = 5;
    public const int BossRing = 6;
    public const int BossDreadnought = 7;
    public const int BossMantis = 8;
    public const int BossCitadel = 9;

    /// <summary>First index of the bosses in <see cref="Classic"/>.</summary>
    public const int FirstBoss = BossRing;

    /// <summary>First index of the line enemies (the Freestyle four) in <see cref="Classic"/>, for straight-descent rows.</summary>
    public const int FirstLine = 10;

    private readonly EnemyDrops _drops;

    public EnemyTemplates(EnemyDrops? drops = null)
    {
        _drops = drops ?? new EnemyDrops();
        Freestyle = [KiteTemplate(), CrabTemplate(), SpikeTemplate(), MineTemplate()];
        Classic =
        [
            DartTemplate(), MantaTemplate(), ScarabTemplate(), StingerTemplate(), OrbTemplate(), HammerTemplate(),
            RingBoss(), DreadnoughtBoss(), MantisBoss(), CitadelBoss(),
            .. Freestyle,
        ];
    }

    public EntityTemplate[] Classic { get; }

    public EntityTemplate[] Freestyle { get; }

    public EnemyDrops Drops => _drops;

    // An enemy's root: tag, layer, hit circle. The look is the first child, so path rows can change it.
    private static Entity EnemyRoot(World w, string name, string sprite, float size, float radius)
    {
        var e = new Entity(w, name) { Tag = EnemyController.EnemyTag, Layer = ShipLayers.Layer(w, ShipLayers.Enemy) };
        var body = new Entity(w, "Body");
        body.SetParent(e, worldPositionStays: false);
        body.AddComponent(new SpriteRenderer { SpriteId = sprite, Size = new Vec2(size, size), SortingLayer = SortingLayers.Default, Order = 5 });
        e.AddComponent(new CircleCollider2D { Radius = radius, IsTrigger = true });
        return e;
    }

    private static void AddTrail(Entity e, Color color, Vec3 local)
    {
        var trail = new Entity(e.World, "Trail");
        trail.SetParent(e, worldPositionStays: false);
        trail.LocalPosition = local;
        trail.AddComponent(EnemyEffects.Trail(color));
    }

    private EnemyController Rewards(EnemyController c)
    {
        c.coin = _drops.Coin;
        c.explosion = _drops.Explosion;
        c.explosionBulletPlayer = _drops.Impact;
        c.Item = _drops.DropTable();
        c.coinLooks = _drops.CoinLooks;
        return c;
    }
}
