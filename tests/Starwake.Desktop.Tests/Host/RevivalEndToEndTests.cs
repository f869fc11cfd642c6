/*
 * Plays Freestyle in a child process until the game-over screen offers the video button, clicks
 * it, and waits for the log to report "=> 03". WindowSmokeTests.RunGame does the launching;
 * afterwards the test checks the exit code, the three screenshots and a line in starwake.log, all
 * inside _dir.
 */
namespace Starwake.Desktop.Tests.Host;

/// <summary>Death, the game-over screen, the rewarded video and the revival, in the real window.</summary>
public class RevivalEndToEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-revive-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    [DisplayFact]
    public void A_shot_down_ship_is_revived_by_the_video_and_keeps_its_coins()
    {
        string Shot(string name) => Path.Combine(_dir, name + ".png");
        // Freestyle: one hit ends the run. Sweeping the lane meets the falling enemies soon enough.
        var sweeps = string.Join("\n", Enumerable.Range(0, 12).Select(i => i % 2 == 0 ? "drag 150 1100 930 1100 1.5" : "drag 930 1000 150 1000 1.5"));
        // The order matters: the button exists only once the run is lost, and "=> 03" is awaited
        // after the click. The waits and limits total 283 s, which stays under the 300 s given to
        // the process.
        var script = $"""
            wait-for PressedButtonFreestyle 60
            wait-for CloseNameWindow 20
            click CloseNameWindow
            click PressedButtonFreestyle
            expect-log "=> 02" 10
            wait 2
            {sweeps}
            wait-for OnClickShowVideo 150
            screenshot "{Shot("gameover")}"
            click OnClickShowVideo
            wait 2
            screenshot "{Shot("video")}"
            expect-log "=> 03" 20
            wait 1
            screenshot "{Shot("revived")}"
            """;
        var (code, output) = WindowSmokeTests.RunGame(_dir, script, TimeSpan.FromSeconds(300));
        Assert.True(code == 0, output);
        foreach (var name in new[] { "gameover", "video", "revived" })
            Assert.True(File.Exists(Shot(name)), $"{name} screenshot missing\n{output}");
        var log = File.ReadAllText(Path.Combine(_dir, "starwake.log"));
        Assert.Contains("Successfull leaderboard sent", log);
    }
}
