using Starwake.Desktop.Platform;
using Starwake.Engine;
using Starwake.Engine.Storage;

namespace Starwake.Desktop.Tests.Platform;

public sealed class FileLogSinkTests
{
    [Fact]
    public void A_full_disk_loses_log_lines_but_a_failed_preferences_save_still_returns()
    {
        // /dev/full accepts the open and fails every write with "no space left on device".
        if (!File.Exists("/dev/full")) return;
        using var sink = new FileLogSink("/dev/full");
        var log = new Log();
        log.AddSink(sink);
        var dir = Path.Combine(Path.GetTempPath(), "starwake-full-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(dir, "a file where the data folder should be");
        try
        {
            var prefs = PrefStore.Open(Path.Combine(dir, "prefs.json"), log);
            log.Warn("a line that cannot be written");
            prefs.SetInt("ScoreClassic", 10); // the save fails, and so does its warning
            Assert.Equal(10, prefs.GetInt("ScoreClassic"));
        }
        finally { File.Delete(dir); }
    }
}
