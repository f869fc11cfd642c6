using System.Globalization;
using System.Text;

namespace Starwake.Balance;

/// <summary>
/// The checks the difficulty curve should pass, over every level that was played (1-99), from the mean hits per level:
/// no spikes, no quick boss kills, a steady rise (block means and a rolling mean) and boss fights in line with the
/// levels before them. Boss levels are those whose row sends a boss on either side, the finale among them.
/// </summary>
public sealed class BalanceCurve
{
    /// <summary>Levels per block: 1-10, 11-20, ... 91-99.</summary>
    public const int BlockSize = 10;

    /// <summary>Levels in the rolling mean (non-boss levels only, centred).</summary>
    public const int Window = 9;

    /// <summary>A drop that counts: more than this many hits, or <see cref="RelativeTolerance"/> of the reference, whichever is larger.</summary>
    public const double AbsoluteTolerance = 0.25;

    public const double RelativeTolerance = 0.15;

    /// <summary>A boss level may take this many times the mean hits of the levels of its block before it (at least 1 hit).</summary>
    public const double BossFactor = 5.0;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private readonly List<(int Level, double Hits, double FirstDeath)> _levels;
    private readonly IReadOnlySet<int> _bosses;

    public BalanceCurve(IEnumerable<(int Level, double Hits, double FirstDeath)> means, IReadOnlySet<int> bossLevels)
    {
        _levels = means.OrderBy(m => m.Level).ToList();
        _bosses = bossLevels;
    }

    public bool IsBoss(int level) => _bosses.Contains(level);

    /// <summary>The allowed drop below a reference value.</summary>
    public static double Tolerance(double reference) => Math.Max(AbsoluteTolerance, RelativeTolerance * reference);

    /// <summary>Non-boss levels that take over twice the hits of the larger of their neighbours (at least 1).</summary>
    public List<int> Spikes()
    {
        var spikes = new List<int>();
        for (int i = 0; i < _levels.Count; i++)
        {
            if (IsBoss(_levels[i].Level)) continue;
            double neighbours = 0;
            if (i > 0) neighbours = Math.Max(neighbours, _levels[i - 1].Hits);
            if (i + 1 < _levels.Count) neighbours = Math.Max(neighbours, _levels[i + 1].Hits);
            if (_levels[i].Hits > 2 * Math.Max(1.0, neighbours)) spikes.Add(_levels[i].Level);
        }
        return spikes;
    }

    /// <summary>Boss levels in which some seed was shot down in under 20 s.</summary>
    public List<int> QuickBossKills() =>
        _levels.Where(m => IsBoss(m.Level) && !double.IsNaN(m.FirstDeath) && m.FirstDeath < 20).Select(m => m.Level).ToList();

    /// <summary>Per block of ten levels: the mean hits of its non-boss levels and of its boss levels (NaN when it has none).</summary>
    public List<(int First, int Last, double Levels, double Bosses)> Blocks() =>
        _levels.GroupBy(m => (m.Level - 1) / BlockSize).OrderBy(g => g.Key).Select(g => (
            g.Min(m => m.Level), g.Max(m => m.Level),
            g.Where(m => !IsBoss(m.Level)).Select(m => m.Hits).DefaultIfEmpty(double.NaN).Average(),
            g.Where(m => IsBoss(m.Level)).Select(m => m.Hits).DefaultIfEmpty(double.NaN).Average())).ToList();

    /// <summary>Blocks whose non-boss mean lies more than the tolerance below the previous block's.</summary>
    public List<int> BlockDips()
    {
        var blocks = Blocks().Where(b => !double.IsNaN(b.Levels)).ToList();
        var dips = new List<int>();
        for (int i = 1; i < blocks.Count; i++)
            if (blocks[i].Levels < blocks[i - 1].Levels - Tolerance(blocks[i - 1].Levels)) dips.Add(blocks[i].First);
        return dips;
    }

    /// <summary>The centred rolling mean of <see cref="Window"/> non-boss levels, by level (shorter at the ends).</summary>
    public List<(int Level, double Mean)> Rolling()
    {
        var plain = _levels.Where(m => !IsBoss(m.Level)).ToList();
        var rolling = new List<(int, double)>();
        for (int i = 0; i < plain.Count; i++)
        {
            int from = Math.Max(0, i - Window / 2), to = Math.Min(plain.Count - 1, i + Window / 2);
            double sum = 0;
            for (int j = from; j <= to; j++) sum += plain[j].Hits;
            rolling.Add((plain[i].Level, sum / (to - from + 1)));
        }
        return rolling;
    }

    /// <summary>
    /// The largest fall of the rolling mean below its highest value so far (a hump followed by easier levels), the
    /// level where it happens and the peak it falls from.
    /// </summary>
    public (double Drop, int Level, double Peak) LargestFall()
    {
        // The fall that overshoots its tolerance the most (a fall from a high peak is allowed to be deeper).
        double peak = double.NegativeInfinity;
        (double Drop, int Level, double Peak) worst = (0, 0, 0);
        foreach (var (level, mean) in Rolling())
        {
            peak = Math.Max(peak, mean);
            double drop = peak - mean;
            if (drop - Tolerance(peak) > worst.Drop - Tolerance(worst.Peak)) worst = (drop, level, peak);
        }
        return worst;
    }

    /// <summary>The least-squares slope of the rolling mean, in hits per ten levels.</summary>
    public double TrendPerTenLevels()
    {
        var r = Rolling();
        if (r.Count < 2) return 0;
        double mx = r.Average(p => p.Level), my = r.Average(p => p.Mean);
        double sxy = r.Sum(p => (p.Level - mx) * (p.Mean - my)), sxx = r.Sum(p => (p.Level - mx) * (p.Level - mx));
        return sxx == 0 ? 0 : sxy / sxx * BlockSize;
    }

    /// <summary>Boss levels taking more than <see cref="BossFactor"/> times the mean hits of the non-boss levels of their block before them.</summary>
    public List<(int Level, double Hits, double Allowed)> BossesOutOfLine()
    {
        var list = new List<(int, double, double)>();
        foreach (var m in _levels.Where(m => IsBoss(m.Level)))
        {
            int first = (m.Level - 1) / BlockSize * BlockSize + 1;
            var before = _levels.Where(x => x.Level >= first && x.Level < m.Level && !IsBoss(x.Level)).Select(x => x.Hits).ToList();
            double allowed = BossFactor * Math.Max(1.0, before.DefaultIfEmpty(0).Average());
            if (m.Hits > allowed) list.Add((m.Level, m.Hits, allowed));
        }
        return list;
    }

    /// <summary>True when the curve rises steadily: no block dips, no fall of the rolling mean beyond the tolerance, an upward trend.</summary>
    public bool RisesSteadily()
    {
        var fall = LargestFall();
        return BlockDips().Count == 0 && fall.Drop <= Tolerance(fall.Peak) && TrendPerTenLevels() > 0;
    }

    /// <summary>The checks as text, each with what it measures.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        sb.AppendLine("block    levels  bosses   (mean hits; levels = the block's non-boss levels)");
        foreach (var b in Blocks())
            sb.AppendLine(string.Create(Inv, $"{b.First,2}-{b.Last,-3} {Num(b.Levels),7} {Num(b.Bosses),7}"));
        var spikes = Spikes();
        var quick = QuickBossKills();
        sb.AppendLine(string.Create(Inv,
            $"spikes (a non-boss level over twice its neighbours' hits): {spikes.Count}{List(spikes)}; boss levels that shot the bot down in under 20 s: {quick.Count}{List(quick)}"));
        var dips = BlockDips();
        var fall = LargestFall();
        double trend = TrendPerTenLevels();
        sb.AppendLine(string.Create(Inv,
            $"rises steadily: {(RisesSteadily() ? "yes" : "no")} — block dips (a block's mean more than max({AbsoluteTolerance}, {RelativeTolerance:0%}) below the previous block's): {dips.Count}{List(dips)}; " +
            $"largest fall of the {Window}-level rolling mean below its peak so far: {fall.Drop:0.00} at level {fall.Level} (allowed {Tolerance(fall.Peak):0.00}); trend {trend:+0.00;-0.00} hits per ten levels"));
        var bosses = BossesOutOfLine();
        string outOfLine = bosses.Count == 0 ? "" : " (" + string.Join(", ", bosses.Select(b => string.Create(Inv, $"{b.Level}: {b.Hits:0.0} > {b.Allowed:0.0}"))) + ")";
        sb.Append(string.Create(Inv,
            $"boss levels out of line (over {BossFactor}x the mean of their block's levels before them, at least 1): {bosses.Count}{outOfLine}"));
        return sb.ToString();
    }

    private static string Num(double v) => double.IsNaN(v) ? "-" : v.ToString("0.00", Inv);

    private static string List(List<int> levels) => levels.Count == 0 ? "" : " (levels " + string.Join(", ", levels) + ")";
}
