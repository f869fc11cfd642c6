/*
 * Checks the services around the frame loop: pooled entities, stored preferences, scene loading,
 * the dispatcher, random numbers and the engine's assembly references. The scene and dispatcher
 * tests queue work first and then step the world, since nothing queued takes effect until a frame
 * runs. The preference tests use real files in a temporary folder and open a second store on the
 * same path to see what reached the disk.
 */
using Starwake.Engine;
using Starwake.Engine.Scenes;
using Starwake.Engine.Storage;

namespace Starwake.Engine.Tests.Core;

public class PoolTests
{
    [Fact]
    public void Recycled_instance_is_reused_placed_and_reenabled()
    {
        var world = TestWorlds.New();
        var journal = new List<string>();
        var template = new EntityTemplate("coin", w =>
        {
            var e = new Entity(w, "coin");
            e.AddComponent(new Recorder { Journal = journal, Id = "coin" });
            return e;
        });
        var parent = world.CreateEntity("pool");
        var first = world.Pool.Spawn(template, new Vec3(1, 1, 0), parent);
        // A leftover rotation for the next spawn to clear; the check below expects 0 again, not
        // 45.
        first.EulerAngles = new Vec3(0, 0, 45);
        world.Pool.Recycle(first);
        Assert.False(first.ActiveSelf);
        var second = world.Pool.Spawn(template, new Vec3(2, 3, 0), parent);

        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(new Vec3(2, 3, 0), second.Position);
        Assert.Equal(0f, second.EulerAngles.Z);
        // One Awake but two OnEnable calls: reuse wakes an instance only the first time and
        // enables it on each spawn.
        Assert.Equal(1, journal.Count(j => j == "coin.Awake"));
        Assert.Equal(2, journal.Count(j => j == "coin.OnEnable"));
        // The only pooled instance is in use at this point, so the pool has to build another.
        var third = world.Pool.Spawn(template, Vec3.Zero, parent);
        Assert.NotSame(first, third);
    }
}

public class PrefStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own folder and
    /// cases cannot see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    [Fact]
    public void Values_survive_a_reload_with_their_types()
    {
        var path = Path.Combine(_dir, "prefs.json");
        var a = PrefStore.Open(path);
        a.SetInt("Mode", 1);
        a.SetFloat("Audio", 0.25f);

        // No save call comes between, so the setters themselves must have written the file, and
        // created its folder too.
        var b = PrefStore.Open(path);
        Assert.Equal(1, b.GetInt("Mode"));
        Assert.Equal(0.25f, b.GetFloat("Audio"));
        Assert.Equal(7, b.GetInt("Audio", 7)); // a float key read as an int gives the default
        Assert.Equal(5, b.GetInt("mode", 5)); // keys are case-sensitive
        // No temporary file may be left next to the store after a write.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Three ways to be unreadable: broken syntax, valid JSON with an array at the root, and the
    /// expected shape holding a string where an integer belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"Mode\":\"x\"}}")]
    public void Corrupt_file_is_moved_aside_logged_and_defaults_are_used(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, content);
        var log = new Log();
        var cap = new CaptureLogSink();
        log.AddSink(cap);

        var store = PrefStore.Open(path, log);

        Assert.Equal(3, store.GetInt("Mode", 3));
        Assert.True(File.Exists(path + ".corrupt"));
        // The bad content is kept unchanged under the new name, so nothing the user had is lost.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(".corrupt"));
        // The store stays usable after the failure: a new value goes to the usual path and reads
        // back.
        store.SetInt("Mode", 0);
        Assert.Equal(0, PrefStore.Open(path).GetInt("Mode", 3));
    }
}

public class SceneTests
{
    /// <summary>
    /// A lazy scene builder: one entity is made per pull, and each yield gives the fraction done,
    /// so n = 4 reports 0.25, 0.5, 0.75 and 1.
    /// </summary>
    private static IEnumerable<float> Steps(Scene scene, int n, List<string> journal, string name)
    {
        for (int i = 0; i < n; i++)
        {
            var e = scene.CreateEntity($"{name}{i}");
            e.AddComponent(new Recorder { Journal = journal, Id = $"{name}{i}" });
            yield return (i + 1) / (float)n;
        }
    }

    [Fact]
    public void Async_load_reports_point_nine_and_activates_only_when_allowed()
    {
        var world = TestWorlds.New();
        var journal = new List<string>();
        world.Scenes.Register(2, new SceneDefinition("game", (w, s) => Steps(s, 4, journal, "g")));
        var keep = world.CreateEntity("keeper");
        keep.MarkSurviveSceneChange();
        var old = world.CreateEntity("old");

        var op = world.Scenes.LoadSceneAsync(2);
        // Must be set before the first step, or the scene could go live as soon as it is built.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        // Eight frames are more than the four build steps need, so the last reading shows progress
        // held at 0.9 while activation is barred.
        for (int i = 0; i < 8; i++) { world.Step(0.02f); progress.Add(op.Progress); }

        Assert.Equal(0.9f, progress[^1]);
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second));
        // The build is spread over frames; the first one must not finish it.
        Assert.True(progress[0] < 0.9f);
        Assert.Empty(journal); // built but not live: no hooks yet
        Assert.False(op.IsDone);

        op.AllowSceneActivation = true;
        world.Step(0.02f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Contains("g0.Awake", journal);
        Assert.Same(keep, world.Find("keeper"));
        // The switch destroys what belonged to the old scene, while the marked keeper is still
        // found by name.
        Assert.True(old.IsDestroyed);
        Assert.Equal("game", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Immediate_load_switches_at_the_end_of_the_frame()
    {
        var world = TestWorlds.New();
        var journal = new List<string>();
        world.Scenes.Register(1, new SceneDefinition("loading", (w, s) => Steps(s, 2, journal, "l")));
        world.Scenes.LoadScene(1);
        Assert.Empty(journal);
        world.Step(0.02f);
        // The new scene's entities wake and enable within the frame that switches, but Start waits
        // for the next one.
        Assert.Equal(new[] { "l0.Awake", "l0.OnEnable", "l1.Awake", "l1.OnEnable" }, journal);
        world.Step(0.02f);
        Assert.Contains("l0.Start", journal);
    }
}

public class DispatcherAndRandomTests
{
    [Fact]
    public void A_post_from_another_thread_runs_on_the_next_frame_on_the_stepping_thread()
    {
        var world = TestWorlds.New();
        int stepping = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        int frameRan = -1;
        var t = new Thread(() => world.Dispatcher.Post(() => { ranOn = Environment.CurrentManagedThreadId; frameRan = world.Time.FrameCount; }));
        t.Start();
        // Joining makes sure the post is queued before the step; the -1 below then shows that the
        // posting thread did not run it itself.
        t.Join();
        Assert.Equal(-1, ranOn);
        world.Step(0.02f);
        Assert.Equal(stepping, ranOn);
        // Posts see the new frame's number, so the frame count goes up before the queue is
        // drained.
        Assert.Equal(1, frameRan);
    }

    [Fact]
    public void Posts_made_while_draining_wait_for_the_following_frame()
    {
        var world = TestWorlds.New();
        var order = new List<int>();
        // The inner post is made while the queue is draining and must wait, giving frames 1 and 2;
        // running it at once would give 1 and 1.
        world.Dispatcher.Post(() => { order.Add(world.Time.FrameCount); world.Dispatcher.Post(() => order.Add(world.Time.FrameCount)); });
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(new[] { 1, 2 }, order);
    }

    [Fact]
    public void Random_ranges_exclude_the_integer_top_include_float_ends_and_repeat_per_seed()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        // ToList fixes the draws. A lazy sequence would draw new numbers each time it was read,
        // and the comparison with b would fail.
        var ints = Enumerable.Range(0, 5000).Select(_ => a.Range(0, 3)).ToList();
        Assert.Equal(new[] { 0, 1, 2 }, ints.Distinct().Order());
        Assert.Equal(ints, Enumerable.Range(0, 5000).Select(_ => b.Range(0, 3)));
        // An empty integer range returns its lower bound and does not throw.
        Assert.Equal(5, a.Range(5, 5));
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(a.Range(-1f, 1f), -1f, 1f);
            Assert.True(a.InsideUnitCircle.Length <= 1f);
        }
        var maxed = new RandomSource(1);
        // The seed is fixed, so the result repeats on each run; it shows that the values come
        // close to the top of their range.
        Assert.True(Enumerable.Range(0, 100000).Select(_ => maxed.Value).Max() > 0.9999f);
    }
}

public class EngineDependencyTests
{
    [Fact]
    public void Engine_references_only_the_base_class_library()
    {
        // Reads the references recorded in the engine's own assembly, so a package used by engine
        // code shows up here by name.
        var refs = typeof(World).Assembly.GetReferencedAssemblies().Select(r => r.Name!).ToList();
        var foreign = refs.Where(n => !(n.StartsWith("System", StringComparison.Ordinal) || n == "netstandard" || n == "mscorlib")).ToList();
        Assert.Empty(foreign);
    }
}
