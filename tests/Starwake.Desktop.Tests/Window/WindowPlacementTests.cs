using Starwake.Desktop.Window;
using Starwake.Engine.Storage;
using Starwake.Game.Flow;

namespace Starwake.Desktop.Tests.Window;

public class WindowPlacementTests
{
    private static readonly WindowRect Monitor = new(0, 0, 1920, 1080);
    private static readonly WindowRect Default = new(0, 0, 540, 960);

    [Fact]
    public void Leaving_fullscreen_gives_back_the_size_and_position_the_window_had()
    {
        var p = new WindowPlacement(new WindowRect(100, 50, 540, 960), fullscreen: false);
        p.Observe(new WindowRect(300, 40, 600, 1000)); // the player moved and resized it
        p.EnterFullscreen(new WindowRect(310, 45, 600, 1000));
        Assert.True(p.IsFullscreen);
        // While fullscreen the window has the monitor's size: that is never taken for the windowed rectangle.
        Assert.False(p.Observe(new WindowRect(0, 0, 1920, 1080)));
        Assert.Equal(new WindowRect(310, 45, 600, 1000), p.LeaveFullscreen());
        Assert.False(p.IsFullscreen);
        // Twice over, the same way.
        p.EnterFullscreen(new WindowRect(310, 45, 600, 1000));
        Assert.Equal(new WindowRect(310, 45, 600, 1000), p.LeaveFullscreen());
    }

    [Fact]
    public void The_placement_is_stored_and_read_back_on_the_next_start()
    {
        var prefs = PrefStore.InMemory();
        var p = new WindowPlacement(new WindowRect(200, 30, 630, 1120), fullscreen: false);
        p.EnterFullscreen(new WindowRect(200, 30, 630, 1120));
        p.Save(prefs);
        var next = WindowPlacement.Load(prefs, Default, Monitor, sizeGiven: false, fullscreenGiven: false);
        Assert.Equal(new WindowRect(200, 0, 630, 1080), next.Windowed); // taller than this monitor: cut to it and moved up onto it
        Assert.True(next.IsFullscreen);
        Assert.Equal(1, prefs.GetInt(PrefKeys.Fullscreen, -1));
    }

    [Theory]
    // stored x, y, w, h                → opened x, y, w, h
    [InlineData(5000, 3000, 540, 960, 1380, 120, 540, 960)] // saved on a monitor that is gone: back on this one
    [InlineData(-800, -50, 540, 960, 0, 0, 540, 960)]
    [InlineData(100, 100, 50, 40, 100, 100, 540, 960)] // a damaged size: the default size
    [InlineData(100, 100, 4000, 4000, 0, 0, 1920, 1080)] // larger than the monitor: cut to it, and on it
    public void A_stored_window_never_opens_off_the_screen(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(PrefKeys.WindowX, x);
        prefs.SetInt(PrefKeys.WindowY, y);
        prefs.SetInt(PrefKeys.WindowWidth, w);
        prefs.SetInt(PrefKeys.WindowHeight, h);
        var p = WindowPlacement.Load(prefs, Default, Monitor, sizeGiven: false, fullscreenGiven: false);
        Assert.Equal(new WindowRect(ex, ey, ew, eh), p.Windowed);
        Assert.False(p.IsFullscreen);
    }

    [Fact]
    public void The_command_line_wins_over_the_stored_size_and_a_first_start_uses_the_default()
    {
        var prefs = PrefStore.InMemory();
        var first = WindowPlacement.Load(prefs, new WindowRect(7, 9, 540, 960), Monitor, sizeGiven: false, fullscreenGiven: false);
        Assert.Equal(new WindowRect(7, 9, 540, 960), first.Windowed); // nothing stored: the fallback, where the system put it

        prefs.SetInt(PrefKeys.WindowWidth, 630);
        prefs.SetInt(PrefKeys.WindowHeight, 1000);
        var given = WindowPlacement.Load(prefs, new WindowRect(0, 0, 720, 1000), Monitor, sizeGiven: true, fullscreenGiven: true);
        Assert.Equal((720, 1000), (given.Windowed.Width, given.Windowed.Height));
        Assert.True(given.IsFullscreen);
    }

    [Fact]
    public void Saving_writes_only_what_changed()
    {
        var dir = Path.Combine(Path.GetTempPath(), "starwake-place-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var prefs = PrefStore.Open(Path.Combine(dir, "prefs.json"));
            var p = new WindowPlacement(new WindowRect(1, 2, 540, 960), fullscreen: false);
            p.Save(prefs);
            var stamp = File.GetLastWriteTimeUtc(Path.Combine(dir, "prefs.json"));
            File.SetLastWriteTimeUtc(Path.Combine(dir, "prefs.json"), stamp.AddHours(-1));
            p.Save(prefs); // nothing changed: the file is not rewritten
            Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(Path.Combine(dir, "prefs.json")));
            Assert.True(p.Observe(new WindowRect(1, 2, 600, 960)));
            p.Save(prefs);
            Assert.Equal(600, prefs.GetInt(PrefKeys.WindowWidth, 0));
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class CursorRuleTests
{
    [Fact]
    public void The_cursor_hides_during_play_once_the_mouse_rests_and_shows_when_it_steers_or_moves()
    {
        var rule = new CursorRule();
        const float Frame = 1f / 60f;
        Assert.True(rule.Update(inPlay: false, pointerHeld: false, 10, 10, Frame)); // menus: always
        for (int i = 0; i < 60; i++) rule.Update(false, false, 10, 10, Frame);
        Assert.True(rule.Update(false, false, 10, 10, Frame));

        // Play begins with the mouse at rest for longer than the grace time: hidden.
        Assert.False(rule.Update(inPlay: true, pointerHeld: false, 10, 10, Frame));
        // Steering with the button held: shown.
        Assert.True(rule.Update(true, pointerHeld: true, 10, 10, Frame));
        // Released and moved: shown for the grace time, then hidden.
        Assert.True(rule.Update(true, false, 40, 12, Frame));
        int shownFrames = 0;
        while (rule.Update(true, false, 40, 12, Frame)) shownFrames++;
        Assert.InRange(shownFrames * Frame, CursorRule.ShowAfterMoveSeconds - 2 * Frame, CursorRule.ShowAfterMoveSeconds + Frame);
        // Paused (not in play): shown again at once.
        Assert.True(rule.Update(false, false, 40, 12, Frame));
    }
}

public class LetterboxTargetTests
{
    [Theory]
    [InlineData(540, 960, 540, 960)] // the default window: half the pixels each way, a quarter of the work
    [InlineData(1280, 1024, 576, 1024)] // fullscreen on a 5:4 monitor: bars at the sides
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(2160, 3840, 2160, 3840)] // a high-DPI screen: as many pixels as it has
    [InlineData(300, 2000, 300, 533)] // a tall, narrow window: bars above and below
    public void The_picture_is_drawn_at_the_letterboxs_own_pixel_size(int windowW, int windowH, int w, int h)
    {
        var box = Letterbox.For(windowW, windowH);
        Assert.Equal((w, h), box.TargetSize());
        Assert.True(w <= windowW && h <= windowH);
    }
}

public class WindowOptionTests
{
    [Fact]
    public void Only_an_explicit_window_size_overrides_the_remembered_one()
    {
        Assert.False(DesktopOptions.Parse(Array.Empty<string>()).WindowGiven);
        var o = DesktopOptions.Parse(new[] { "--window", "600x1000" });
        Assert.True(o.WindowGiven);
        Assert.Equal((600, 1000), (o.WindowWidth, o.WindowHeight));
    }
}
