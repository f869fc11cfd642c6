using System.Text.RegularExpressions;

namespace Starwake.Desktop.Tests.Host;

/// <summary>Fullscreen from the options and back, and the window's place kept between starts, in a real window.</summary>
public class DisplayEndToEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-display-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    private static List<string> WindowLines(string output) =>
        Regex.Matches(output, @"Window: \d+x\d+ at -?\d+,-?\d+\.").Select(m => m.Value).ToList();

    [DisplayFact]
    public void Leaving_fullscreen_restores_the_window_and_the_next_start_opens_it_in_the_same_place()
    {
        string shot = Path.Combine(_dir, "options.png");
        var script = $"""
            wait-for PressedButtonClassic 60
            wait-for CloseNameWindow 20
            click CloseNameWindow
            click PressedButtonSetting
            wait 0.5
            click PressedFullscreenButton
            wait 1
            click PressedFullscreenButton
            wait 1.5
            screenshot "{shot}"
            """;
        var (code, output) = WindowSmokeTests.RunGame(_dir, script, TimeSpan.FromSeconds(120), "--window", "600x1000", "--verbose");
        Assert.True(code == 0, output);
        Assert.Contains("Fullscreen: ", output);
        var lines = WindowLines(output);
        // One placement for the whole run: after fullscreen the window is exactly as it was, and nothing else was seen.
        Assert.True(lines.Count == 1, output);
        Assert.StartsWith("Window: 600x1000 at ", lines[0]);
        Assert.True(File.Exists(shot), output);
        Assert.True(WindowSmokeTests.DistinctColours(shot, out int w, out int h) > 200);
        Assert.Equal((1080, 1920), (w, h));

        // The next start, without --window, opens at the remembered size and position.
        var (code2, output2) = WindowSmokeTests.RunGame(_dir, "wait-for PressedButtonClassic 60\n", TimeSpan.FromSeconds(120), "--verbose");
        Assert.True(code2 == 0, output2);
        var again = WindowLines(output2);
        Assert.NotEmpty(again);
        Assert.Equal(lines[0], again[0]);
    }
}
