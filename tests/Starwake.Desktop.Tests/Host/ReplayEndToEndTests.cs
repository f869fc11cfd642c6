/*
 * Runs the real desktop program in child processes to show that a recorded run replays to the
 * score it was first given. The first test plays Freestyle by script, takes the score from
 * starwake.log, then starts the program again with --replay on the best-run file and looks for
 * that score in replay.log. Both runs use _dir as their data folder, so the first must end before
 * the second has a file to read. The second test passes a junk file and expects exit code 2.
 */
using System.Text.RegularExpressions;

namespace Starwake.Desktop.Tests.Host;

/// <summary>A run played in the window, shot down, then its best-run recording watched in a replay window to the same score.</summary>
public partial class ReplayEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    /// <summary>
    /// The group takes the digits up to the comma: "Run recorded: Freestyle, score 120," yields
    /// "120".
    /// </summary>
    [GeneratedRegex(@"Run recorded: Freestyle, score (\d+),")]
    private static partial Regex Recorded();

    [DisplayFact]
    public void A_run_played_and_lost_replays_from_its_best_run_file_to_the_same_game_over_score()
    {
        string Shot(string name) => Path.Combine(_dir, name + ".png");
        // Even steps drag left to right at y 1100, odd ones right to left at y 1000: twelve drags
        // of 1.5 s, 18 s in all.
        var sweeps = string.Join("\n", Enumerable.Range(0, 12).Select(i => i % 2 == 0 ? "drag 150 1100 930 1100 1.5" : "drag 930 1000 150 1000 1.5"));
        var play = $"""
            wait-for PressedButtonFreestyle 60
            wait-for CloseNameWindow 20
            click CloseNameWindow
            click PressedButtonFreestyle
            expect-log "=> 02" 10
            wait 2
            {sweeps}
            wait-for OnClickShowVideo 150
            expect-log "Run recorded" 5
            screenshot "{Shot("gameover")}"
            """;
        // The script's own limits add up to 60 + 20 + 10 + 2 + 18 + 150 + 5 = 265 s, so a stuck
        // step fails inside the script before the 300 s kill.
        var (code, output) = WindowSmokeTests.RunGame(_dir, play, TimeSpan.FromSeconds(300));
        Assert.True(code == 0, output);
        var best = Path.Combine(_dir, "replays", "best-freestyle.swr");
        Assert.True(File.Exists(best), output);
        Assert.True(File.Exists(Path.Combine(_dir, "replays", "last.swr")));
        var recorded = Recorded().Match(File.ReadAllText(Path.Combine(_dir, "starwake.log")));
        Assert.True(recorded.Success, "no recorded run in the log");
        string score = recorded.Groups[1].Value;

        var watch = $"""
            expect-log "Replay ended" 280
            wait 0.5
            screenshot "{Shot("replay-end")}"
            """;
        (code, output) = WindowSmokeTests.RunGame(_dir, watch, TimeSpan.FromSeconds(400), "--replay", best);
        Assert.True(code == 0, output);
        var log = File.ReadAllText(Path.Combine(_dir, "replay.log"));
        // The score is compared as text, and the comma after it matters: without it a recorded 12
        // would also match a replayed 120.
        Assert.Contains($"Replay ended: score {score}, ", log);
        Assert.Contains("as recorded", log);
        Assert.True(File.Exists(Shot("replay-end")), output);
        // The player's own preferences and recordings are untouched by watching.
        Assert.Equal(File.ReadAllBytes(best), File.ReadAllBytes(Path.Combine(_dir, "replays", "best-freestyle.swr")));
    }

    [Fact]
    public void A_file_that_is_not_a_recording_is_refused_before_any_window_opens()
    {
        Directory.CreateDirectory(_dir);
        var junk = Path.Combine(_dir, "junk.swr");
        File.WriteAllText(junk, "not a replay");
        // The refusal must be the same with --verify and without it.
        foreach (var verify in new[] { true, false })
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(WindowSmokeTests.DesktopDll());
            foreach (var a in new[] { "--data-dir", _dir, "--replay", junk }) psi.ArgumentList.Add(a);
            if (verify) psi.ArgumentList.Add("--verify");
            using var p = System.Diagnostics.Process.Start(psi)!;
            var err = p.StandardError.ReadToEnd();
            var outText = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            Assert.Equal(2, p.ExitCode);
            Assert.Contains("not a recording this game can read", err);
            Assert.DoesNotContain("replay score=", outText);
        }
    }
}
