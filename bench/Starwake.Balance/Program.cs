using System.Diagnostics;
using System.Globalization;
using Starwake.Balance;

// Plays Classic 1-99 and Freestyle headless with the dodging bot over several seeds and writes the difficulty curve:
//   dotnet run -c Release --project bench/Starwake.Balance -- --seeds N --out DIR [--levels L] [--jobs J]
// Each seed runs in a child process of its own (the game keeps one run per process today); results are merged in
// seed order, so the table is the same whatever the number of jobs.
var inv = CultureInfo.InvariantCulture;
int seeds = 4, levels = 99, jobs = Math.Max(1, Environment.ProcessorCount / 2), childSeed = -1;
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
        case "--child": childSeed = int.Parse(Next(), inv); break;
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

if (childSeed >= 0)
{
    // One seed: Classic rows, then Freestyle's survival, to a part file the parent merges.
    var rows = new BalanceRun(SeedOf(childSeed)).PlayClassic(levels);
    float survived = new BalanceRun(SeedOf(childSeed)).PlayFreestyle();
    using var w = new StreamWriter(PartPath(outDir, childSeed));
    foreach (var r in rows) w.WriteLine(BalanceTable.Row(r));
    w.WriteLine(string.Create(inv, $"freestyle,{SeedOf(childSeed)},{survived:0.00}"));
    return 0;
}

var wall = Stopwatch.StartNew();
var failed = 0;
Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = jobs }, k =>
{
    var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = false, UseShellExecute = false };
    // Started through the dotnet host, the child needs the assembly; through the app host it does not.
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(BalanceRun).Assembly.Location);
    foreach (var a in new[] { "--child", k.ToString(inv), "--out", outDir, "--levels", levels.ToString(inv) }) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    p.WaitForExit();
    if (p.ExitCode != 0) Interlocked.Increment(ref failed);
});
if (failed > 0)
{
    Console.Error.WriteLine($"{failed} seed run(s) failed");
    return 1;
}

var all = new List<LevelStats>();
var freestyle = new List<(int Seed, float Seconds)>();
for (int k = 0; k < seeds; k++)
{
    foreach (var line in File.ReadAllLines(PartPath(outDir, k)))
    {
        if (line.StartsWith("freestyle,", StringComparison.Ordinal))
        {
            var f = line.Split(',');
            freestyle.Add((int.Parse(f[1], inv), float.Parse(f[2], inv)));
        }
        else all.Add(BalanceTable.Parse(line));
    }
    File.Delete(PartPath(outDir, k));
}
string csv = Path.Combine(outDir, "balance.csv"), png = Path.Combine(outDir, "balance.png");
BalanceTable.Write(csv, all, freestyle);
BalancePlot.Save(png, all, freestyle);
Console.WriteLine(BalanceTable.Summary(all, freestyle));
Console.WriteLine($"wrote {csv} and {png} ({seeds} seeds, {wall.Elapsed.TotalSeconds:0} s)");
return 0;

static int SeedOf(int k) => 1000 + 7919 * k;
static string PartPath(string dir, int k) => Path.Combine(dir, $".part-{k}.csv");
