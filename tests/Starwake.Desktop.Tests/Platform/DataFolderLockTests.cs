/*
 * Tests the lock that keeps two games off one data folder. The first tests call
 * DataFolderLock.Acquire directly and tell its three outcomes apart: Held, InUse and Unavailable.
 * The others start the real program through Start and collect its result through Run, once against
 * a lock held by the test process and once against another running game. Start and Run are
 * separate so that two games can overlap.
 */
using System.Diagnostics;
using Starwake.Desktop.Platform;
using Starwake.Desktop.Tests.Host;

namespace Starwake.Desktop.Tests.Platform;

/// <summary>One game per data folder: the lock itself, and the real program started twice on one folder.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// Not created here: the first test calls Acquire while the folder is missing and still expects
    /// Held.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    [Fact]
    public void A_second_holder_is_refused_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.Acquire(_dir))
        {
            Assert.Equal(DataFolderLockStatus.Held, first.Status);
            Assert.Equal(Path.Combine(_dir, "starwake.lock"), first.FilePath);
            // Declared inside the block, so it is disposed before first; the lock is refused even
            // to a second holder in the same process.
            using var second = DataFolderLock.Acquire(_dir);
            Assert.Equal(DataFolderLockStatus.InUse, second.Status);
            // InUse is an ordinary answer and carries no message, whereas Unavailable must explain
            // itself in Problem.
            Assert.Null(second.Problem);
        }
        // The file stays behind (it is never deleted) and does not block the next start.
        Assert.True(File.Exists(Path.Combine(_dir, "starwake.lock")));
        using var third = DataFolderLock.Acquire(_dir);
        Assert.Equal(DataFolderLockStatus.Held, third.Status);
    }

    [Fact]
    public void A_folder_where_no_lock_can_be_made_is_reported_not_mistaken_for_in_use()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");

        // The path runs through a regular file, so the folder cannot be created whatever rights
        // the user has.
        using var held = DataFolderLock.Acquire(Path.Combine(blocker, "data"));

        Assert.Equal(DataFolderLockStatus.Unavailable, held.Status);
        Assert.False(string.IsNullOrEmpty(held.Problem));
    }

    [Fact]
    public void The_game_on_a_folder_in_use_says_so_and_exits_with_status_2_touching_nothing()
    {
        // The test process holds the lock while a child starts, which shows that it works between
        // processes. The child is refused before it needs a window, so a plain Fact will do.
        using var held = DataFolderLock.Acquire(_dir);
        Assert.Equal(DataFolderLockStatus.Held, held.Status);

        var (code, output) = Run(Start("--quit-after", "1"), TimeSpan.FromSeconds(60));

        Assert.True(code == 2, output);
        Assert.Contains("in use", output);
        Assert.Contains(_dir, output);
        // Neither preferences nor log may appear: the lock has to come before either file is
        // opened.
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(_dir, "starwake.log")));
    }

    [DisplayFact]
    public void A_second_game_on_the_same_folder_exits_with_status_2_while_the_first_plays_on()
    {
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, "wait-for PressedButtonClassic 60\nwait 1\n");
        using var first = Start("--script", script);
        // The log file is opened only once the folder is locked.
        var log = Path.Combine(_dir, "starwake.log");
        // Waits for the log file as the sign that the first game has the lock. The loop also ends
        // if that game exits or 60 s pass, and the assertion after it then reports the failure.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(log) && !first.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
        Assert.True(File.Exists(log), "the first game never started");

        var (code, output) = Run(Start("--quit-after", "1"), TimeSpan.FromSeconds(60));
        Assert.True(code == 2, output);
        Assert.Contains("in use", output);

        // Exit code 0 shows that the refused second start did not disturb the first game. It must
        // have ended before the third one starts.
        var (firstCode, firstOutput) = Run(first, TimeSpan.FromSeconds(120));
        Assert.True(firstCode == 0, firstOutput);
        // With the first game gone, the folder is free again.
        File.WriteAllText(script, "wait 0.5\n");
        var (thirdCode, thirdOutput) = Run(Start("--script", script), TimeSpan.FromSeconds(120));
        Assert.True(thirdCode == 0, thirdOutput);
    }

    /// <summary>
    /// Returns at once with the game running. The caller supplies --script or --quit-after, which
    /// is what makes the game end, and hands the process to Run.
    /// </summary>
    private Process Start(params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WindowSmokeTests.DesktopDll());
        foreach (var a in new[] { "--data-dir", _dir, "--skip-splash", "--no-audio", "--seed", "7" }) psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        return p;
    }

    /// <summary>
    /// Waits for a process that may have been started long before, and returns stdout followed by
    /// stderr. On a timeout it kills the process tree first, so that both streams close and can go
    /// into the failure message.
    /// </summary>
    private static (int Code, string Output) Run(Process p, TimeSpan timeout)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {timeout.TotalSeconds} s\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
