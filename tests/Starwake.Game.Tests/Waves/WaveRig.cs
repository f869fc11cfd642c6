using System.Globalization;
using System.Text;
using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Game.Composition;
using Starwake.Game.Enemies;
using Starwake.Game.Flow;
using Starwake.Game.Waves;
using Path = Starwake.Game.Waves.Path;

namespace Starwake.Game.Tests.Waves;

/// <summary>
/// The game's wave installation (two spawners under one parent, paths, both tables) on a wave table text, the run
/// state and probe enemy templates that record what each spawned enemy read from its spawner. The first frame has run; the spawners are inactive.
/// </summary>
internal sealed class WaveRig
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly CaptureLogSink Log = new();
    public readonly Manager Manager;
    public readonly Entity Parent;
    public readonly GenEnemy Left;
    public readonly GenEnemy Right;
    public readonly Path Path;
    public readonly List<Probe.Record> Spawns = new();
    public readonly EntityTemplate[] Probes;

    public WaveRig(string table, int mode = 0, int probeCount = 14, float probeLife = 0.5f)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt("Mode", mode);
        World = new World(new WorldOptions { Seed = 3, RethrowHookExceptions = true, Prefs = prefs });
        World.Log.AddSink(Log);
        World.Assets.Register("data", table);
        Host = new HeadlessHost(World, 1f / 50f);
        Manager = World.CreateEntity("Manager").AddComponent(new Manager());
        Parent = World.CreateEntity("Spawners");
        Probes = new EntityTemplate[probeCount];
        for (int i = 0; i < probeCount; i++)
        {
            int id = i;
            Probes[i] = new EntityTemplate("Probe" + i, w =>
            {
                var e = new Entity(w, "Probe" + id);
                e.AddComponent(new Probe { Id = id, Sink = Spawns, Life = probeLife });
                e.AddComponent(new EnemyController { canMove = false, typePath = TypePath.none });
                return e;
            });
        }
        var left = World.CreateEntity("GenEnemyLeft", Parent);
        left.Tag = "GenEnemy";
        left.SetActive(false);
        var right = World.CreateEntity("GenEnemyRight", Parent);
        right.SetActive(false);
        // The game's own wave installation, with probes for every enemy.
        var waves = WaveContent.Install(Parent, left, right, Probes, Probes);
        Path = waves.Path;
        Left = waves.Left;
        Right = waves.Right;
        Host.Step();
    }

    public void Activate()
    {
        Right.Entity.SetActive(true);
        Left.Entity.SetActive(true);
    }

    /// <summary>A table text: header plus rows; <paramref name="rows"/> rows are repeated to fill <paramref name="total"/>.</summary>
    public static string Table(int total, Func<int, string> row)
    {
        var sb = new StringBuilder(Data.Header).Append('\n');
        for (int i = 0; i < total; i++) sb.Append(row(i)).Append('\n');
        return sb.ToString();
    }

    /// <summary>A 200-row table whose right level k is <paramref name="right"/>(k) and left level k <paramref name="left"/>(k).</summary>
    public static string Sides(Func<int, string> right, Func<int, string> left) => Table(200, i =>
        i < 50 ? right(i) : i < 100 ? left(i - 50) : i < 150 ? right(i - 50) : left(i - 100));

    public static string F(float f) => f.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Records what the spawner prepared when it is activated, then leaves the field after <see cref="Life"/> s.</summary>
internal sealed class Probe : Component
{
    public sealed record Record(int Template, string Side, int Level, int Index, Vec3 Position, Vec3[] Points, float SpeedMove, float Time);

    public int Id;
    public List<Record> Sink = new();
    public float Life = 0.5f;

    public override void OnEnable()
    {
        var g = Entity.GetComponentInParent<GenEnemy>()!;
        Sink.Add(new Record(Id, g.Entity.Name, g.level, g.index, Entity.Position, [.. g.listPath], g.speedMove, World.Time.Now));
        g.ClearListPath();
        Invoke(nameof(Leave), Life);
    }

    public void Leave() => World.Pool.Recycle(Entity);
}
