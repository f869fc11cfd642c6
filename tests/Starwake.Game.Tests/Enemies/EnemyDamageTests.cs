/*
 * Follows an ordinary enemy from damage to death and checks what it leaves behind. Kit holds a
 * rig, a ship to receive points and recognisable drop templates, and its Enemy method spawns a
 * motionless enemy that uses them. The tests hit it directly, end its flight or hand it a bullet's
 * collider, then look for active children of the object pool and at the ship's coin count. SeedFor
 * makes the random item draw predictable.
 */
using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Enemies;
using Starwake.Game.Player;

namespace Starwake.Game.Tests.Enemies;

public sealed class EnemyDamageTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so Rig exists when the ship is created
    /// in it. The frame stepped there lets the ship settle in the world before an enemy appears.
    /// </summary>
    private sealed class Kit
    {
        public readonly EnemyRig Rig = new("2,3,false,1,4,0,-1");
        public readonly EntityTemplate Explosion = EnemyRig.Drop("Boom");
        public readonly EntityTemplate Coin = EnemyRig.Drop("Coin", 0);
        public readonly EntityTemplate Impact = EnemyRig.Drop("Impact");
        public readonly EntityTemplate[] Items = [.. Enumerable.Range(0, 8).Select(i => EnemyRig.Drop("Item" + i))];
        public readonly PlaneController Ship;

        public Kit()
        {
            var ship = Rig.World.CreateEntity("Ship");
            Ship = ship.AddComponent(new PlaneController { hideUntilFirstRun = false });
            Rig.Host.Step();
        }

        /// <summary>
        /// The enemy stands still at (0.5, 1), the point where the drops are later expected. Each
        /// call spreads Items into a new collection, so enemies do not share one list.
        /// </summary>
        public EnemyController Enemy(float hp = 5f, int coins = 3, int point = 20) =>
            Rig.Spawn(EnemyRig.Enemy("E", c =>
            {
                c.maxHp = hp; c.countCoin = coins; c.point = point; c.canMove = false;
                c.explosion = Explosion; c.coin = Coin; c.explosionBulletPlayer = Impact; c.Item = [.. Items];
            }), new Vec3(0.5f, 1f, 0f)).GetComponent<EnemyController>()!;
    }

    // A seed after which the world's next draw from 0-99 is r.
    private static int SeedFor(int r)
    {
        // Tries seeds from 0 upwards, each with a fresh source, and the sole way out is a match.
        // So r has to lie within 0-99, the numbers Range(0, 100) can give.
        for (int s = 0; ; s++)
            if (new RandomSource(s).Range(0, 100) == r) return s;
    }

    /// <summary>
    /// item is the expected index, or -1 for none. The draws that give an item do not form one
    /// unbroken run: 26 gives item 3 and 58 gives item 7, but 50 between them gives nothing, and 59
    /// lies just past the last winning number.
    /// </summary>
    [Theory]
    [InlineData(50, -1)]
    [InlineData(26, 3)]
    [InlineData(0, 0)]
    [InlineData(58, 7)]
    [InlineData(59, -1)]
    public void Shot_down_it_explodes_drops_coins_an_item_by_draw_and_credits_points(int r, int item)
    {
        var kit = new Kit();
        int before = kit.Ship.coin;
        var enemy = kit.Enemy();
        // Reseeded after the spawn and right before the hit, because SeedFor promises just the
        // first draw. Another draw placed ahead of the item's in the death code would shift these
        // cases.
        kit.Rig.World.Random.Reseed(SeedFor(r));
        enemy.HitEnemy(5f); // exactly the health left: shot down
        Assert.False(enemy.Entity.ActiveSelf);
        var drops = kit.Rig.ObjectPool.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Single(drops, d => d.Name == "Boom");
        Assert.Equal(3, drops.Count(d => d.Name == "Coin"));
        Assert.All(drops.Where(d => d.Name == "Coin"), c => Assert.Contains(c.GetComponent<SpriteRenderer>()!.SpriteId, new[] { "c0", "c1", "c2" }));
        var items = drops.Where(d => d.Name.StartsWith("Item", StringComparison.Ordinal)).Select(d => d.Name).ToList();
        Assert.Equal(item < 0 ? [] : new[] { "Item" + item }, items);
        // Positions are compared before time runs, since the push moves the coins from the next
        // step on.
        Assert.All(drops, d => Assert.Equal(new Vec3(0.5f, 1f, 0f), d.Position));
        Assert.Equal(before + 20, kit.Ship.coin);

        // The push: one step of the force, up and a little aside.
        kit.Rig.Host.StepSeconds(0.02f);
        // Speed after one step is force × 0.02: 30 to 34 upwards gives 0.6 to 0.68, and -5 to 4
        // sideways gives -0.1 to 0.08, each widened by 0.01 for rounding.
        Assert.All(drops.Where(d => d.Name == "Coin"), c =>
        {
            var v = c.GetComponent<Rigidbody2D>()!.Velocity;
            Assert.InRange(v.Y, 30f * 0.02f - 0.01f, 34f * 0.02f + 0.01f);
            Assert.InRange(v.X, -5f * 0.02f - 0.01f, 4f * 0.02f + 0.01f);
        });
    }

    /// <summary>
    /// 5 - 4.5 leaves 0.5, and a hit of exactly 0.5 is enough to kill. After that neither another
    /// hit nor a direct EnemyDie may pay again, so the coin count holds and there is a single
    /// explosion.
    /// </summary>
    [Fact]
    public void Damage_below_the_health_left_does_not_shoot_down_and_later_hits_miss_a_dead_enemy()
    {
        var kit = new Kit();
        var enemy = kit.Enemy(hp: 5f);
        enemy.HitEnemy(4.5f);
        Assert.True(enemy.Entity.ActiveSelf);
        enemy.HitEnemy(0.5f);
        Assert.False(enemy.Entity.ActiveSelf);
        int coin = kit.Ship.coin;
        enemy.HitEnemy(10f);
        enemy.EnemyDie();
        Assert.Equal(coin, kit.Ship.coin);
        Assert.Single(kit.Rig.ObjectPool.Children, c => c.Name == "Boom");
    }

    /// <summary>
    /// EnemyDie with health left is the path of an enemy that was not shot down: it is deactivated
    /// but drops and credits nothing. The remaining health, not the call itself, decides on the
    /// reward.
    /// </summary>
    [Fact]
    public void A_flight_that_ends_with_health_left_gives_nothing()
    {
        var kit = new Kit();
        var enemy = kit.Enemy();
        enemy.EnemyDie();
        Assert.False(enemy.Entity.ActiveSelf);
        Assert.Equal(0, kit.Rig.ObjectPool.ChildCount);
        Assert.Equal(0, kit.Ship.coin);
    }

    /// <summary>
    /// A bullet of power 2 takes the health from 5 to 3 and leaves one impact effect. At exactly
    /// (0, 0) the bullet is still deactivated, but it does no damage and shows no impact.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.5f, 1.2f, true)]
    public void A_player_bullet_is_released_and_hits_unless_it_sits_at_the_origin(float x, float y, bool hits)
    {
        var kit = new Kit();
        var enemy = kit.Enemy(hp: 5f);
        var bullet = kit.Rig.World.CreateEntity("Bolt");
        bullet.Tag = "PlayerBullet";
        bullet.Position = new Vec3(x, y, 0f);
        bullet.AddComponent(new BulletController { _Power = 2f });
        var col = bullet.AddComponent(new CircleCollider2D { Radius = 0.1f });
        // The trigger is called directly rather than through a physics step, so the bullet is
        // judged at exactly the position set above.
        enemy.OnTriggerEnter(col);
        Assert.False(bullet.ActiveSelf);
        Assert.Equal(hits ? 3f : 5f, enemy._Hp);
        Assert.Equal(hits ? 1 : 0, kit.Rig.ObjectPool.Children.Count(c => c.Name == "Impact"));

        // A collider with another tag must leave the health as the bullet left it.
        var other = kit.Rig.World.CreateEntity("Rock");
        other.Tag = "Item";
        enemy.OnTriggerEnter(other.AddComponent(new CircleCollider2D { Radius = 0.1f }));
        Assert.Equal(hits ? 3f : 5f, enemy._Hp);
    }
}
