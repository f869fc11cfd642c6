/*
 * Writes a faulty preferences file to a temporary folder, starts a soak game on the store opened
 * from it and presses the freestyle button. A second store then reads the same path again, so the
 * final values come from disk and not from the running game's memory. The log handed to the first
 * store shows that the fault was reported and that no save failed.
 */
using Starwake.Engine;
using Starwake.Engine.Audio;
using Starwake.Engine.Storage;
using Starwake.Game.Tests.Soak;

namespace Starwake.Game.Tests.Flow;

/// <summary>The real game started on a faulty preferences file: it starts, keeps the best scores and saves again.</summary>
public sealed class FaultyPrefsStartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each data row, so the Guid gives each row its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-faulty-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    /// <summary>
    /// The first row names Mode twice and keeps its volume of 0.4. The others hold 3.5e38 and
    /// -1e39, outside a float's range of about 3.4e38 either way, and expect 1.
    /// </summary>
    [Theory]
    [InlineData("""{"ints":{"Mode":1,"Mode":0,"IsSetAudio":1,"ScoreClassic":4200,"ScoreFreeStyle":66},"floats":{"Audio":0.4}}""", 0.4f)]
    [InlineData("""{"ints":{"Mode":0,"IsSetAudio":1,"ScoreClassic":4200,"ScoreFreeStyle":66},"floats":{"Audio":3.5e38}}""", 1f)]
    [InlineData("""{"ints":{"Mode":0,"IsSetAudio":1,"ScoreClassic":4200,"ScoreFreeStyle":66},"floats":{"Audio":-1e39}}""", 1f)]
    public void The_game_starts_keeps_the_best_scores_and_the_freestyle_button_saves_the_mode(string content, float volume)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, content);
        var prefsLog = new Log();
        var prefsLines = new CaptureLogSink();
        prefsLog.AddSink(prefsLines);

        var g = new SoakGame(7, PrefStore.Open(path, prefsLog));
        // A dropped volume is restored as on a first start, not left at silence.
        Assert.Equal(volume, AudioListener.Of(g.World).Volume, 5);

        g.Ui.PressedButtonFreestyle();
        Assert.True(g.PlayUntil(() => g.Log.Contains("=> 02"), 5f));
        g.Play(2f);

        var saved = PrefStore.Open(path);
        // The default of -1 separates a missing key from a stored 0.
        Assert.Equal(1, saved.GetInt("Mode", -1));
        Assert.Equal(4200, saved.GetInt("ScoreClassic"));
        Assert.Equal(66, saved.GetInt("ScoreFreeStyle"));
        Assert.Equal(volume, saved.GetFloat("Audio"), 5);
        Assert.Contains(prefsLines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("prefs.json.corrupt", StringComparison.Ordinal));
        Assert.DoesNotContain(prefsLines.Entries, e => e.Message.Contains("Could not save", StringComparison.Ordinal));
        Assert.Empty(g.BadLines());
    }
}
