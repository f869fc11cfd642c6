using System.Numerics;
using Raylib_cs;
using Starwake.Desktop.Rendering;

namespace Starwake.Desktop.Window;

/// <summary>
/// The textures the virtual screen is drawn into. Normally one the size of the letterbox in render pixels, so a
/// 540 × 960 window fills 540 × 960 pixels rather than 1080 × 1920 that are then scaled down; the camera and the
/// UI are scaled into it. On a frame that takes a screenshot the picture is drawn at the full 1080 × 1920 instead,
/// so screenshots come out the same at any window size.
/// </summary>
public sealed class ViewTargets : IDisposable
{
    private static readonly Raylib_cs.Color Space = new(6, 4, 18, 255);

    private RenderTexture2D _window;
    private RenderTexture2D _full;
    private RenderTexture2D _last;
    private int _lastWidth, _lastHeight;

    /// <summary>Size in pixels of the texture the last frame was drawn into.</summary>
    public (int Width, int Height) LastSize => (_lastWidth, _lastHeight);

    /// <summary>Draws the screen's lists into the window-sized target, or the full-size one when <paramref name="fullSize"/>.</summary>
    public void Draw(IDesktopScreen screen, RaylibRenderer renderer, Letterbox pixels, bool fullSize)
    {
        var (w, h) = fullSize ? (Letterbox.VirtualWidth, Letterbox.VirtualHeight) : pixels.TargetSize();
        var target = fullSize ? Ensure(ref _full, w, h) : Ensure(ref _window, w, h);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Space);
        // Everything is laid out in virtual pixels; one uniform zoom maps them onto the target.
        Raylib.BeginMode2D(new Camera2D { Zoom = h / (float)Letterbox.VirtualHeight });
        var cam = screen.Camera;
        renderer.SetCamera(cam.X, cam.Y, cam.HalfHeight);
        renderer.Draw(screen.DrawList);
        if (screen.Overlay is { Count: > 0 } overlay) renderer.Draw(overlay);
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
        _last = target;
        _lastWidth = w;
        _lastHeight = h;
    }

    /// <summary>Draws the last picture into the letterbox (window coordinates); call between BeginDrawing and EndDrawing.</summary>
    public void Present(Letterbox box)
    {
        if (_last.Id == 0) return;
        Raylib.DrawTexturePro(_last.Texture, new Rectangle(0, 0, _lastWidth, -_lastHeight),
            new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>The last picture as an image, top row first (the caller unloads it).</summary>
    public Image Capture()
    {
        var img = Raylib.LoadImageFromTexture(_last.Texture);
        Raylib.ImageFlipVertical(ref img);
        return img;
    }

    private static RenderTexture2D Ensure(ref RenderTexture2D target, int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return target;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    public void Dispose()
    {
        if (_window.Id != 0) Raylib.UnloadRenderTexture(_window);
        if (_full.Id != 0) Raylib.UnloadRenderTexture(_full);
        _window = _full = _last = default;
    }
}
