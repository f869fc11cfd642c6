using System.Diagnostics;

namespace Starwake.Leaderboard.Tests.Support;

/// <summary>
/// The system's Chromium, run headless on a fresh profile for one page: a screenshot or a dump of the DOM.
/// Missing Chromium skips the browser tests on a developer's machine and fails them under CI=true.
/// </summary>
public static class HeadlessChromium
{
    private static readonly string[] Names = ["chromium", "chromium-browser", "google-chrome"];

    public static string? Path => Environment.GetEnvironmentVariable("PATH")?
        .Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .SelectMany(folder => Names.Select(name => System.IO.Path.Combine(folder, name)))
        .FirstOrDefault(File.Exists);

    public static string? SkipReason => Path is null && !RedisGate.IsCi
        ? "The browser tests need chromium on PATH (Debian package \"chromium\")."
        : null;

    /// <summary>Saves a PNG of <paramref name="url"/> at the given window size.</summary>
    public static async Task ScreenshotAsync(Uri url, string png, int width, int height) =>
        await RunAsync([$"--screenshot={png}", $"--window-size={width},{height}", "--hide-scrollbars", "--force-device-scale-factor=1", url.AbsoluteUri]);

    /// <summary>The page's DOM after load, serialised.</summary>
    public static Task<string> DumpDomAsync(Uri url) => RunAsync(["--dump-dom", url.AbsoluteUri]);

    private static async Task<string> RunAsync(string[] arguments)
    {
        var browser = Path ?? throw new InvalidOperationException("chromium is not on PATH, but CI=true requires the browser tests to run.");
        using var profile = new TempFolder();
        var start = new ProcessStartInfo(browser)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in (string[])[
                     "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
                     "--disable-component-update", "--disable-sync", "--disable-dev-shm-usage", $"--user-data-dir={profile.Path}"])
            start.ArgumentList.Add(argument);
        // Chromium's sandbox refuses to start as root; anyone else keeps it.
        if (Environment.UserName == "root")
            start.ArgumentList.Add("--no-sandbox");
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            await process.WaitForExitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("chromium did not finish within 90 s: " + await errors);
        }

        Assert.True(process.ExitCode == 0, $"chromium exited with {process.ExitCode}: {await errors}");
        return await output;
    }
}
