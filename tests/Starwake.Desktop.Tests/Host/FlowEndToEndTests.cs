/*
 * Runs one script that walks from the menu through play, pause, resume, home and options, then
 * checks the exit code and the screenshots it left. The script waits for a log line after most
 * screen changes, so the next click does not arrive before the new screen is up.
 */
namespace Starwake.Desktop.Tests.Host;

/// <summary>The real game in a window, driven through the mouse path by a script.</summary>
public class FlowEndToEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-flow-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    [DisplayFact]
    public void Menu_play_pause_resume_home_and_options_follow_the_screen_flow()
    {
        // The script and the checks below build paths through this one function, so both refer to
        // the same file.
        string Shot(string name) => Path.Combine(_dir, name + ".png");
        var script = $"""
            wait-for PressedButtonClassic 60
            wait-for CloseNameWindow 20
            screenshot "{Shot("name")}"
            click CloseNameWindow
            wait 0.5
            screenshot "{Shot("menu")}"
            click PressedButtonClassic
            expect-log "=> 02" 10
            wait 1.5
            screenshot "{Shot("play")}"
            click OnPauseGame
            expect-log "=> 04" 5
            screenshot "{Shot("pause")}"
            click OnResumeGame
            expect-log "=> 05" 5
            click OnPauseGame
            expect-log "=> 04" 5
            click PressedButtonHomePausePanel
            expect-log "=> 11" 5
            expect-log "HOME!!!" 5
            wait 0.5
            click PressedButtonSetting
            expect-log "=> 10" 5
            wait 0.3
            screenshot "{Shot("options")}"
            click PressedButtonBack
            wait 0.5
            """;
        var (code, output) = WindowSmokeTests.RunGame(_dir, script, TimeSpan.FromSeconds(180));
        Assert.True(code == 0, output);
        // These names must match the Shot calls in the script. More than 200 distinct colours
        // separates a drawn screen from a blank or flat one.
        foreach (var name in new[] { "name", "menu", "play", "pause", "options" })
        {
            Assert.True(File.Exists(Shot(name)), $"{name} screenshot missing\n{output}");
            Assert.True(WindowSmokeTests.DistinctColours(Shot(name), out _, out _) > 200, $"{name} looks blank");
        }
    }
}
