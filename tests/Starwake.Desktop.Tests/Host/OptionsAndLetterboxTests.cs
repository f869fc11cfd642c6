/*
 * Covers three small parts of the desktop host without opening a window: command line parsing,
 * fitting the 1080 x 1920 virtual screen into a window, and the device's id file and link opening.
 * The first two are pure calculations. The device tests use a fresh temporary folder per test and
 * collect warnings in a list, so they can check that a problem is reported once and normal use
 * stays silent.
 */
using Starwake.Desktop;
using Starwake.Desktop.Platform;
using Starwake.Desktop.Window;
using Starwake.Engine;

namespace Starwake.Desktop.Tests.Host;

public class OptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = DesktopOptions.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--seed", "42", "--window", "720x1280", "--fullscreen", "--skip-splash", "--no-audio",
            "--no-ads", "--leaderboard", "http://127.0.0.1:5080", "--screenshot", "a.png", "--screenshot-after", "2.5",
            "--quit-after", "9", "--script", "s.txt", "--wave-table", "w.csv",
        });
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(42, o.Seed);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Fullscreen && o.SkipSplash && o.NoAudio && o.NoAds);
        Assert.Equal("http://127.0.0.1:5080", o.Leaderboard);
        Assert.Equal(("a.png", 2.5f, 9f), (o.ScreenshotPath, o.ScreenshotAfter, o.QuitAfter!.Value));
        Assert.Equal("s.txt", o.ScriptPath);
        Assert.Equal("w.csv", o.WaveTable);
    }

    /// <summary>
    /// The cases are an unknown option, a value that is not a number, a size without a height, a
    /// size that is too small, a negative time, an address that is not a web address, and an option
    /// without its value.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "x")]
    [InlineData("--window", "540")]
    [InlineData("--window", "10x10")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--leaderboard", "file:///etc/passwd")]
    [InlineData("--data-dir")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        var ex = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }
}

public class LetterboxTests
{
    /// <summary>
    /// The smaller of the two scales wins and the rest is split into equal bars. For 1000 x 960 the
    /// scales are 0.93 and 0.5, so the picture is 540 x 960 and each side bar is (1000 - 540) / 2 =
    /// 230.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 960, 230, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void Fits_the_virtual_screen_keeping_its_aspect(int w, int h, float x, float y, float bw, float bh)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal((x, y, bw, bh), (box.X, box.Y, box.Width, box.Height));
    }

    [Fact]
    public void Mouse_maps_to_virtual_pixels_with_y_up_and_back()
    {
        var box = Letterbox.For(1000, 960); // bars of 230 px left and right
        Assert.Equal(new Vec2(0, 1920), box.ToVirtual(230, 0));
        Assert.Equal(new Vec2(1080, 0), box.ToVirtual(770, 960));
        // At scale 0.5, x is (500 - 230) / 0.5 = 540 and y is 1920 - 480 / 0.5 = 960; window y
        // runs down, virtual y runs up.
        Assert.Equal(new Vec2(540, 960), box.ToVirtual(500, 480));
        Assert.Equal(new Vec2(0, 1920), box.ToVirtual(0, -50)); // outside the picture: clamped to its edge
        Assert.Equal(new Vec2(500, 480), box.ToWindow(new Vec2(540, 960)));
    }
}

public class DeviceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-device-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    [Fact]
    public void Device_id_is_made_once_kept_private_and_reused()
    {
        var warnings = new List<string>();
        var id = new DesktopDevice(_dir, warnings.Add).DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // A second instance on the same folder must read the stored id instead of making a new
        // one.
        Assert.Equal(id, new DesktopDevice(_dir, warnings.Add).DeviceId);
        // This sibling folder lies outside _dir, so Dispose does not remove it and the test
        // deletes it itself.
        Assert.NotEqual(id, new DesktopDevice(_dir + "-other", warnings.Add).DeviceId);
        // Owner read and write, nothing for others. Unix file modes cannot be read on Windows,
        // hence the condition.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, "device-id")));
        Assert.Empty(warnings);
        Directory.Delete(_dir + "-other", true);
    }

    [Fact]
    public void A_malformed_id_file_is_replaced()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "device-id"), "not-an-id; rm -rf /");
        var warnings = new List<string>();
        var id = new DesktopDevice(_dir, warnings.Add).DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // Replacing a malformed id gives one warning, whereas creating the first id gives none.
        Assert.Single(warnings);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("")]
    public void Only_web_addresses_are_opened(string url)
    {
        var warnings = new List<string>();
        // A refusal is a false result and one warning, not an exception; the empty string is
        // refused the same way.
        Assert.False(new DesktopDevice(_dir, warnings.Add).OpenUrl(url));
        Assert.Single(warnings);
    }
}
