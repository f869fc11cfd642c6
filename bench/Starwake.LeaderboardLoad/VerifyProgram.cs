using System.Globalization;
using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;
using Starwake.Game.Replays;
using Starwake.Game.Session;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.LeaderboardLoad;

/// <summary>
/// --verify-run: records a real Classic run headless (or reads --recording FILE), then for each worker count sends it
/// as many times as asked to the server in-process and prints the runs re-played per second.
/// </summary>
internal static class VerifyProgram
{
    public static async Task<int> RunAsync(string[] args)
    {
        int[] workers = [4, 8];
        var runs = 64;
        string? file = null;
        var cap = TimeSpan.FromSeconds(240);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--workers":
                    workers = args[i + 1].Split(',').Select(w => Math.Clamp(int.Parse(w, CultureInfo.InvariantCulture), 1, 256)).ToArray();
                    break;
                case "--runs":
                    runs = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 10_000);
                    break;
                case "--recording":
                    file = args[i + 1];
                    break;
                case "--seconds":
                    cap = TimeSpan.FromSeconds(Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 3600));
                    break;
                default:
                    throw new ArgumentException($"Unknown option {args[i]}");
            }
        }

        var recording = file is null ? RecordedGameRun.RecordHeldStill(maxMinutes: 30) : await File.ReadAllBytesAsync(file);
        var header = RecordingCodec.Read(recording);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"recording {header.Mode} score {header.Score} level {header.Level} ticks {header.Ticks} ({header.Ticks / 60.0:0} s of play), {recording.Length} bytes; {runs} runs per worker count, {Environment.ProcessorCount} cores"));
        var verifier = new ReplayVerifier();
        // One replay first, so the figures measure re-playing and not the first call's compiling.
        var warm = verifier.Verify(recording, long.MaxValue, CancellationToken.None);
        if (!warm.Ok)
            throw new InvalidOperationException($"the recording does not verify: {warm.Refusal} {warm.Detail}");
        foreach (var count in workers)
            Console.WriteLine(await VerifyRun.RunAsync(verifier, recording, count, runs, cap));
        return 0;
    }
}
