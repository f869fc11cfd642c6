using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Engine.Storage;
using Starwake.Game.Enemies;
using Starwake.Game.Waves;
using Path = Starwake.Game.Waves.Path;

namespace Starwake.Game.Tests.Enemies;

/// <summary>
/// A spawner whose wave table is given row by row, an "ObjectPool" entity, and templates for enemies, bosses and
/// drops. The spawner stays inactive (no routine): tests prepare its values and spawn directly.
/// </summary>
internal sealed class EnemyRig
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly Entity Parent;
    public readonly Entity ObjectPool;
    public readonly GenEnemy Spawner;
    public readonly GenEnemy Other;
    public readonly DataEnemy_Right Data;

    public EnemyRig(params string[] rows)
    {
        World = new World(new WorldOptions { Seed = 9, RethrowHookExceptions = true, Prefs = PrefStore.InMemory() });
        Host = new HeadlessHost(World, 1f / 50f);
        ObjectPool = World.CreateEntity("ObjectPool");
        ObjectPool.Tag = "ObjectPool";
        Parent = World.CreateEntity("Spawners");
        var path = Parent.AddComponent(new Path());
        Data = Parent.AddComponent(new DataEnemy_Right { assetName = "none" });
        var text = Game.Waves.Data.Header + "\n" + string.Join("\n", rows.Length == 0 ? ["2,1,false,1,4,0,-1"] : rows) + "\n";
        Data.Fill(Game.Waves.Data.Parse(text));
        Spawner = AddSpawner("GenEnemyRight", new Vec3(4f, 5.5f, 0f), path);
        Other = AddSpawner("GenEnemyLeft", new Vec3(-4f, 5.5f, 0f), path);
        Host.Step();
    }

    private GenEnemy AddSpawner(string name, Vec3 at, Path path)
    {
        var e = World.CreateEntity(name, Parent);
        e.LocalPosition = at;
        var g = e.AddComponent(new GenEnemy { data = Data, path = path });
        // Keep the spawner active (enemies look it up as their ancestor) without its routine.
        g.CancelInvoke();
        return g;
    }

    /// <summary>Spawns <paramref name="template"/> under <paramref name="spawner"/> (the right one by default) with the given prepared values.</summary>
    public Entity Spawn(EntityTemplate template, Vec3 at, float speedMove = 2f, IEnumerable<Vec3>? points = null, bool isQueue = false,
        int index = 0, int level = 0, GenEnemy? spawner = null)
    {
        var g = spawner ?? Spawner;
        g.level = level;
        g.speedMove = speedMove;
        g.isQueue = isQueue;
        g.index = index;
        g.listPath.Clear();
        if (points != null) g.listPath.AddRange(points);
        var e = World.Pool.Spawn(template, at, g.Entity);
        g.CancelInvoke();
        return e;
    }

    public static EntityTemplate Enemy(string name, Action<EnemyController> set, Action<Entity>? more = null) => new(name, w =>
    {
        var e = new Entity(w, name) { Tag = "Enemy" };
        var body = new Entity(w, "Body");
        body.SetParent(e, false);
        body.AddComponent(new SpriteRenderer { SpriteId = "template_look" });
        e.AddComponent(new CircleCollider2D { Radius = 0.3f });
        more?.Invoke(e);
        var c = new EnemyController();
        set(c);
        e.AddComponent(c);
        return e;
    });

    /// <summary>A drop: a counter of activations and a rigid body (no gravity, so the push shows in the velocity).</summary>
    public static EntityTemplate Drop(string name, int? itemId = null) => new(name, w =>
    {
        var e = new Entity(w, name);
        e.AddComponent(new SpriteRenderer { SpriteId = "drop" });
        e.AddComponent(new Rigidbody2D { GravityScale = 0f });
        if (itemId != null) e.AddComponent(new Game.Arena.Items.Item { id = itemId.Value, coin = ["c0", "c1", "c2"] });
        return e;
    });

    public List<Entity> Live(string name) => World.FindComponents<SpriteRenderer>().Select(s => s.Entity).Where(e => e.Name == name).ToList();
}
