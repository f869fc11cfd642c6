/*
 * Plays a whole run twice without a mouse, once by key commands and once by pad commands. Each
 * test hands a script to the game process and relies on its exit code; the script's log
 * expectations keep input in step with the screens. The keyboard test also rebinds a key, checks
 * screenshots, and reads the preferences file once the game has exited.
 */
namespace Starwake.Desktop.Tests.Host;

/// <summary>The real game in a window played without the mouse: the keyboard alone, then the pad alone.</summary>
public class KeyboardEndToEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    [DisplayFact]
    public void The_keyboard_alone_rebinds_a_key_and_plays_from_the_menu_to_a_game_over()
    {
        var script = $"""
            wait-for PressedButtonClassic 60
            wait-for CloseNameWindow 20
            key esc
            wait 0.5
            # the ring starts on CLASSIC; down to OPTIONS, into the controls screen
            key down
            key enter
            expect-log "=> 10" 5
            key down
            key down
            key down
            key down
            key down
            key down
            key left
            key enter
            expect-log "Controls opened." 5
            wait 0.3
            screenshot "{Shot("controls")}"
            key enter
            key s
            expect-log "Refused S for Up" 5
            wait 0.2
            screenshot "{Shot("conflict")}"
            key enter
            key i
            expect-log "Bound I to Up." 5
            key esc
            key esc
            expect-log "=> 11" 5
            wait 0.3
            # FREESTYLE: one hit ends the run
            key right
            key enter
            expect-log "=> 02" 10
            hold i 0.5
            hold right+shift 0.5
            key p
            expect-log "=> 04" 5
            screenshot "{Shot("pause")}"
            key esc
            expect-log "=> 05" 5
            wait-for RestartBtnGameOverPanel 240
            wait 0.3
            screenshot "{Shot("gameover")}"
            key esc
            expect-log "=> 06" 5
            expect-log "HOME!!!" 5
            """;
        // The 300 second limit must exceed the script's longest wait, 240 seconds for the game
        // over panel, plus the steps around it.
        var (code, output) = WindowSmokeTests.RunGame(_dir, script, TimeSpan.FromSeconds(300), "--no-ads");
        Assert.True(code == 0, output);
        foreach (var name in new[] { "controls", "conflict", "pause", "gameover" })
        {
            Assert.True(File.Exists(Shot(name)), $"{name} screenshot missing\n{output}");
            Assert.True(WindowSmokeTests.DistinctColours(Shot(name), out _, out _) > 200, $"{name} looks blank");
        }
        var prefs = File.ReadAllText(Path.Combine(_dir, "prefs.json"));
        // Finding the key in the file shows that the new binding was saved and not just held in
        // memory.
        Assert.Contains("\"BindKeyUp1\"", prefs);
    }

    [DisplayFact]
    public void The_pad_alone_plays_from_the_menu_to_a_game_over()
    {
        // Start both pauses and resumes here, where the keyboard script uses P and Esc. B plays
        // the part of Esc: it closes the name window and leaves the game over panel.
        var script = """
            wait-for PressedButtonClassic 60
            wait-for CloseNameWindow 20
            pad b
            wait 0.5
            pad right
            pad a
            expect-log "=> 02" 10
            pad stick -1 0 0.4
            pad lt 0.5
            pad start
            expect-log "=> 04" 5
            pad start
            expect-log "=> 05" 5
            wait-for RestartBtnGameOverPanel 240
            wait 0.3
            pad b
            expect-log "=> 06" 5
            expect-log "HOME!!!" 5
            """;
        var (code, output) = WindowSmokeTests.RunGame(_dir, script, TimeSpan.FromSeconds(300), "--no-ads");
        Assert.True(code == 0, output);
    }
}
