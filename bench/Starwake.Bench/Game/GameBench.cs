using System.Diagnostics;
using System.Globalization;

namespace Starwake.Bench.Game;

/// <summary>
/// `--game`: frames of the real game scene, one line per case:
/// <c>game &lt;case&gt; bullets=&lt;n&gt; mean_ms=&lt;x&gt; p99_ms=&lt;y&gt; bytes_per_frame=&lt;b&gt;</c>.
/// <list type="bullet">
/// <item><c>boss</c>: the first boss level with n of the game's own enemy orbs and needles in the air (1,000 to
/// 100,000), the ship shielded and the boss kept alive so the level holds; the top-up firing counts as the frame's work.</item>
/// <item><c>classic</c>: Classic from level 1 played by the steering bot; n is the mean number of flying bullets.</item>
/// <item><c>freestyle</c>: Freestyle after five minutes of play by the bot; n as for classic.</item>
/// </list>
/// A frame is one <c>World.Step</c> at 60 frames a second (physics steps, routines, draw list). The bot's steering
/// runs between frames and is neither timed nor counted. Bytes are every thread's allocations over the measured
/// frames, divided by the frames. Each case warms up for at least three seconds of wall time first in a throwaway
/// run, so the measured run keeps a fixed warm-up in game time and every run measures the same frames (the boss
/// case's is 16 s, past its bullets' release time, so the pools have grown to what the flow needs).
/// Options: <c>--sizes 1000,10000</c> (boss bullet counts), <c>--cases boss,classic</c>, <c>--frames N</c> (boss
/// frames measured, default 300), <c>--freestyle-warmup S</c> (seconds, default 300), <c>--threads N</c> (worker
/// threads beside the stepping thread; 0: one thread).
/// </summary>
internal static class GameBench
{
    // Every case warms up for at least this long, so the measured frames run fully compiled code.
    private static readonly TimeSpan MinWarmup = TimeSpan.FromSeconds(3);

    // The boss case also plays one release time of its bullets (15 s) and a second more first: from then on the
    // pools hold what the flow needs, and every bullet fired is one that came back.
    private const int BossWarmupFrames = 60 * 16;

    public static int Run(string[] args)
    {
        int[] sizes = Option(args, "--sizes")?.Split(',').Select(int.Parse).ToArray() ?? [1_000, 10_000, 50_000, 100_000];
        string[] cases = Option(args, "--cases")?.Split(',') ?? ["boss", "classic", "freestyle"];
        int bossFrames = int.Parse(Option(args, "--frames") ?? "300", CultureInfo.InvariantCulture);
        s_workers = Option(args, "--threads") is { } t ? int.Parse(t, CultureInfo.InvariantCulture) : null;
        float freestyleWarmup = float.Parse(Option(args, "--freestyle-warmup") ?? "300", CultureInfo.InvariantCulture);
        foreach (var c in cases)
        {
            switch (c)
            {
                case "boss":
                    foreach (int n in sizes) Boss(n, bossFrames);
                    break;
                case "classic":
                    Play("classic", g => g.StartClassic(), warmupSeconds: 10f, frames: 60 * 60);
                    break;
                case "freestyle":
                    Play("freestyle", g => g.StartFreestyle(), warmupSeconds: freestyleWarmup, frames: 60 * 60);
                    break;
                default:
                    Console.Error.WriteLine($"unknown case '{c}' (boss, classic, freestyle)");
                    return 2;
            }
        }
        return 0;
    }

    private static int? s_workers;

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static void Boss(int bullets, int frames)
    {
        // A throwaway level first for the wall-clock warm-up, so the measured level plays a fixed number of frames
        // before measuring and every run measures the same frames of the game.
        {
            var cold = BenchGame.AtBossLevel(bullets, s_workers);
            var warm = Stopwatch.StartNew();
            for (int i = 0; i < BossWarmupFrames || warm.Elapsed < MinWarmup; i++) cold.BossFrame(bullets);
        }
        GC.Collect();
        var g = BenchGame.AtBossLevel(bullets, s_workers);
        for (int i = 0; i < BossWarmupFrames; i++) g.BossFrame(bullets);
        var times = new double[frames];
        long flying = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes0 = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            times[i] = g.BossFrame(bullets);
            flying += g.Flying;
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes0;
        Report("boss", bullets, times, bytes);
        Console.Error.WriteLine($"  (boss {bullets}: mean flying {flying / frames}, colliders {Starwake.Engine.Physics.Physics2D.Of(g.World).ColliderCount})");
    }

    private static void Play(string name, Action<BenchGame> start, float warmupSeconds, int frames)
    {
        // A throwaway run first, so the measured run (same seed, same play) runs compiled code from its first frame.
        var wall = Stopwatch.StartNew();
        var cold = new BenchGame(seed: 21, s_workers);
        start(cold);
        while (wall.Elapsed < MinWarmup) { cold.Pilot(steer: true); cold.Host.Step(); }

        var g = new BenchGame(seed: 21, s_workers);
        start(g);
        int warm = (int)(warmupSeconds * 60f);
        for (int i = 0; i < warm; i++) { g.Pilot(steer: true); g.Host.Step(); }
        var times = new double[frames];
        long flying = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            g.Pilot(steer: true);
            long b0 = GC.GetTotalAllocatedBytes(precise: true);
            long t0 = Stopwatch.GetTimestamp();
            g.Host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetTotalAllocatedBytes(precise: true) - b0;
            flying += g.Flying;
        }
        Report(name, (int)(flying / frames), times, bytes);
        Console.Error.WriteLine($"  ({name}: level {g.Left.level + 1}, game time {g.World.Time.Now:0} s, enemies {g.World.FindComponents<Starwake.Game.Enemies.EnemyController>().Count}, colliders {Starwake.Engine.Physics.Physics2D.Of(g.World).ColliderCount}, ship {(g.Ship.Entity.ActiveSelf ? "up" : "down")})");
    }

    private static void Report(string name, int bullets, double[] times, long bytes)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double mean = times.Average();
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        long perFrame = (bytes + times.Length / 2) / times.Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game {name} bullets={bullets} mean_ms={mean:0.000} p99_ms={p99:0.000} bytes_per_frame={perFrame}"));
    }
}
