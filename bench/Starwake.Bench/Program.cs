using BenchmarkDotNet.Running;
using Starwake.Bench.Physics;

// `--replay` records long runs and times their headless verification; `--game` times the real game scene (boss level with many bullets, Classic and Freestyle with the bot); `--draw` times the renderer against a raw Raylib loop (needs a display); `--draw-list` times the draw-list build alone, headless; `--verify` checks that the physics implementations agree on the benchmark workload; anything else goes to
// BenchmarkDotNet (e.g. `--filter '*Physics*'`).
if (args.Contains("--replay")) return Starwake.Bench.Replays.ReplayBench.Run(args);
if (args.Contains("--game")) return Starwake.Bench.Game.GameBench.Run(args);
if (args.Contains("--draw-list")) return Starwake.Bench.Rendering.DrawListBench.Run(args);
if (args.Contains("--draw")) return Starwake.Bench.Rendering.DrawBench.Run();
if (args.Contains("--verify")) return PhysicsWorkload.VerifySameOverlaps() ? 0 : 1;
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
