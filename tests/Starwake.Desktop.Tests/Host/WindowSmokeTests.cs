/*
 * Holds the launcher and the display check that other window tests rely on, plus two smoke tests.
 * DisplayFactAttribute decides whether a test is skipped; RunGame writes a script into the data
 * folder, starts the program found by DesktopDll, and returns its exit code with its output. The
 * tests here check that the menu is really drawn and that a failed script expectation ends in exit
 * code 3.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Starwake.Desktop.Tests.Host;

/// <summary>Runs only where a display is available (CI starts Xvfb); on CI a missing display is a failure.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// With no DISPLAY the test is skipped, unless CI is "true": then it runs and fails on the
    /// assertion at the top of RunGame.
    /// </summary>
    public DisplayFactAttribute()
    {
        bool haveDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!haveDisplay && !ci) Skip = "no DISPLAY: run under Xvfb (see .ci/run)";
    }
}

public class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-smoke-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    internal static string DesktopDll()
    {
        // tests/Starwake.Desktop.Tests/bin/<Config>/net10.0 → src/Starwake.Desktop/bin/<Config>/net10.0
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The configuration and framework names come from the test's own output path, so the
        // program must be built with the same ones. Five parents up from the framework folder is
        // the repository root.
        string tfm = here.Name, config = here.Parent!.Name;
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "Starwake.Desktop", "bin", config, tfm, "Starwake.Desktop.dll");
    }

    /// <summary>
    /// Blocks until the game exits. A missing display or a timeout fails the test here; the exit
    /// code is left to the caller. A second call on the same folder overwrites script.txt but keeps
    /// the other files, which the replay test needs. The fixed seed is passed on each call.
    /// </summary>
    internal static (int Code, string Output) RunGame(string dataDir, string script, TimeSpan timeout, params string[] extra)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "a display is needed: CI starts Xvfb");
        Directory.CreateDirectory(dataDir);
        var scriptPath = Path.Combine(dataDir, "script.txt");
        File.WriteAllText(scriptPath, script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopDll());
        foreach (var a in new[] { "--data-dir", dataDir, "--skip-splash", "--no-audio", "--seed", "7", "--script", scriptPath }) psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, so a full pipe cannot stall the game.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The whole tree is killed because a surviving child could keep the pipes open, and
            // reading the results below would then hang.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {timeout.TotalSeconds} s\n{stdout.Result}\n{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Samples every third pixel both ways, 360 x 640 points for a 1080 x 1920 image, so the count
    /// may be lower than the true one.
    /// </summary>
    internal static int DistinctColours(string png, out int width, out int height)
    {
        using var bmp = SKBitmap.Decode(png);
        width = bmp.Width;
        height = bmp.Height;
        var colours = new HashSet<uint>();
        for (int y = 0; y < bmp.Height; y += 3)
            for (int x = 0; x < bmp.Width; x += 3)
                colours.Add((uint)bmp.GetPixel(x, y));
        return colours.Count;
    }

    [DisplayFact]
    public void The_game_opens_reaches_the_menu_and_takes_a_screenshot()
    {
        var shot = Path.Combine(_dir, "menu.png");
        var (code, output) = RunGame(_dir, $"wait-for PressedButtonClassic 60\nwait 0.5\nscreenshot \"{shot}\"\nwait 0.2\n", TimeSpan.FromSeconds(120));
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), output);
        int colours = DistinctColours(shot, out int w, out int h);
        Assert.Equal((1080, 1920), (w, h));
        // A screen of one flat colour would count 1.
        Assert.True(colours > 200, $"only {colours} distinct colours: the screen looks blank");
    }

    [DisplayFact]
    public void A_failed_expectation_exits_non_zero()
    {
        var (code, output) = RunGame(_dir, "expect-log \"this line never appears\" 0.5\n", TimeSpan.FromSeconds(120));
        // Code 3 marks a failed script, distinct from the 2 that other tests expect when the
        // program refuses to start.
        Assert.Equal(3, code);
        Assert.Contains("this line never appears", output);
    }
}
