/*
 * Starts the program with its output redirected and checks which lines reach the terminal and
 * which only the log file. Run plays a short script into a Classic game and returns stdout and
 * stderr apart. Both tests use "=> 02", a line the script itself waits for, as the sample info
 * line: by default it must be in starwake.log alone, and with --verbose on stdout as well.
 */
using System.Diagnostics;

namespace Starwake.Desktop.Tests.Host;

/// <summary>The terminal shows what a player needs (warnings and errors); the game's commentary stays in its log file.</summary>
public sealed class TerminalQuietTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-quiet-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    /// <summary>
    /// Fails the test itself on a timeout but leaves the exit code to the caller. Extra arguments
    /// go after the fixed ones.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] extra)
    {
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, "wait-for PressedButtonClassic 60\nwait-for CloseNameWindow 20\nclick CloseNameWindow\nwait 0.5\nclick PressedButtonClassic\nexpect-log \"=> 02\" 20\nwait 1\n");
        // Sound left on: without a sound card the device probe is where the native libraries talk.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WindowSmokeTests.DesktopDll());
        foreach (var a in new[] { "--data-dir", _dir, "--skip-splash", "--seed", "7", "--script", script }) psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish within 120 s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [DisplayFact]
    public void Info_lines_go_to_the_log_file_and_native_libraries_stay_quiet()
    {
        var (code, stdout, stderr) = Run();
        string terminal = stdout + stderr;
        Assert.True(code == 0, terminal);
        Assert.DoesNotContain("=> 02", terminal);
        Assert.DoesNotContain("ALSA lib", terminal);
        Assert.DoesNotContain("INFO:", terminal);
        // Stricter than the checks above: a non-empty line from any source fails unless it has one
        // of the two prefixes. No output at all passes.
        foreach (var line in terminal.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            Assert.True(line.StartsWith("warning: ", StringComparison.Ordinal) || line.StartsWith("error: ", StringComparison.Ordinal), $"terminal line '{line}'");
        string log = File.ReadAllText(Path.Combine(_dir, "starwake.log"));
        // Shows that the line was really written, so its absence from the terminal means
        // something.
        Assert.Contains("=> 02", log);
    }

    [DisplayFact]
    public void Verbose_prints_the_info_lines_too()
    {
        var (code, stdout, stderr) = Run("--verbose");
        Assert.True(code == 0, stdout + stderr);
        Assert.Contains("=> 02", stdout);
    }
}
