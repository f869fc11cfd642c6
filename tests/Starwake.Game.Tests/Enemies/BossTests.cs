/*
 * Exercises a boss made of a root entity with a BossController and child enemies as its parts.
 * BossTemplate builds such a boss, EnemyRig spawns it on a path, and the tests strike its parts,
 * kill it or let time run. They check that damage lands in one shared health, where rewards and
 * explosions appear, how parts leave the boss one after another, and that an instance taken back
 * from the pool starts afresh.
 */
using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Game.Enemies;
using Starwake.Game.Player;

namespace Starwake.Game.Tests.Enemies;

public sealed class BossTests
{
    /// <summary>
    /// The lambda builds the entity when the template is instantiated, so the arguments act as a
    /// recipe for each new instance. Without partAt the parts keep their default local position.
    /// </summary>
    private static EntityTemplate BossTemplate(string name, int parts, Action<BossController> set, Vec3[]? partAt = null, EntityTemplate? item = null,
        EntityTemplate? coin = null, EntityTemplate? explosion = null, string? tag = null) => new(name, w =>
    {
        var e = new Entity(w, name);
        if (tag != null) e.Tag = tag;
        // The defaults come first, then set changes what a test needs, and then the component is
        // added, so it joins the entity with its final values.
        var b = new BossController { maxHp = 100f, hp = 100f, item = item, coin = coin, explosion = explosion, countCoin = 2, point = 300 };
        set(b);
        e.AddComponent(b);
        for (int i = 0; i < parts; i++)
        {
            var p = new Entity(w, "Part" + i) { Tag = "Enemy" };
            p.SetParent(e, false);
            if (partAt != null) p.LocalPosition = partAt[i];
            p.AddComponent(new CircleCollider2D { Radius = 0.3f });
            // Each part has a health of just 1 of its own. It must not decide anything: with
            // isChildOfBoss the damage goes to the boss, which is why a part can take a hit of 40
            // and live.
            p.AddComponent(new EnemyController { isChildOfBoss = true, canMove = false, typePath = TypePath.path, maxHp = 1f, _Hp = 1f });
        }
        return e;
    });

    /// <summary>
    /// A closed loop of radius 2 around (0, 2): the last point repeats the first, so the path ends
    /// where it began.
    /// </summary>
    private static readonly Vec3[] Circle = [new(0f, 4f, 0f), new(-2f, 2f, 0f), new(0f, 0f, 0f), new(2f, 2f, 0f), new(0f, 4f, 0f)];

    [Fact]
    public void Hits_on_any_part_lower_the_one_boss_health_and_the_sum_kills_it()
    {
        var rig = new EnemyRig("6,1,false,1,10,0,13");
        var ship = rig.World.CreateEntity("Ship").AddComponent(new PlaneController { hideUntilFirstRun = false });
        var boss = rig.Spawn(BossTemplate("B", 3, b => b.isMove = false), Vec3.Zero, points: Circle).GetComponent<BossController>()!;
        var parts = boss.Parts(false);
        Assert.All(parts, p => Assert.Equal(Circle, p.listPath));
        // 100 - 40 - 59 leaves 1, gathered from two different parts, while the parts' own health
        // stays at 1. The next hit of 10 on the third part kills the boss, and its 300 points are
        // credited once: a later hit adds nothing.
        parts[0].HitEnemy(40f);
        parts[2].HitEnemy(59f);
        Assert.Equal(1f, boss.hp, 3);
        Assert.All(parts, p => Assert.Equal(1f, p._Hp));
        parts[1].HitEnemy(10f); // the ship's body
        Assert.False(boss.Entity.ActiveSelf);
        Assert.Equal(300, ship.coin);
        parts[1].HitEnemy(10f);
        Assert.Equal(300, ship.coin);
    }

    [Fact]
    public void Of_two_bosses_only_the_last_to_die_drops_the_reward()
    {
        var rig = new EnemyRig("6,1,false,1,10,0,13");
        var reward = EnemyRig.Drop("Reward", 3);
        var t = BossTemplate("B", 3, b => b.isMove = false, item: reward);
        var a = rig.Spawn(t, Vec3.Zero, points: Circle).GetComponent<BossController>()!;
        // The second boss comes from another spawner, so the count of living bosses has to reach
        // across spawners for the reward to wait for the last death.
        var b = rig.Spawn(t, Vec3.Zero, points: Circle, spawner: rig.Other).GetComponent<BossController>()!;
        a.Die();
        Assert.Null(rig.World.Find("Reward"));
        b.Die();
        var item = rig.World.Find("Reward")!;
        // The reward has no parent and is not a pooled entity, unlike the coins, which the next
        // test finds under ObjectPool.
        Assert.Null(item.Parent);
        Assert.False(rig.World.Pool.IsPooled(item));
        rig.Host.StepSeconds(0.02f);
        Assert.Equal(Vec2.Zero, item.GetComponent<Rigidbody2D>()!.Velocity); // not the big coin: no push
    }

    [Fact]
    public void The_big_coin_reward_pops_out_and_coins_drop_at_the_explosion_point()
    {
        var rig = new EnemyRig("6,1,false,1,10,0,13");
        var reward = EnemyRig.Drop("BigCoin", 4);
        var coin = EnemyRig.Drop("Coin", 0);
        var boom = EnemyRig.Drop("Boom");
        var boss = rig.Spawn(BossTemplate("B", 0, b => { b.isMove = true; b.speedMove = 5f; }, item: reward, coin: coin, explosion: boom),
            Vec3.Zero, points: Circle).GetComponent<BossController>()!;
        // A moving boss explodes at its own position, so it flies for a second first and is
        // compared with the place it has then. This one also has no parts, which that route does
        // not need.
        rig.Host.StepSeconds(1f);
        var at = boss.ExplosionPos();
        Assert.Equal(boss.Entity.Position, at);
        boss.Die();
        rig.Host.StepSeconds(0.02f);
        var big = rig.World.Find("BigCoin")!;
        // After one short step the upward speed must exceed 0.5, the push that an ordinary reward
        // does not get. The 2 coins match countCoin, and the explosion hangs under the spawner's
        // entity rather than the pool.
        Assert.True(big.GetComponent<Rigidbody2D>()!.Velocity.Y > 0.5f);
        Assert.Equal(2, rig.ObjectPool.Children.Count(c => c.Name == "Coin" && c.ActiveSelf));
        Assert.Equal(rig.Spawner.Entity, rig.World.Find("Boom")!.Parent);
    }

    /// <summary>
    /// The part used has index parts / 2 + 1 in integer division: 3 of 5 parts, 2 of 3. It sits at
    /// the boss's own (4, -6), which is clamped to (2.5, -4.5). With 2 parts the index is 2, past
    /// the last part, and the result is the origin.
    /// </summary>
    [Theory]
    [InlineData(5, 2.5f, -4.5f)]
    [InlineData(3, 2.5f, -4.5f)]
    [InlineData(2, 0f, 0f)]
    public void A_stationary_boss_explodes_at_the_clamped_part_after_the_middle(int parts, float x, float y)
    {
        var rig = new EnemyRig("8,1,false,1,10,0,13");
        var at = Enumerable.Range(0, parts).Select(i => i == parts / 2 + 1 ? new Vec3(0f, 0f, 0f) : new Vec3(i, -i, 0f)).ToArray();
        var boss = rig.Spawn(BossTemplate("B", parts, b => b.isMove = false, partAt: at), new Vec3(4f, -6f, 0f), points: Circle).GetComponent<BossController>()!;
        Assert.Equal(new Vec3(x, y, 0f), boss.ExplosionPos());
    }

    [Fact]
    public void An_entering_boss_flies_in_stops_at_the_top_and_releases_its_parts_one_by_one()
    {
        var rig = new EnemyRig("7,1,false,1,10,0,13");
        // The spawn point's X of 4 is ignored: an entering boss starts centred, half its height
        // plus 0.5 up, and heads for EnterPoint. A speedMove of 0 keeps it there after arrival, so
        // the parts' movement can be judged alone.
        var boss = rig.Spawn(BossTemplate("B", 3, b => { b.isMove = true; b.speedMove = 0f; }), new Vec3(4f, 5.5f, 0f), points: Circle)
            .GetComponent<BossController>()!;
        Assert.Equal(new Vec3(0f, boss.height / 2f + 0.5f, 0f), boss.Entity.Position);
        Assert.Equal(BossController.EnterPoint, boss.savePos);
        rig.Host.StepSeconds(2.5f);
        Assert.True(Vec3.Distance(BossController.EnterPoint, boss.Entity.Position) < 1e-3f);
        var parts = boss.Parts(false);
        Assert.All(parts, p => Assert.Equal(Vec3.Zero, p.Entity.LocalPosition));
        // After 0.14 s the first part has left its place and the second has not; 0.25 s later all
        // three are under way. A change to the release interval has to keep within these two
        // windows.
        rig.Host.StepSeconds(0.14f);
        Assert.NotEqual(Vec3.Zero, parts[0].Entity.LocalPosition);
        Assert.Equal(Vec3.Zero, parts[1].Entity.LocalPosition);
        rig.Host.StepSeconds(0.25f);
        Assert.All(parts, p => Assert.NotEqual(Vec3.Zero, p.Entity.LocalPosition));

        // Back in the pool, its parts return to the boss for the next use.
        rig.World.Pool.Recycle(boss.Entity);
        Assert.All(parts, p => Assert.Equal(Vec3.Zero, p.Entity.LocalPosition));
    }

    [Fact]
    public void A_stationary_boss_releases_its_parts_one_by_one_also_when_reused()
    {
        var rig = new EnemyRig("8,1,false,1,10,2,14");
        var t = BossTemplate("B", 3, b => b.isMove = false);
        // The second round spawns from the same template after the first boss was recycled. The
        // count of 3 guards against parts being lost or added on reuse, and the zero positions
        // show that the earlier flight was undone.
        for (int use = 0; use < 2; use++)
        {
            var boss = rig.Spawn(t, new Vec3(4f, 5.5f, 0f), points: Circle).GetComponent<BossController>()!;
            var parts = boss.Parts(false);
            Assert.Equal(3, parts.Count);
            Assert.All(parts, p => Assert.Equal(Vec3.Zero, p.Entity.LocalPosition));
            rig.Host.StepSeconds(0.14f);
            Assert.NotEqual(Vec3.Zero, parts[0].Entity.LocalPosition);
            Assert.Equal(Vec3.Zero, parts[2].Entity.LocalPosition);
            rig.Host.StepSeconds(0.3f);
            Assert.All(parts, p => Assert.NotEqual(Vec3.Zero, p.Entity.LocalPosition));
            rig.World.Pool.Recycle(boss.Entity);
        }
    }

    /// <summary>
    /// The cases fit a rise of 100, a quarter of the 400 base, for each full ten levels: level 9
    /// still has 400, level 10 has 500, and level 35 counts three tens and has 700.
    /// </summary>
    [Theory]
    [InlineData(0, 400f)]
    [InlineData(9, 400f)]
    [InlineData(10, 500f)]
    [InlineData(35, 700f)]
    public void Starting_health_scales_with_the_template_health_also_on_a_reused_instance(int level, float expected)
    {
        Assert.Equal(expected, BossController.StartHealth(400f, 400f, level), 3);
        // Sixty copies of one wave line give the rig more entries than the highest level tested,
        // 35.
        var rig = new EnemyRig([.. Enumerable.Repeat("6,1,false,1,10,0,13", 60)]);
        var t = BossTemplate("B", 3, b => { b.isMove = false; b.maxHp = 400f; b.hp = 400f; });
        var boss = rig.Spawn(t, Vec3.Zero, points: Circle, level: level).GetComponent<BossController>()!;
        Assert.Equal(expected, boss.hp, 3);
        Assert.Equal(expected, boss._Hp, 3);
        // Overkill by 50 kills the boss and frees the instance for the next spawn. Its health must
        // be worked out from the template's 400 again; starting from the scaled 700 or from what
        // the hit left would give another number.
        boss.Parts(false)[0].HitEnemy(expected + 50f);
        var again = rig.Spawn(t, Vec3.Zero, points: Circle, level: level).GetComponent<BossController>()!;
        Assert.Same(boss, again);
        Assert.Equal(expected, again.hp, 3);
    }
}
