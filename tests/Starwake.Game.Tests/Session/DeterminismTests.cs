using System.Text.RegularExpressions;
using Starwake.Engine;
using Starwake.Engine.Particles;
using Starwake.Game.Flow;
using Starwake.Game.Session;
using Starwake.Game.Tests.Soak;

namespace Starwake.Game.Tests.Session;

/// <summary>
/// Same seed and same input per tick give the same run, tick for tick: the ground replays and verified scores stand on.
/// </summary>
public sealed partial class DeterminismTests
{
    private const int Ticks = 1800; // 30 s of play at 60 ticks a second

    /// <summary>The player's hand: down after a moment, then sweeping the field, lifted and pressed again now and then.</summary>
    private static void Hand(SoakGame g, int tick)
    {
        if (tick < 20) return;
        var at = new Vec2(540f + 380f * MathF.Sin(tick * 0.031f), 420f + 160f * MathF.Sin(tick * 0.017f));
        int phase = tick % 400;
        if (phase == 0) g.Host.PointerPress(at);
        else if (phase == 380) g.Host.PointerRelease();
        else if (phase < 380) g.Host.PointerMove(at);
    }

    private static List<ulong> Play(SoakGame g, int mode, int ticks = Ticks, Action<int>? eachTick = null)
    {
        if (mode == GameMode.Classic) g.Ui.PressedButtonClassic();
        else g.Ui.PressedButtonFreestyle();
        var hashes = new List<ulong>(ticks);
        for (int t = 0; t < ticks; t++)
        {
            Hand(g, t);
            eachTick?.Invoke(t);
            g.Frame(steer: false, revive: true);
            hashes.Add(RunStateHash.Of(g.World));
        }
        return hashes;
    }

    [Theory]
    [InlineData(GameMode.Classic, 21)]
    [InlineData(GameMode.Freestyle, 5)]
    public void Same_seed_and_input_give_the_same_state_hash_at_every_tick(int mode, int seed)
    {
        var first = Play(new SoakGame(seed), mode);
        var again = Play(new SoakGame(seed), mode);
        Assert.Equal(first.Count, again.Count);
        Assert.Equal(-1, FirstDifference(first, again));

        // Two worlds in one process, stepped tick by tick in turn, each give the run it gives alone.
        var a = new SoakGame(seed);
        var b = new SoakGame(seed + 1);
        if (mode == GameMode.Classic) { a.Ui.PressedButtonClassic(); b.Ui.PressedButtonClassic(); }
        else { a.Ui.PressedButtonFreestyle(); b.Ui.PressedButtonFreestyle(); }
        var beside = new List<ulong>(Ticks);
        for (int t = 0; t < Ticks; t++)
        {
            Hand(a, t);
            Hand(b, t);
            a.Frame(steer: false, revive: true);
            b.Frame(steer: false, revive: true);
            beside.Add(RunStateHash.Of(a.World));
        }
        Assert.Equal(-1, FirstDifference(first, beside));

        // The hash does see the run: another seed plays differently.
        Assert.NotEqual(-1, FirstDifference(first, Play(new SoakGame(seed + 1), mode)));
    }

    [Fact]
    public void Effects_do_not_steer_the_run()
    {
        var plain = Play(new SoakGame(21), GameMode.Classic);
        // The same run with the effects drawn differently: extra particles at the start and the effects stream pushed
        // along every few ticks, so every particle's size, speed and lifetime (and so when impact flashes go back to
        // their pool) differs from the plain run.
        var busy = new SoakGame(21);
        foreach (var ps in busy.World.FindComponents<ParticleSystem>(includeInactive: true)) ps.Emit(3);
        var hashes = Play(busy, GameMode.Classic, eachTick: t =>
        {
            for (int i = 0; i < 1 + t % 5; i++) busy.World.EffectsRandom.NextUInt();
        });
        Assert.Equal(-1, FirstDifference(plain, hashes));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_over_opens_a_fixed_time_after_the_death_with_or_without_its_particles(bool particlesOff)
    {
        var g = new SoakGame(21);
        g.Ui.PressedButtonClassic();
        g.Play(4f);
        Assert.True(g.Ship.Entity.ActiveSelf);
        g.Ship.OnHit(1000f);
        int died = g.World.Time.FrameCount;
        if (particlesOff)
            foreach (var ps in g.World.FindComponents<ParticleSystem>())
                if (ps.Entity.GetComponentInParent<Starwake.Game.Arena.Effects.ExplosionPlayer>() != null) { ps.Stop(); ps.Clear(); }
        Assert.True(g.PlayUntil(() => SoakGame.Shown(g.Ui.gameOverPanel), 5f));
        // 1.5 s at 60 ticks a second, counted from the tick after the death.
        Assert.InRange(g.World.Time.FrameCount - died, 90, 92);
    }

    private static int FirstDifference(List<ulong> a, List<ulong> b)
    {
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++) if (a[i] != b[i]) return i;
        return a.Count == b.Count ? -1 : Math.Min(a.Count, b.Count);
    }

    // What the simulation may never read: the wall clock, unseeded random sources, fresh identifiers.
    [GeneratedRegex(@"\bDateTime(Offset)?\.(Now|UtcNow|Today)\b|\bStopwatch\b|\bEnvironment\.TickCount(64)?\b|\bnew\s+(System\.)?Random\s*\(|\bRandom\.Shared\b|\bGuid\.NewGuid\b|\bRandomNumberGenerator\b")]
    private static partial Regex Forbidden();

    [Fact]
    public void Nothing_in_the_engine_or_the_game_reads_the_wall_clock_or_an_unseeded_random_source()
    {
        var root = RepoRoot();
        var offenders = new List<string>();
        int scanned = 0;
        foreach (var project in new[] { "src/Starwake.Engine", "src/Starwake.Game" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (rel.Contains("/obj/", StringComparison.Ordinal) || rel.Contains("/bin/", StringComparison.Ordinal)) continue;
                // Network services run off the simulation; what they bring back reaches a run only as a recorded event.
                if (rel.StartsWith("src/Starwake.Game/Services/", StringComparison.Ordinal)) continue;
                scanned++;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                {
                    var code = lines[i].TrimStart();
                    if (code.StartsWith("//", StringComparison.Ordinal)) continue;
                    if (Forbidden().IsMatch(code)) offenders.Add($"{rel}:{i + 1}: {code}");
                }
            }
        }
        Assert.True(scanned > 100, $"only {scanned} source files found under {root}");
        Assert.Empty(offenders);
    }

    [Theory]
    [InlineData("var t = DateTime.UtcNow;")]
    [InlineData("var r = new Random(); ")]
    [InlineData("int n = Random.Shared.Next();")]
    [InlineData("long t = Environment.TickCount64;")]
    [InlineData("var sw = Stopwatch.StartNew();")]
    [InlineData("var id = Guid.NewGuid();")]
    public void The_scan_knows_each_forbidden_source(string line) => Assert.Matches(Forbidden(), line);

    [Theory]
    [InlineData("World.Random.Range(0, 3)")]
    [InlineData("var r = new RandomSource(seed);")]
    [InlineData("float t = Time.Now;")]
    public void The_scan_lets_the_world_sources_through(string line) => Assert.DoesNotMatch(Forbidden(), line);

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Starwake.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
