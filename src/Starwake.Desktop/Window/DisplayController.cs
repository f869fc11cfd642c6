using Raylib_cs;
using Starwake.Engine.Storage;
using Starwake.Game.Flow;

namespace Starwake.Desktop.Window;

/// <summary>
/// The window's place on the desktop: fullscreen by F11 or by the options (both write the "Fullscreen"
/// preference, which the window follows), the windowed size and position restored on leaving fullscreen, and all of
/// it remembered between starts. The rules are <see cref="WindowPlacement"/>'s; this class only talks to Raylib.
/// </summary>
public sealed class DisplayController
{
    // Frames a new window rectangle must hold before it is written, so a drag does not write the file every frame.
    private const int SettleFrames = 30;

    private readonly PrefStore? _prefs;
    private WindowPlacement _placement;
    private int _unsavedFrames = -1;

    private readonly DesktopOptions _options;
    private readonly Action<string> _info;
    private WindowRect _reported;

    private DisplayController(PrefStore? prefs, DesktopOptions options, WindowPlacement placement, Action<string> info)
    {
        _prefs = prefs;
        _options = options;
        _placement = placement;
        _info = info;
    }

    /// <summary>The size to open the window at (the position comes after it opened).</summary>
    public WindowRect Initial => _placement.Windowed;

    /// <summary>Reads the stored placement; what the command line gives (--window, --fullscreen) wins.</summary>
    public static DisplayController Create(PrefStore? prefs, DesktopOptions options, Action<string> info)
    {
        var fallback = new WindowRect(0, 0, options.WindowWidth, options.WindowHeight);
        var placement = prefs == null
            ? new WindowPlacement(fallback, options.Fullscreen)
            : WindowPlacement.Load(prefs, fallback, default, options.WindowGiven, options.Fullscreen);
        return new DisplayController(prefs, options, placement, info);
    }

    /// <summary>Right after the window opened: the stored position and size kept on this monitor, then fullscreen.</summary>
    public void AfterOpen()
    {
        var here = Current();
        var placement = _placement;
        if (_prefs != null)
        {
            int mon = Raylib.GetCurrentMonitor();
            var pos = Raylib.GetMonitorPosition(mon);
            var monitor = new WindowRect((int)pos.X, (int)pos.Y, Raylib.GetMonitorWidth(mon), Raylib.GetMonitorHeight(mon));
            placement = WindowPlacement.Load(_prefs, here, monitor, _options.WindowGiven, _options.Fullscreen);
        }
        var r = placement.Windowed;
        if (r.Width != here.Width || r.Height != here.Height) Raylib.SetWindowSize(r.Width, r.Height);
        if (r.X != here.X || r.Y != here.Y) Raylib.SetWindowPosition(r.X, r.Y);
        _placement = new WindowPlacement(r, fullscreen: false);
        if (placement.IsFullscreen) Enter();
        Save();
    }

    /// <summary>Once per frame: F11, the preference the options write, and the window's own moves and resizes.</summary>
    public void Update()
    {
        // What the window really is wins over what was asked: a switch that failed (no monitor mode, say) or one the
        // system made is taken as it is, and written back, so a refused fullscreen is not retried every frame.
        bool actual = Raylib.IsWindowFullscreen();
        if (actual != _placement.IsFullscreen)
        {
            if (actual) _placement.EnterFullscreen(_placement.Windowed);
            else _placement.LeaveFullscreen();
            Save();
        }
        bool wanted = Raylib.IsKeyPressed(KeyboardKey.F11) ? !_placement.IsFullscreen
            : _prefs != null ? _prefs.GetInt(PrefKeys.Fullscreen, 0) != 0 : _placement.IsFullscreen;
        if (wanted != _placement.IsFullscreen)
        {
            if (wanted) Enter();
            else Leave();
            Save();
        }
        else if (!actual && _placement.Observe(Current())) _unsavedFrames = 0;
        if (_unsavedFrames >= 0 && ++_unsavedFrames >= SettleFrames) Save();
    }

    /// <summary>Writes what is not written yet (at exit).</summary>
    public void Flush()
    {
        if (_unsavedFrames >= 0) Save();
    }

    private void Enter()
    {
        _placement.EnterFullscreen(Current());
        int mon = Raylib.GetCurrentMonitor();
        // Fullscreen takes the monitor's own resolution; the windowed rectangle was kept for the way back.
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(mon), Raylib.GetMonitorHeight(mon));
        Raylib.ToggleFullscreen();
        _info($"Fullscreen: {Raylib.GetMonitorWidth(mon)}x{Raylib.GetMonitorHeight(mon)}.");
    }

    private void Leave()
    {
        var r = _placement.LeaveFullscreen();
        Raylib.ToggleFullscreen();
        Raylib.SetWindowSize(r.Width, r.Height);
        Raylib.SetWindowPosition(r.X, r.Y);
    }

    private static WindowRect Current()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void Save()
    {
        _unsavedFrames = -1;
        if (!_placement.IsFullscreen && _placement.Windowed != _reported)
        {
            _reported = _placement.Windowed;
            var r = _reported;
            _info($"Window: {r.Width}x{r.Height} at {r.X},{r.Y}.");
        }
        if (_prefs != null) _placement.Save(_prefs);
    }
}
