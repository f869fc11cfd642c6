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
    private RenderTexture2D _target;
    private RaylibRenderer? _renderer;
    private readonly List<string> _pendingShots = new();
    private IDesktopScreen? _screen;
    private bool _focused = true;
    private readonly DesktopInput _input = new();

    public GameWindow(DesktopOptions options, Log log, CaptureLogSink capture)
    {
        _options = options;
        _log = log;
        _capture = capture;
    }

    public RaylibRenderer Renderer => _renderer ?? throw new InvalidOperationException("Window not open.");

    /// <summary>Raised when the window gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    public IReadOnlyList<string> LogLines => _capture.Lines;

    public void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, "Starwake");
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's "back"
        Raylib.SetTargetFPS(60);
        if (_options.Fullscreen) ToggleFullscreen();
        _target = Raylib.LoadRenderTexture(RaylibRenderer.VirtualWidth, RaylibRenderer.VirtualHeight);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _renderer = new RaylibRenderer(new TextDrawer());
        var glyphs = Text.GlyphAtlas.TryBuildDefault();
        if (glyphs != null) _renderer.UseText(new GlyphTextDrawer(glyphs));
        else _log.Warn("No system font found through fontconfig; using the built-in font.");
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
            float dt = Raylib.GetFrameTime();
            if (dt <= 0f || dt > 0.25f) dt = 1f / 60f;
            elapsed += dt;

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            bool focused = Raylib.IsWindowFocused();
            if (focused != _focused) { _focused = focused; FocusChanged?.Invoke(focused); }

            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            script?.Tick(dt);
            FeedInput(world, screen, dt, box, script);
            screen.BeforeStep(dt);
            if (!screen.SuspendWorld) world.Step(dt);

            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(new Raylib_cs.Color(6, 4, 18, 255));
            var cam = screen.Camera;
            Renderer.SetCamera(cam.X, cam.Y, cam.HalfHeight);
            Renderer.Draw(screen.DrawList);
            if (screen.Overlay is { Count: > 0 } overlay) Renderer.Draw(overlay);
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawTexturePro(_target.Texture,
                new Rectangle(0, 0, RaylibRenderer.VirtualWidth, -RaylibRenderer.VirtualHeight),
                new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            if (!shotTaken && _options.ScreenshotPath != null && elapsed >= _options.ScreenshotAfter)
            {
                shotTaken = true;
                _pendingShots.Add(_options.ScreenshotPath);
            }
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
            var img = Raylib.LoadImageFromTexture(_target.Texture);
            Raylib.ImageFlipVertical(ref img);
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

    private static void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            int mon = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(mon), Raylib.GetMonitorHeight(mon));
        }
        Raylib.ToggleFullscreen();
    }

    public void Dispose()
    {
        _input.Dispose();
        _renderer?.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
