/*
 * Boots the real game scene headless and plays it frame by frame for the long soak runs. Play and
 * PlayUntil repeat Frame, which lets the bot steer, steps the host, counts deaths and on every
 * tenth frame has Sample update the peaks and look for stray enemies and bullets. Findings are
 * collected in Faults and hook exceptions in the log instead of stopping the run, so a caller must
 * check Faults and ErrorLines at the end.
 */
using System.Diagnostics;
using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Enemies;
using Starwake.Game.Flow;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Session;
using Starwake.Game.Tests.Waves;
using Starwake.Game.Waves;

namespace Starwake.Game.Tests.Soak;

/// <summary>The real game scene booted headless with hook exceptions logged, played by a steering bot, with counters.</summary>
internal sealed class SoakGame
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly CaptureLogSink Log = new();
    public readonly Stopwatch Wall = Stopwatch.StartNew();
    /// <summary>
    /// Frame counts only deaths that happen during its own step; a caller that kills the ship
    /// between frames adds them itself.
    /// </summary>
    public int Deaths;
    public int MaxEnemies, MaxBullets, MaxFlying, MaxEntities, MaxItems;
    public readonly List<string> Faults = new();
    private readonly SteeringBot _bot = new();
    /// <summary>
    /// Game time at which each enemy now outside the field was first sampled there.
    /// </summary>
    private readonly Dictionary<Entity, float> _offSince = new();
    private int _frame;

    public SoakGame(int seed = 21, PrefStore? prefs = null)
    {
        World = new World(new WorldOptions
        {
            Seed = seed, RethrowHookExceptions = false, Prefs = prefs ?? PrefStore.InMemory(),
            ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "Content")
        });
        // Attached before the scene is registered and booted, so messages logged during start-up
        // are captured too.
        World.Log.AddSink(Log);
        new GameScenes().Register(World);
        Host = GameScenes.BootHeadless(World);
    }

    public UIManager Ui => GameSession.Of(World).Screens!;
    public PlaneController Ship => (PlaneController)Ui.player!;
    public GenEnemy Left => (GenEnemy)Ui.genEnemy_Left!;
    public GenEnemy Right => (GenEnemy)Ui.genEnemy_Right!;
    /// <summary>
    /// Null counts as hidden, and so does an entity whose parent is switched off.
    /// </summary>
    public static bool Shown(Entity? e) => e is { ActiveInHierarchy: true };

    /// <summary>
    /// Counts inactive entities as well, since the walk never looks at the active state.
    /// </summary>
    public int EntityCount()
    {
        int n = 0;
        void Walk(Entity e) { n++; foreach (var c in e.Children) Walk(c); }
        foreach (var r in World.Scenes.LiveRoots()) Walk(r);
        return n;
    }

    /// <summary>Steps one frame with the bot; <paramref name="revive"/> brings the ship back from the game-over screen.</summary>
    public void Frame(bool steer = true, bool revive = false)
    {
        bool wasAlive = Ship.Entity.ActiveSelf;
        if (steer) Steer();
        Host.Step();
        _frame++;
        // The health test tells a death from the ship being switched off for another reason, such
        // as a return to the menu.
        if (wasAlive && !Ship.Entity.ActiveSelf && Ship.preHP <= 0f) Deaths++;
        if (revive && Shown(Ui.gameOverPanel)) Ship.HoiSinh(true);
        if (_frame % 10 == 0) Sample();
    }

    public void Play(float seconds, Func<bool>? until = null, bool revive = false)
    {
        // Assumes 60 frames per second. The condition is tested before each frame, so one that
        // already holds plays none.
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames && !(until?.Invoke() ?? false); i++) Frame(revive: revive);
    }

    public bool PlayUntil(Func<bool> until, float maxSeconds, bool revive = false)
    {
        // The condition is asked once more after the run, so one met on the very last frame still
        // counts.
        Play(maxSeconds, until, revive);
        return until();
    }

    private void Sample()
    {
        var enemies = World.FindComponents<EnemyController>();
        MaxEnemies = Math.Max(MaxEnemies, enemies.Count);
        var bullets = World.FindAllWithTag("EnemyBullet");
        MaxBullets = Math.Max(MaxBullets, bullets.Count);
        MaxFlying = Math.Max(MaxFlying, ShotPatternKit.FlyingBulletCount(World));
        MaxItems = Math.Max(MaxItems, World.FindAllWithTag("Item").Count);
        // Counting walks the whole scene, so it is done every 300 frames; this must stay a
        // multiple of the sampling interval of ten.
        if (_frame % 300 == 0) MaxEntities = Math.Max(MaxEntities, EntityCount());
        float now = World.Time.Now;
        // Holds only the enemies outside the field in this sample, not all those found.
        var seen = new HashSet<Entity>();
        foreach (var e in enemies)
        {
            var p = e.Entity.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) Fault($"NaN enemy {e.Entity.Name} at {now:0.0}");
            bool off = MathF.Abs(p.X) > 4f || p.Y > 9f || p.Y < -7f;
            if (!off) { _offSince.Remove(e.Entity); continue; }
            seen.Add(e.Entity);
            // An enemy first sampled outside at 100 s is reported by the first sample later than
            // 130 s. The huge time stored then makes the difference negative, so it is reported
            // once per absence.
            if (!_offSince.TryGetValue(e.Entity, out var since)) _offSince[e.Entity] = now;
            else if (now - since > 30f) { Fault($"enemy {e.Entity.Name} off-screen at {p} since {since:0} (now {now:0}, level {Left.level + 1})"); _offSince[e.Entity] = float.MaxValue / 2; }
        }
        // Forgets enemies that are back or no longer found, so a reused entity starts with a fresh
        // time. The keys are copied before any are removed.
        foreach (var k in _offSince.Keys.Where(k => !seen.Contains(k)).ToList()) _offSince.Remove(k);
        foreach (var b in bullets)
        {
            var p = b.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) Fault($"NaN bullet {b.Name} at {now:0.0}");
            else if (MathF.Abs(p.X) > 30f || MathF.Abs(p.Y) > 30f) Fault($"bullet {b.Name} far away at {p}");
        }
    }

    public void Fault(string s)
    {
        // Repeats are dropped by exact text, so messages with changing positions or times each
        // take a place until the cap of 200.
        if (Faults.Count < 200 && !Faults.Contains(s)) Faults.Add(s);
    }

    /// <summary>Errors and anything that mentions an exception (hook exceptions are logged, not thrown, here).</summary>
    public IEnumerable<string> ErrorLines() => Log.Entries
        .Where(e => e.Level == LogLevel.Error || e.Message.Contains("Exception", StringComparison.Ordinal))
        .Select(e => e.Level + ": " + e.Message);

    /// <summary>Managed heap in use after full, compacting collections: the level a run settles at, without garbage.</summary>
    public static long SettledMemory()
    {
        // The second collection frees what the finalizers run in between have released.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>
    /// Unlike ErrorLines, this takes in warnings too.
    /// </summary>
    public IEnumerable<string> BadLines() => Log.Entries
        .Where(e => e.Level != LogLevel.Info || e.Message.Contains("Exception", StringComparison.Ordinal))
        .Select(e => e.Level + ": " + e.Message);

    /// <summary>
    /// Forces a collection and walks the scene, so it suits the end of a run and not each frame.
    /// </summary>
    public string Summary(string name) =>
        $"[{name}] game {World.Time.Now:0} s, wall {Wall.Elapsed.TotalSeconds:0.0} s, frames {_frame}, deaths {Deaths}, coins {Ship.coin}, " +
        $"level {Left.level + 1}/{Right.level + 1}, max enemies {MaxEnemies}, max bullets {MaxBullets}, max flying {MaxFlying}, " +
        $"max items {MaxItems}, max entities {MaxEntities}, now entities {EntityCount()}, " +
        $"bad log lines {BadLines().Count()}, faults {Faults.Count}, mem {GC.GetTotalMemory(true) / 1024 / 1024} MB";

    private void Steer() => _bot.Steer(World, Ship.Entity);
}
