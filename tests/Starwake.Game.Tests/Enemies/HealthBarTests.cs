/*
 * Checks two separate health bars. HealthEnemy sits on the fill image, looks for a boss below the
 * spawners entity, moves its parent holder to that boss and sets the fill to the share of health
 * left. EnemyHealth instead owns a child named Bar and is worn down by repeated giveDamage calls
 * until it explodes.
 */
using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;
using Starwake.Game.Enemies;

namespace Starwake.Game.Tests.Enemies;

public sealed class HealthBarTests
{
    /// <summary>
    /// The GenEnemyLeft child has to exist before AddBoss runs, since the boss is hung under the
    /// first child of the spawners entity.
    /// </summary>
    private static (World World, HeadlessHost Host, Entity Holder, Image Fill, Entity Spawners) Bar()
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true });
        var host = new HeadlessHost(world, 1f / 60f);
        var spawners = world.CreateEntity("Spawners");
        world.CreateEntity("GenEnemyLeft", spawners);
        var holder = world.CreateEntity("BarHolder");
        var fillEntity = world.CreateEntity("Fill", holder);
        var fill = fillEntity.AddComponent(new Image());
        fillEntity.AddComponent(new HealthEnemy { genEnemy = spawners });
        return (world, host, holder, fill, spawners);
    }

    /// <summary>
    /// hp is the health left and full the amount it is measured against. isMove is off so that the
    /// boss stays at the given position.
    /// </summary>
    private static BossController AddBoss(Entity parent, Vec3 at, float hp, float full, string? tag = null)
    {
        var e = parent.World.CreateEntity("Boss", parent.Children[0]);
        if (tag != null) e.Tag = tag;
        e.Position = at;
        var b = e.AddComponent(new BossController { isMove = false });
        b.hp = hp;
        b._Hp = full;
        return b;
    }

    [Fact]
    public void It_follows_the_boss_and_fills_with_its_health_share()
    {
        var (world, host, holder, fill, spawners) = Bar();
        AddBoss(spawners, new Vec3(1f, 3f, 0f), 250f, 1000f);
        host.Step();
        // The holder sits half a unit above the boss, 3 + 0.5, and the fill is 250 / 1000.
        Assert.Equal(new Vec3(1f, 3.5f, 0f), holder.Position);
        Assert.Equal(0.25f, fill.FillAmount, 4);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("Boss2", true)]
    [InlineData("Boss8", true)]
    public void It_hides_with_no_boss_or_a_tagged_one(string? tag, bool withBoss)
    {
        var (world, host, holder, fill, spawners) = Bar();
        if (withBoss) AddBoss(spawners, new Vec3(1f, 3f, 0f), 250f, 1000f, tag);
        // A partly empty fill is set first, so the 1 checked below proves that hiding resets it.
        fill.FillAmount = 0.3f;
        host.Step();
        var far = Camera.Of(world).WorldToScreen(new Vec3(1000f, 1000f, 0f));
        Assert.Equal(far.X, holder.Position.X, 2);
        Assert.Equal(far.Y, holder.Position.Y, 2);
        Assert.Equal(1f, fill.FillAmount);
    }

    /// <summary>
    /// giveDamage takes damage per second: 25 a second empties 50 health in 2 s, about 0.5 for each
    /// of some 100 frames.
    /// </summary>
    [Fact]
    public void Damage_over_time_empties_the_bar_then_explodes_and_refills()
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true });
        var host = new HeadlessHost(world, 1f / 50f);
        var boom = new EntityTemplate("Boom", w => new Entity(w, "Boom"));
        var e = world.CreateEntity("Rock");
        var bar = world.CreateEntity("Bar", e);
        var health = e.AddComponent(new EnemyHealth { Health = 50f, explosionFabs = boom });
        host.Step();
        int frames = 0;
        // The frame cap ends the loop if the rock does not explode, and the range check below then
        // fails.
        while (e.ActiveSelf && frames < 1000)
        {
            host.Step();
            if (e.ActiveSelf) health.giveDamage(25f);
            frames++;
        }
        Assert.InRange(frames, 99, 102); // 2 s at 50 frames a second
        Assert.NotNull(world.Find("Boom"));
        Assert.Equal(1f, bar.LocalScale.X);
    }
}
