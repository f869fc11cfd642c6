using Starwake.Engine.Storage;
using Starwake.Game.Flow;

namespace Starwake.Desktop.Window;

/// <summary>A window rectangle in screen units: top-left corner and size.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window goes, without touching a window: the windowed rectangle to come back to after fullscreen, and
/// the size, position and fullscreen flag kept in the preferences between starts. The window host feeds it what it
/// sees and does what it answers; every rule lives here so it can be tested without a display.
/// </summary>
public sealed class WindowPlacement
{
    public const int MinWidth = 180, MinHeight = 320;

    private WindowRect _windowed;

    public WindowPlacement(WindowRect windowed, bool fullscreen)
    {
        _windowed = windowed;
        IsFullscreen = fullscreen;
    }

    /// <summary>The rectangle the window has, or will have again, while not fullscreen.</summary>
    public WindowRect Windowed => _windowed;

    public bool IsFullscreen { get; private set; }

    /// <summary>The window moved or was resized while windowed: that is the rectangle to remember. Ignored in fullscreen.</summary>
    public bool Observe(WindowRect current)
    {
        if (IsFullscreen || current.Width < 1 || current.Height < 1 || current == _windowed) return false;
        _windowed = current;
        return true;
    }

    /// <summary>Going fullscreen from <paramref name="current"/>: it is kept for the way back.</summary>
    public void EnterFullscreen(WindowRect current)
    {
        if (IsFullscreen) return;
        Observe(current);
        IsFullscreen = true;
    }

    /// <summary>Leaving fullscreen: the rectangle to give the window back.</summary>
    public WindowRect LeaveFullscreen()
    {
        IsFullscreen = false;
        return _windowed;
    }

    /// <summary>
    /// The placement for this start: the stored rectangle and flag when there are any, else <paramref name="fallback"/>.
    /// A stored size is kept within <paramref name="monitor"/> and a stored position is moved so the window lies
    /// on it, so a window saved on a monitor that is gone (or a damaged value) never opens off the screen.
    /// An explicit <paramref name="fallback"/> (the --window option) wins over the stored size.
    /// </summary>
    public static WindowPlacement Load(PrefStore prefs, WindowRect fallback, WindowRect monitor, bool sizeGiven, bool fullscreenGiven)
    {
        int w = prefs.GetInt(PrefKeys.WindowWidth, 0), h = prefs.GetInt(PrefKeys.WindowHeight, 0);
        bool haveSize = !sizeGiven && w >= MinWidth && h >= MinHeight;
        if (!haveSize) { w = fallback.Width; h = fallback.Height; }
        if (monitor.Width > 0 && monitor.Height > 0)
        {
            w = Math.Clamp(w, Math.Min(MinWidth, monitor.Width), Math.Max(monitor.Width, MinWidth));
            h = Math.Clamp(h, Math.Min(MinHeight, monitor.Height), Math.Max(monitor.Height, MinHeight));
        }
        int x = fallback.X, y = fallback.Y;
        if (prefs.HasKey(PrefKeys.WindowX) && prefs.HasKey(PrefKeys.WindowY))
        {
            x = prefs.GetInt(PrefKeys.WindowX, 0);
            y = prefs.GetInt(PrefKeys.WindowY, 0);
            if (monitor.Width > 0 && monitor.Height > 0)
            {
                x = Math.Clamp(x, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - w));
                y = Math.Clamp(y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - h));
            }
        }
        bool fullscreen = fullscreenGiven || prefs.GetInt(PrefKeys.Fullscreen, 0) != 0;
        return new WindowPlacement(new WindowRect(x, y, w, h), fullscreen);
    }

    /// <summary>Writes the windowed rectangle and the fullscreen flag; only the values that changed are written.</summary>
    public void Save(PrefStore prefs)
    {
        Set(prefs, PrefKeys.WindowX, _windowed.X);
        Set(prefs, PrefKeys.WindowY, _windowed.Y);
        Set(prefs, PrefKeys.WindowWidth, _windowed.Width);
        Set(prefs, PrefKeys.WindowHeight, _windowed.Height);
        Set(prefs, PrefKeys.Fullscreen, IsFullscreen ? 1 : 0);
    }

    private static void Set(PrefStore prefs, string key, int value)
    {
        if (!prefs.HasKey(key) || prefs.GetInt(key, 0) != value) prefs.SetInt(key, value);
    }
}
