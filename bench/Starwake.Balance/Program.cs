using System.Diagnostics;
using System.Globalization;
using Starwake.Balance;

// Plays Classic 1-99 and Freestyle headless with the dodging bot over several seeds and writes the difficulty curve:
//   dotnet run -c Release --project bench/Starwake.Balance -- --seeds N --out DIR [--levels L] [--jobs J]
// Each seed is a game world of its own on a thread of its own; results are gathered in seed order, so the table is
// the same whatever the number of jobs.
var inv = CultureInfo.InvariantCulture;
int seeds = 4, levels = 99, jobs = Math.Max(1, Environment.ProcessorCount / 2);
string? outDir = null;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--seeds": seeds = int.Parse(Next(), inv); break;
        case "--out": outDir = Next(); break;
        case "--levels": levels = int.Parse(Next(), inv); break;
        case "--jobs": jobs = int.Parse(Next(), inv); break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; usage: --seeds N --out DIR [--levels L] [--jobs J]");
            return 2;
    }
}
if (outDir == null || seeds < 1 || levels < 1 || levels > 99 || jobs < 1)
{
    Console.Error.WriteLine("usage: --seeds N (>= 1) --out DIR [--levels 1-99] [--jobs J]");
    return 2;
}
Directory.CreateDirectory(outDir);

var wall = Stopwatch.StartNew();
var classic = new List<LevelStats>[seeds];
var survived = new float[seeds];
Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = jobs }, k =>
{
    int seed = 1000 + 7919 * k;
    classic[k] = new BalanceRun(seed).PlayClassic(levels);
    survived[k] = new BalanceRun(seed).PlayFreestyle();
});
var all = classic.SelectMany(r => r).ToList();
var freestyle = survived.Select((s, k) => (Seed: 1000 + 7919 * k, Seconds: s)).ToList();
string csv = Path.Combine(outDir, "balance.csv"), png = Path.Combine(outDir, "balance.png");
// Boss levels as the table has them (rows sending a boss on either side), at most the levels played.
var bosses = new SortedSet<int>(new BalanceRun(1000).BossLevels().Where(l => l <= levels));
BalanceTable.Write(csv, all, freestyle);
BalancePlot.Save(png, all, freestyle, bosses);
Console.WriteLine(BalanceTable.Summary(all, freestyle, bosses));
Console.WriteLine($"wrote {csv} and {png} ({seeds} seeds, {wall.Elapsed.TotalSeconds:0} s)");
return 0;
