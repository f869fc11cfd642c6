/*
 * Runs PrefStore against real files in a temporary folder and checks three things after each step:
 * the values the store returns, the warnings in the captured log, and the files left on disk. Most
 * tests write a file, open it through PrefStore.Open, then open the same path again to prove what
 * was saved. No test calls a save method, so the setters themselves must write to disk. The log
 * sink collects entries for the whole test, and a second sink is used where a clean reopening has
 * to be told apart from the first one.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Starwake.Engine.Storage;

namespace Starwake.Engine.Tests.Storage;

/// <summary>Faulty preference files: what survives, what is logged, where the original goes, and that saving still works.</summary>
public sealed class PrefStoreSalvageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every theory row its own
    /// folder. File counts and names such as ".2.corrupt" would clash if cases shared one.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-salvage-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink _capture = new();
    private readonly Log _log = new();

    public PrefStoreSalvageTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink(_capture);
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    /// <summary>
    /// <paramref name="kept"/>: "i:Key=5 f:Key=0.5", the values that must survive; <paramref name="dropped"/>: keys
    /// that must be gone and named in a warning.
    /// </summary>
    [Theory]
    [InlineData("""{"ints":{"Mode":1,"Mode":0,"ScoreClassic":420}}""", "i:Mode=0 i:ScoreClassic=420", "Mode")]
    [InlineData("""{"ints":{"ScoreClassic":900,"Mode":1},"floats":{"Audio":1e39}}""", "i:ScoreClassic=900 i:Mode=1", "Audio")]
    [InlineData("""{"ints":{"ScoreFreeStyle":77},"floats":{"Audio":-3.5e38,"Music":0.5}}""", "i:ScoreFreeStyle=77 f:Music=0.5", "Audio")]
    [InlineData("""{"floats":{"Audio":3.5e38,"Music":1e400},"ints":{"ScoreClassic":3}}""", "i:ScoreClassic=3", "Audio Music")]
    [InlineData("""{"ints":{"ScoreClassic":5},"floats":{"Audio":"NaN","Music":"-Infinity","Sfx":0.25}}""", "i:ScoreClassic=5 f:Sfx=0.25", "Audio Music")]
    [InlineData("""{"ints":{"ScoreClassic":8,"Mode":1},"floats":{"Audio":NaN}}""", "i:ScoreClassic=8 i:Mode=1", "Audio")]
    [InlineData("""{"ints":{"Mode":"1","Move":true,"xtimer":null,"IsSetAudio":[1],"Big":1e10,"Half":2.5,"ScoreClassic":1234,"Whole":7.0},"floats":{"Audio":{"v":1},"Music":0.75}}""",
        "i:ScoreClassic=1234 i:Whole=7 f:Music=0.75", "Mode Move xtimer IsSetAudio Big Half Audio")]
    [InlineData("""{"ints":5,"floats":{"Audio":0.5}}""", "f:Audio=0.5", "ints")]
    [InlineData("""{"ints":{"ScoreClassic":5000,"ScoreFreeStyle":12""", "i:ScoreClassic=5000", "ScoreFreeStyle")]
    [InlineData("""{"ints":{"ScoreClassic":5000,"Mo""", "i:ScoreClassic=5000", "")]
    [InlineData("""{"ints":{"ScoreClassic":5000}} trailing""", "i:ScoreClassic=5000", "")]
    [InlineData("\u0000\u0000garbage\u0001", "", "")]
    [InlineData("[1,2,3]", "", "")]
    [InlineData("", "", "")]
    public void A_faulty_file_keeps_every_good_key_names_each_dropped_one_and_saves_again(string content, string kept, string dropped)
    {
        File.WriteAllText(PrefsPath, content);

        var store = PrefStore.Open(PrefsPath, _log);

        var expected = ParseKept(kept);
        foreach (var (key, isFloat, value) in expected)
        {
            // The fallback of -1 is a value no row expects, so a key that was lost fails here
            // instead of passing by chance.
            if (isFloat) Assert.Equal((float)value, store.GetFloat(key, -1f));
            else Assert.Equal((int)value, store.GetInt(key, -1));
        }
        var warnings = _capture.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        foreach (var key in dropped.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A key can be both kept and dropped. In the first row "Mode" appears twice: the later
            // value 0 survives, and the duplicate must still be named in a warning, so the absence
            // check is left out for it.
            if (!expected.Any(k => k.Key == key)) Assert.False(store.HasKey(key), $"{key} should be dropped");
            // The quotes are part of the search, so "Mode" is not satisfied by a longer key or by
            // the word in running text.
            Assert.Contains(warnings, w => w.Contains($"\"{key}\"", StringComparison.Ordinal));
        }
        // The original is kept byte for byte beside the file, and the log says where.
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Contains(warnings, w => w.Contains(PrefsPath + ".corrupt", StringComparison.Ordinal));

        // The file now holds exactly the salvage, and the next start reads it without a word.
        store.SetInt("Mode", 1);
        store.SetFloat("Audio", 0.5f);
        var again = new CaptureLogSink();
        var log2 = new Log();
        log2.AddSink(again);
        // Nothing is saved explicitly before this line. The new store sees the values because
        // SetInt and SetFloat have already written them.
        var reopened = PrefStore.Open(PrefsPath, log2);
        Assert.Empty(again.Entries);
        Assert.Equal(1, reopened.GetInt("Mode"));
        Assert.Equal(0.5f, reopened.GetFloat("Audio"));
        // Mode and Audio were overwritten above, so their salvaged values no longer apply. The
        // rest must have been carried into the rewritten file along with the two new ones.
        foreach (var (key, isFloat, value) in expected.Where(k => k.Key is not ("Mode" or "Audio")))
        {
            if (isFloat) Assert.Equal((float)value, reopened.GetFloat(key, -1f));
            else Assert.Equal((int)value, reopened.GetInt(key, -1));
        }
        Assert.NotNull(JsonNode.Parse(File.ReadAllText(PrefsPath))); // strict parse: no duplicates, no Infinity
        // A leftover ".tmp" would mean that a save had not finished its last step.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void Each_faulty_file_gets_its_own_aside_copy_and_none_is_overwritten()
    {
        string[] bad = ["{ first", """{"ints":{"Mode":1,"Mode":0}}""", """{"floats":{"Audio":1e39}}"""];
        foreach (var content in bad)
        {
            // The same path is made faulty again each round, so from the second round on the name
            // ".corrupt" is already taken and the store has to pick the next number.
            File.WriteAllText(PrefsPath, content);
            PrefStore.Open(PrefsPath, _log);
        }

        Assert.Equal(bad[0], File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal(bad[1], File.ReadAllText(PrefsPath + ".2.corrupt"));
        Assert.Equal(bad[2], File.ReadAllText(PrefsPath + ".3.corrupt"));
        Assert.Equal(3, Directory.GetFiles(_dir, "*.corrupt").Length);
    }

    [Fact]
    public void A_good_file_is_read_without_a_warning_and_left_alone()
    {
        var first = PrefStore.Open(PrefsPath, _log);
        first.SetInt("ScoreClassic", 321);
        first.SetFloat("Audio", 0.3f);
        // Taken after the last setter, so a later change of the stamp can come only from the
        // second Open.
        var stamp = File.GetLastWriteTimeUtc(PrefsPath);

        var second = PrefStore.Open(PrefsPath, _log);

        Assert.Equal(321, second.GetInt("ScoreClassic"));
        Assert.Equal(0.3f, second.GetFloat("Audio"));
        // The sink also heard the first Open, when no file existed yet, so a missing file must be
        // silent too.
        Assert.Empty(_capture.Entries);
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt"));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(PrefsPath));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void A_non_finite_float_is_refused_and_later_saves_still_work(float value)
    {
        var store = PrefStore.Open(PrefsPath, _log);
        store.SetFloat("Audio", 0.7f);

        // The refusal must leave the earlier 0.7 in place. JSON has no literal for NaN or
        // infinity, so letting one in would also endanger the save that SetInt triggers next.
        store.SetFloat("Audio", value);
        store.SetInt("Mode", 1);

        Assert.Equal(0.7f, store.GetFloat("Audio"));
        Assert.Contains(_capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Audio\"", StringComparison.Ordinal));
        var reopened = PrefStore.Open(PrefsPath);
        Assert.Equal((0.7f, 1), (reopened.GetFloat("Audio"), reopened.GetInt("Mode")));
    }

    [Fact]
    public void A_save_that_cannot_be_written_never_throws_and_is_logged_once()
    {
        // A plain file where the data folder should be: every save fails the same way.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var store = PrefStore.Open(Path.Combine(blocker, "prefs.json"), _log);

        for (int i = 0; i < 50; i++) store.SetInt("ScoreClassic", i);

        // The failed writes must not undo the value in memory: the last of the 50 calls stored 49.
        Assert.Equal(49, store.GetInt("ScoreClassic"));
        // All 50 saves fail, yet a single warning is allowed, so a game that saves often does not
        // flood its log.
        Assert.Single(_capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Could not save", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_too_big_to_be_preferences_is_renamed_aside_unread()
    {
        // The text is valid JSON after its leading spaces, so the size is the one reason to reject
        // it. If the store parsed it anyway, Mode would be found.
        var big = new string(' ', PrefStore.MaxFileBytes) + """{"ints":{"Mode":1}}""";
        File.WriteAllText(PrefsPath, big);

        var store = PrefStore.Open(PrefsPath, _log);

        Assert.False(store.HasKey("Mode"));
        // The big file is moved, not copied: after Open nothing is left at the original path.
        Assert.False(File.Exists(PrefsPath));
        // Every character is ASCII and WriteAllText adds no byte order mark, so the string's
        // length equals the file's length in bytes.
        Assert.Equal(big.Length, new FileInfo(PrefsPath + ".corrupt").Length);
    }

    /// <summary>
    /// Turns a row's "kept" text into expected values. "i:Mode=0 f:Music=0.5" becomes ("Mode",
    /// false, 0) and ("Music", true, 0.5). An empty string gives an empty list, so rows where
    /// nothing survives skip the value checks.
    /// </summary>
    private static List<(string Key, bool IsFloat, double Value)> ParseKept(string kept) =>
        kept.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(item =>
        {
            // The first two characters are the kind, "i:" or "f:", and the remainder is Key=Value.
            var (kind, rest) = (item[..2], item[2..]);
            var parts = rest.Split('=');
            return (parts[0], kind == "f:", double.Parse(parts[1], CultureInfo.InvariantCulture));
        }).ToList();
}
