/*
 * Turns the bot's results into a CSV file and a text summary. Write sorts the rows, formats each
 * with Row and adds the Freestyle results as a second table, while Parse reads one Classic row
 * back. Means folds the seeds into one entry per level, which Summary prints in part and passes
 * whole to BalanceCurve for its checks.
 */
using System.Globalization;
using System.Text;

namespace Starwake.Balance;

/// <summary>The balance table: one CSV row per seed and level, Freestyle's survival after the Classic rows.</summary>
public static class BalanceTable
{
    /// <summary>
    /// The column order is shared by Row and Parse, so a change here has to be made in both.
    /// </summary>
    public const string Header = "seed,level,hits,seconds,max_bullets,deaths,first_death_s";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// A ship that survived has NaN as its first death, written as an empty last field:
    /// "1000,1,2,30.50,40,0,". The invariant culture keeps a decimal comma from splitting a field.
    /// </summary>
    public static string Row(LevelStats r) => string.Create(Inv,
        $"{r.Seed},{r.Level},{r.Hits},{r.Seconds:0.00},{r.MaxBullets},{r.Deaths},{(float.IsNaN(r.FirstDeath) ? "" : r.FirstDeath.ToString("0.00", Inv))}");

    /// <summary>
    /// Takes Classic data rows only. The blank line and the two-field Freestyle rows fail the
    /// count, and the header passes it but fails in int.Parse.
    /// </summary>
    public static LevelStats Parse(string line)
    {
        var f = line.Split(',');
        if (f.Length != 7) throw new FormatException($"balance row needs 7 fields: {line}");
        return new LevelStats(int.Parse(f[0], Inv), int.Parse(f[1], Inv), int.Parse(f[2], Inv), float.Parse(f[3], Inv),
            int.Parse(f[4], Inv), int.Parse(f[5], Inv), f[6].Length == 0 ? float.NaN : float.Parse(f[6], Inv));
    }

    public static void Write(string path, IReadOnlyList<LevelStats> rows, IReadOnlyList<(int Seed, float Seconds)> freestyle)
    {
        var sb = new StringBuilder();
        sb.AppendLine(Header);
        // Sorting makes the file independent of the order in which the rows arrive.
        foreach (var r in rows.OrderBy(r => r.Seed).ThenBy(r => r.Level)) sb.AppendLine(Row(r));
        sb.AppendLine();
        sb.AppendLine("seed,freestyle_seconds");
        foreach (var (seed, s) in freestyle.OrderBy(f => f.Seed)) sb.AppendLine(string.Create(Inv, $"{seed},{s:0.00}"));
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>Per level, the mean over seeds of hits, seconds and bullets.</summary>
    public static IEnumerable<(int Level, double Hits, double Seconds, double Bullets, int Deaths, double FirstDeath)> Means(IEnumerable<LevelStats> rows) =>
        rows.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => (
            g.Key, g.Average(r => r.Hits), g.Average(r => (double)r.Seconds), g.Average(r => r.MaxBullets), g.Sum(r => r.Deaths),
            g.Where(r => !float.IsNaN(r.FirstDeath)).Select(r => (double)r.FirstDeath).DefaultIfEmpty(double.NaN).Min()));

    /// <summary>
    /// A short text summary: levels 1-30 and every boss level (<paramref name="bossLevels"/>, the finale among them),
    /// the block means and the checks the curve should pass over all the levels played.
    /// </summary>
    public static string Summary(IReadOnlyList<LevelStats> rows, IReadOnlyList<(int Seed, float Seconds)> freestyle, IReadOnlySet<int> bossLevels)
    {
        // Kept as a list because it is read twice below.
        var means = Means(rows).ToList();
        var sb = new StringBuilder();
        sb.AppendLine("level  hits  seconds  bullets  deaths  first_death_s");
        foreach (var m in means.Where(m => m.Level <= 30 || bossLevels.Contains(m.Level)))
            sb.AppendLine(string.Create(Inv, $"{m.Level,5} {m.Hits,5:0.0} {m.Seconds,8:0.0} {m.Bullets,8:0.0} {m.Deaths,7} {(double.IsNaN(m.FirstDeath) ? "-" : m.FirstDeath.ToString("0.0", Inv)),14}{(bossLevels.Contains(m.Level) ? "  boss" : "")}"));
        // The curve gets every level's mean, including those above 30 that the listing skips.
        sb.AppendLine(new BalanceCurve(means.Select(m => (m.Level, m.Hits, m.FirstDeath)), bossLevels).Report());
        if (freestyle.Count > 0)
            sb.Append(string.Create(Inv, $"freestyle survival: mean {freestyle.Average(f => f.Seconds):0.0} s, min {freestyle.Min(f => f.Seconds):0.0} s, max {freestyle.Max(f => f.Seconds):0.0} s"));
        return sb.ToString();
    }
}
