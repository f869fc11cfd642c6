/*
 * Draws the balance curve as three plots in one PNG: hits, seconds and bullets against level. Save
 * averages the rows per level through BalanceTable.Means and hands each measure to Series, which
 * draws the seed lines, the mean and the boss markers. The hits plot then gets the rolling mean
 * from BalanceCurve on top. Nothing is kept between calls.
 */
using ScottPlot;

namespace Starwake.Balance;

/// <summary>
/// The curve as a picture: hits, seconds and bullets on screen per Classic level, Freestyle's survival in the title;
/// boss levels marked, and the hits' rolling mean over the non-boss levels that the steady-rise check reads.
/// </summary>
public static class BalancePlot
{
    public static void Save(string path, IReadOnlyList<LevelStats> rows, IReadOnlyList<(int Seed, float Seconds)> freestyle, IReadOnlySet<int> bossLevels)
    {
        var means = BalanceTable.Means(rows).ToList();
        double[] levels = means.Select(m => (double)m.Level).ToArray();
        var multi = new Multiplot();
        multi.AddPlots(3);
        // Average, Min and Max throw on an empty list, so without Freestyle runs the title leaves
        // the survival part out.
        string survival = freestyle.Count == 0 ? "" :
            $" — Freestyle survival {freestyle.Average(f => f.Seconds):0} s (min {freestyle.Min(f => f.Seconds):0}, max {freestyle.Max(f => f.Seconds):0})";
        int seeds = rows.Select(r => r.Seed).Distinct().Count();
        Series(multi.GetPlot(0), levels, means.Select(m => m.Hits).ToArray(), "hits taken", Colors.OrangeRed,
            $"Classic with the dodging bot, mean of {seeds} seeds{survival}", rows, r => r.Hits, bossLevels);
        // Boss levels have no point here, so the line runs straight across them from one non-boss
        // level to the next.
        var rolling = new BalanceCurve(means.Select(m => (m.Level, m.Hits, m.FirstDeath)), bossLevels).Rolling();
        var trend = multi.GetPlot(0).Add.Scatter(rolling.Select(r => (double)r.Level).ToArray(), rolling.Select(r => r.Mean).ToArray());
        trend.Color = Colors.Black;
        trend.LineWidth = 2f;
        trend.MarkerSize = 0;
        trend.LegendText = $"rolling mean of {BalanceCurve.Window} non-boss levels";
        multi.GetPlot(0).ShowLegend(Alignment.UpperLeft);
        Series(multi.GetPlot(1), levels, means.Select(m => m.Seconds).ToArray(), "seconds", Colors.SteelBlue, null, rows, r => r.Seconds, bossLevels);
        Series(multi.GetPlot(2), levels, means.Select(m => m.Bullets).ToArray(), "most bullets on screen", Colors.MediumPurple, null, rows, r => r.MaxBullets, bossLevels);
        multi.GetPlot(2).XLabel("level");
        multi.SavePng(path, 1400, 1200);
    }

    /// <summary>
    /// The title doubles as a switch: only a plot given one names its mean line for the legend. The
    /// mean array must run parallel to levels.
    /// </summary>
    private static void Series(Plot plot, double[] levels, double[] mean, string label, Color color, string? title,
        IReadOnlyList<LevelStats> rows, Func<LevelStats, double> value, IReadOnlySet<int> bossLevels)
    {
        // Each seed faintly, the mean strong, boss levels marked.
        foreach (var seed in rows.GroupBy(r => r.Seed))
        {
            // Scatter joins points in the order given, so unsorted rows would draw a zigzag.
            var s = seed.OrderBy(r => r.Level).ToList();
            var line = plot.Add.Scatter(s.Select(r => (double)r.Level).ToArray(), s.Select(value).ToArray());
            line.Color = color.WithAlpha(0.18);
            line.MarkerSize = 0;
            line.LineWidth = 1;
        }
        var m = plot.Add.Scatter(levels, mean);
        m.Color = color;
        m.LineWidth = 2.5f;
        m.MarkerSize = 3;
        if (title != null) m.LegendText = "mean per level";
        foreach (int level in bossLevels)
        {
            var v = plot.Add.VerticalLine(level);
            v.Color = Colors.Gray.WithAlpha(0.35);
            v.LinePattern = LinePattern.Dashed;
        }
        plot.YLabel(label);
        if (title != null) plot.Title(title);
        // Levels 1-99 give an axis of 0 to 100, and levels 1-5 give 0 to 10. DefaultIfEmpty keeps
        // Max from throwing when there are no levels.
        plot.Axes.SetLimitsX(0, Math.Max(10, levels.DefaultIfEmpty(1).Max() + 1));
    }
}
