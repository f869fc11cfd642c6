using Starwake.Desktop.Art;
using Starwake.Desktop.Automation;
using Starwake.Desktop.Platform;
using Starwake.Desktop.Window;
using Starwake.Engine;
using Starwake.Engine.Storage;

namespace Starwake.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"starwake: {ex.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp) { Console.WriteLine(DesktopOptions.Usage); return 0; }

        List<ScriptCommand>? script = null;
        if (options.ScriptPath != null)
        {
            try { script = ScriptCommand.ParseScript(File.ReadAllText(options.ScriptPath)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"starwake: {options.ScriptPath}: {ex.Message}");
                return 2;
            }
        }

        string? waveTable = null;
        if (options.WaveTable != null)
        {
            // Checked whole before anything opens: a table the game would refuse ends here, with its line.
            waveTable = WaveTableFile.Read(options.WaveTable, out string? problem);
            if (waveTable == null)
            {
                Console.Error.WriteLine($"starwake: {options.WaveTable}: {problem}");
                return 2;
            }
        }

        // A headless check of a recording: no window, no data folder.
        if (options.Verify) return ReplayCommand.Verify(options.ReplayPath!, waveTable, Console.Out, Console.Error);
        Starwake.Game.Replays.RunRecording? replay = null;
        if (options.ReplayPath != null)
        {
            replay = ReplayCommand.Load(options.ReplayPath, waveTable, Console.Error);
            if (replay == null) return 2;
        }

        string dataDir = DataFolder.Resolve(options.DataDir);
        // A replay writes nothing to the data folder but its log lines, so it may run beside the game that opened it.
        using var folderLock = replay != null ? null : DataFolderLock.Acquire(dataDir);
        if (folderLock?.Status == DataFolderLockStatus.InUse)
        {
            Console.Error.WriteLine($"starwake: the data folder '{dataDir}' is in use by another Starwake; close that one, or start this one with --data-dir DIR.");
            return 2;
        }
        var log = new Log();
        var capture = new CaptureLogSink();
        // The terminal gets warnings and errors; the game's running commentary stays in the log file.
        log.AddSink(new ConsoleLogSink { MinimumLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning });
        log.AddSink(capture);
        // A replay window keeps a log of its own: the game that opened it holds starwake.log.
        using var file = new FileLogSink(Path.Combine(dataDir, replay != null ? "replay.log" : "starwake.log"));
        log.AddSink(file);
        if (folderLock?.Problem != null) log.Warn($"The data folder '{dataDir}' could not be locked ({folderLock.Problem}); a second game on it would not be stopped.");

        var world = new World(new WorldOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            Log = log,
            // A replay plays with the options it was recorded with, and leaves the player's own untouched.
            Prefs = replay != null ? Starwake.Game.Replays.ReplayVerifier.PrefsOf(replay, log) : PrefStore.Open(Path.Combine(dataDir, "prefs.json"), log),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
        });
        var device = new DesktopDevice(dataDir, log.Warn);
        if (waveTable != null) world.Assets.Register(Starwake.Game.Waves.Data.AssetName, waveTable);

        using var window = new GameWindow(options, log, capture) { Prefs = replay != null ? PrefStore.Open(Path.Combine(dataDir, "prefs.json"), log) : world.Prefs };
        window.Open();
        // Text fields refuse what the window's font cannot draw.
        var ui = Engine.UI.UiSystem.Of(world);
        ui.Metrics = new Text.DrawableUiMetrics(ui.Metrics, window.CanDraw);
        IDesktopScreen screen;
        if (options.Scene == "gallery")
        {
            var atlas = AtlasBaker.BakeAll(ArtCatalog.All);
            window.Renderer.UploadAtlas(atlas);
            screen = new GalleryScreen(world, atlas);
        }
        else if (Window.Showcase.ShowcaseScreen.Accepts(options.Scene))
        {
            window.Renderer.UploadAtlas(AtlasBaker.BakeAll(ArtCatalog.All));
            screen = Window.Showcase.ShowcaseScreen.Create(world, options.Scene!);
        }
        else if (options.Scene != null)
        {
            Console.Error.WriteLine($"starwake: unknown scene '{options.Scene}'");
            return 2;
        }
        else screen = new GameScreen(world, window, options, device, dataDir, replay);
        var runner = script != null ? new ScriptRunner(script, window) : null;
        try { return window.Run(screen, () => device.QuitRequested, runner); }
        finally { (screen as IDisposable)?.Dispose(); }
    }
}
