/*
 * Writes a damaged preferences file, runs the game on that folder, and inspects what the finished
 * run left behind: the saved preferences, the copy of the faulty file and the log.
 */
using Starwake.Engine.Storage;

namespace Starwake.Desktop.Tests.Host;

/// <summary>The real game started on a data folder whose preferences file is faulty.</summary>
public sealed class FaultyPrefsEndToEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-faulty-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    [DisplayFact]
    public void A_duplicate_key_and_an_out_of_range_volume_neither_stop_the_game_nor_the_classic_button()
    {
        Directory.CreateDirectory(_dir);
        var prefs = Path.Combine(_dir, "prefs.json");
        // Two faults in one file: "Mode" appears twice, and 1e39 is beyond the largest float,
        // about 3.4e38. ScoreClassic is sound and shows that good entries survive.
        const string faulty = """{"ints":{"Mode":1,"Mode":1,"IsSetAudio":1,"ScoreClassic":4321},"floats":{"Audio":1e39}}""";
        File.WriteAllText(prefs, faulty);
        var script = """
            wait-for PressedButtonClassic 60
            wait-for CloseNameWindow 20
            click CloseNameWindow
            wait 0.5
            click PressedButtonClassic
            expect-log "=> 02" 10
            wait 0.5
            """;

        var (code, output) = WindowSmokeTests.RunGame(_dir, script, TimeSpan.FromSeconds(180));

        Assert.True(code == 0, output);
        var saved = PrefStore.Open(prefs);
        // The default of -1 tells a missing key apart from a stored 0.
        Assert.Equal(0, saved.GetInt("Mode", -1)); // the Classic button's write reached the file
        Assert.Equal(4321, saved.GetInt("ScoreClassic"));
        Assert.Equal(1f, saved.GetFloat("Audio"));
        // The faulty text must be kept unchanged beside the repaired file.
        Assert.Equal(faulty, File.ReadAllText(prefs + ".corrupt"));
        var log = File.ReadAllText(Path.Combine(_dir, "starwake.log"));
        Assert.Contains("\"Audio\" dropped", log);
        Assert.DoesNotContain("Could not save", log);
    }
}
