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
        var g = BenchGame.AtBossLevel(bullets, workers: 0);
        // The render phase holds only the draw-list build; these two bracket it.
        long buildStart = 0;
        double buildMs = 0;
        g.World.RegisterSystem(FramePhase.Render, () => buildStart = Stopwatch.GetTimestamp(), order: -1);
        g.World.RegisterSystem(FramePhase.Render, () => buildMs = Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds, order: 1);
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 180 || warm.Elapsed < TimeSpan.FromSeconds(3); i++) g.BossFrame(bullets);
        var build = new double[frames];
        var frame = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            frame[i] = g.BossFrame(bullets);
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
}
