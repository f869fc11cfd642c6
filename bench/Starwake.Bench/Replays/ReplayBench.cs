using System.Diagnostics;
using System.Globalization;
using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;
using Starwake.Game.Replays;
using Starwake.Game.Session;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Bench.Replays;

/// <summary>
/// Records long runs of the real game with a scripted hand (per-tick pointer input, a revival after every death)
/// and times their headless verification on one core: how many times faster than real time it plays, and what a
/// minute of play costs in the recording. `--replay [--minutes N] [--classic-minutes N] [--classic-only]`.
/// </summary>
public static class ReplayBench
{
    public static int Run(string[] args)
    {
        int minutes = 10;
        int i = Array.IndexOf(args, "--minutes");
        if (i >= 0 && i + 1 < args.Length) minutes = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        int classicMinutes = 60;
        i = Array.IndexOf(args, "--classic-minutes");
        if (i >= 0 && i + 1 < args.Length) classicMinutes = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        bool ok = true;
        if (!args.Contains("--classic-only")) ok &= Measure("Freestyle", GameMode.Freestyle, minutes * 3600, untilWin: false);
        // Classic to its 99th level (the win) or for --classic-minutes of play (default an hour), whichever comes first.
        ok &= Measure("Classic", GameMode.Classic, classicMinutes * 3600, untilWin: true);
        return ok ? 0 : 1;
    }

    private static bool Measure(string name, int mode, int ticks, bool untilWin)
    {
        var (bytes, level) = Record(mode, ticks, untilWin);
        var rec = RecordingCodec.Read(bytes);
        var verifier = new ReplayVerifier();
        var wall = Stopwatch.StartNew();
        var v = verifier.Verify(bytes, long.MaxValue, CancellationToken.None);
        double seconds = wall.Elapsed.TotalSeconds;
        double played = rec.Ticks / 60.0;
        double kbPerMinute = bytes.Length / 1024.0 / (played / 60.0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {played / 60:0.0} min played, level {level}, score {rec.Score}, {rec.Events.Count} revivals, {rec.Frames.Count} input changes; " +
            $"recording {bytes.Length / 1024.0:0.0} KB = {kbPerMinute:0.0} KB/min; verify {seconds:0.00} s = {played / seconds:0}x real time; {(v.Ok ? "ok" : v.Refusal + " " + v.Detail)}"));
        return v.Ok && v.Refusal == RunRefusal.None;
    }

    // The hand sweeps the lower field, lifting now and then; a shot-down ship is revived until the time is up, then
    // it is left to die so the run ends with a game over.
    private static (byte[] Bytes, int Level) Record(int mode, int ticks, bool untilWin)
    {
        var store = new MemoryReplayStore();
        var world = new World(new WorldOptions
        {
            Seed = 21, RethrowHookExceptions = false, Prefs = PrefStore.InMemory(),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
        });
        new GameScenes { Replays = store }.Register(world);
        var host = GameScenes.BootHeadless(world);
        var session = GameSession.Of(world);
        var ui = session.Screens!;
        if (mode == GameMode.Classic) ui.PressedButtonClassic(); else ui.PressedButtonFreestyle();
        bool Shown(Entity? e) => e is { ActiveInHierarchy: true };
        int t = 0;
        for (; ; t++)
        {
            bool timeUp = t >= ticks;
            var at = new Vec2(540f + 400f * MathF.Sin(t * 0.021f), 380f + 220f * MathF.Sin(t * 0.013f));
            if (timeUp) at = new Vec2(540f, 300f);
            int phase = t % 600;
            if (phase == 0) host.PointerPress(at);
            else if (phase == 590) host.PointerRelease();
            else if (phase < 590) host.PointerMove(at);
            host.Step();
            if (Shown(ui.winPanel)) break;
            if (Shown(ui.gameOverPanel))
            {
                if (timeUp || !untilWin && t >= ticks) break;
                host.StepFrames(20);
                session.Ship?.HoiSinh(true);
            }
            if (t > ticks + 60 * 600) throw new InvalidOperationException("the run never ended");
        }
        host.StepFrames(3);
        return (store.Load(ReplayNames.Last) ?? throw new InvalidOperationException("nothing recorded"), RunRecorder.RunLevel(session));
    }
}
