using System.Numerics;
using Raylib_cs;
using Starwake.Desktop.Automation;
using Starwake.Desktop.Rendering;
using Starwake.Engine;

namespace Starwake.Desktop.Window;

/// <summary>
/// The native window and its frame loop: letterboxed 1080 × 1920 virtual screen, mouse as the pointer,
/// keyboard snapshot, F11 fullscreen, screenshots and scripted runs.
/// </summary>
public sealed class GameWindow : IScriptHost, IDisposable
{
    private readonly DesktopOptions _options;
    private readonly CaptureLogSink _capture;
    private readonly Log _log;
    private readonly ViewTargets _view = new();
    private RaylibRenderer? _renderer;
    private readonly List<string> _pendingShots = new();
    private IDesktopScreen? _screen;
    private bool _focused = true;
    private readonly DesktopInput _input = new();
    private readonly TickClock _ticks = new();
    private DisplayController? _display;
    private readonly CursorRule _cursor = new();

    public GameWindow(DesktopOptions options, Log log, CaptureLogSink capture)
    {
        _options = options;
        _log = log;
        _capture = capture;
    }

    /// <summary>Where the window's size, position and fullscreen flag are remembered; nothing is remembered when null.</summary>
    public Engine.Storage.PrefStore? Prefs { get; init; }

    private Text.GlyphAtlas? _glyphs;

    /// <summary>
    /// Whether the window's text draws a codepoint itself: the glyph atlas's own glyphs, or printable ASCII with
    /// the built-in font. Valid once the window is open.
    /// </summary>
    public bool CanDraw(int codepoint) =>
        _glyphs != null ? _glyphs.TryGetGlyph(codepoint, out _) : codepoint is >= 0x20 and < 0x7F;

    public RaylibRenderer Renderer => _renderer ?? throw new InvalidOperationException("Window not open.");

    /// <summary>Raised when the window gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    public IReadOnlyList<string> LogLines => _capture.Lines;

    public void Open()
    {
        // The library's own warnings repeat what the game logs in its words (no sound device, say): errors only.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // High-DPI: the framebuffer has the screen's real pixels; the letterbox is measured in them (see RunFrames).
        // No multisampling: everything is drawn into the view target, and the window only shows that texture.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        _display = DisplayController.Create(Prefs, _options, _log.Info);
        Raylib.InitWindow(_display.Initial.Width, _display.Initial.Height, "Starwake");
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetWindowIcon();
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's "back"
        Raylib.SetTargetFPS(60);
        _display.AfterOpen();
        _renderer = new RaylibRenderer(new TextDrawer());
        var glyphs = Text.GlyphAtlas.TryBuildDefault();
        _glyphs = glyphs;
        if (glyphs != null) _renderer.UseText(new GlyphTextDrawer(glyphs));
        else _log.Warn("No system font found through fontconfig; using the built-in font.");
    }

    // The fighter tile in the title bar and the task switcher (the installers use the files under Icon/).
    private static unsafe void SetWindowIcon()
    {
        const int size = 64;
        var rgba = Platform.AppIcon.RenderRgba(size);
        fixed (byte* p = rgba)
            Raylib.SetWindowIcon(new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    public void RequestScreenshot(string path) => _pendingShots.Add(path);

    public Vec2? FindClickPoint(string name) => _screen?.FindClickPoint(name);

    /// <summary>Runs frames until the window closes, the screen asks to quit, the time is up or the script ends. Returns the exit code.</summary>
    public int Run(IDesktopScreen screen, Func<bool> quitRequested, ScriptRunner? script)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        try { return RunFrames(screen, quitRequested, script, ref frames); }
        finally { _log.Info($"Drew {frames} frames in {wall.Elapsed.TotalSeconds:0.0} s."); }
    }

    private int RunFrames(IDesktopScreen screen, Func<bool> quitRequested, ScriptRunner? script, ref int frames)
    {
        _screen = screen;
        float elapsed = 0f;
        bool shotTaken = false;
        var world = screen.World;
        while (!Raylib.WindowShouldClose() && !quitRequested())
        {
            frames++;
            // The simulation runs in fixed ticks whatever the frame rate; dt is this frame's game time (whole ticks).
            int ticks = _ticks.Advance(Raylib.GetFrameTime());
            float dt = ticks * _ticks.TickSecondsF;
            elapsed += dt;

            _display?.Update();
            var mouse = Raylib.GetMousePosition();
            bool showCursor = _cursor.Update(screen.InPlay, Raylib.IsMouseButtonDown(MouseButton.Left), mouse.X, mouse.Y, Raylib.GetFrameTime());
            if (showCursor == Raylib.IsCursorHidden())
            {
                if (showCursor) Raylib.ShowCursor();
                else Raylib.HideCursor();
            }
            bool focused = Raylib.IsWindowFocused();
            if (focused != _focused) { _focused = focused; FocusChanged?.Invoke(focused); }

            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            script?.Tick(dt);
            FeedInput(world, screen, dt, box, script);
            screen.BeforeStep(dt);
            // Devices are read once per frame; the world snapshots that input at every tick, and an edge (a press,
            // a release) that came between two ticks reaches the first of them.
            screen.StepWorld(ticks, _ticks.TickSecondsF);

            if (!shotTaken && _options.ScreenshotPath != null && elapsed >= _options.ScreenshotAfter)
            {
                shotTaken = true;
                _pendingShots.Add(_options.ScreenshotPath);
            }
            // Drawn at the window's own pixel size (render pixels on a high-DPI screen), full size for a screenshot.
            var pixels = Letterbox.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            _view.Draw(screen, Renderer, pixels, fullSize: _pendingShots.Count > 0);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _view.Present(box);
            foreach (var path in _pendingShots) SaveScreenshot(path);
            _pendingShots.Clear();
            Raylib.EndDrawing();

            if (script is { Failed: true })
            {
                _log.Error(script.Error!);
                return 3;
            }
            if (script is { Finished: true }) return 0;
            if (_options.QuitAfter is float q && elapsed >= q) return 0;
        }
        return 0;
    }

    private void FeedInput(World world, IDesktopScreen screen, float dt, Letterbox box, ScriptRunner? script) =>
        _input.Feed(world.Input, screen, dt, box, script);

    private void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The virtual screen, not the window: the same 1080 × 1920 picture whatever the window size.
            var img = _view.Capture();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) _log.Info($"Screenshot saved: {full}");
            else _log.Warn($"Could not save the screenshot '{full}'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log.Warn($"Could not save the screenshot '{path}': {ex.Message}");
        }
    }

    public void Dispose()
    {
        _input.Dispose();
        _display?.Flush();
        _renderer?.Dispose();
        _view.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
