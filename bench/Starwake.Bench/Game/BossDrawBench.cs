using System.Diagnostics;
using System.Globalization;
using Starwake.Engine;

namespace Starwake.Bench.Game;

/// <summary>
/// `--draw-list --boss N`: the boss level of the game benchmark with N of the game's own bullets, timing the frame's
/// draw-list build (the Render phase, inside each step) beside the whole step, so its share of the real frame shows
/// without another run's noise. One line:
/// <c>boss-draw bullets=&lt;n&gt; build_median_ms=&lt;x&gt; build_mean_ms=&lt;y&gt; frame_median_ms=&lt;z&gt; share=&lt;s&gt;</c>.
/// </summary>
internal static class BossDrawBench
{
    public static int Run(int bullets, int frames)
    {
        var g = new BenchGame(seed: 18, workers: 0);
        g.StartClassic(level: 9);
        for (int i = 0; i < 60 * 30 && g.Boss is not { Entity.ActiveInHierarchy: true }; i++) { g.Pilot(steer: false); g.Host.Step(); }
        if (g.Boss == null) throw new InvalidOperationException("No boss at level 10.");
        g.AddEmitters();
        g.HoldBossLevel();
        g.TopUp(bullets);
        // The render phase holds only the draw-list build; these two bracket it.
        long buildStart = 0;
        double buildMs = 0;
        g.World.RegisterSystem(FramePhase.Render, () => buildStart = Stopwatch.GetTimestamp(), order: -1);
        g.World.RegisterSystem(FramePhase.Render, () => buildMs = Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds, order: 1);
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 180 || warm.Elapsed < TimeSpan.FromSeconds(3); i++) Frame(g, bullets);
        var build = new double[frames];
        var frame = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            frame[i] = Frame(g, bullets);
            build[i] = buildMs;
        }
        double share = build.Sum() / frame.Sum();
        double buildMean = build.Average();
        Array.Sort(build);
        Array.Sort(frame);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boss-draw bullets={bullets} build_median_ms={build[frames / 2]:0.000} build_mean_ms={buildMean:0.000} frame_median_ms={frame[frames / 2]:0.000} share={share:0.00}"));
        return 0;
    }

    private static double Frame(BenchGame g, int bullets)
    {
        g.HoldBossLevel();
        g.Pilot(steer: false);
        long t0 = Stopwatch.GetTimestamp();
        g.TopUp(bullets);
        g.Host.Step();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
