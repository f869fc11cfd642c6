using Starwake.Engine;

namespace Starwake.Desktop.Window;

/// <summary>Fits the 1080 × 1920 virtual screen into a window of any size, keeping its aspect (bars on the sides or top and bottom).</summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    public const int VirtualWidth = 1080;
    public const int VirtualHeight = 1920;

    public float Scale => Width / VirtualWidth;

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / (float)VirtualWidth, windowHeight / (float)VirtualHeight);
        float w = VirtualWidth * scale, h = VirtualHeight * scale;
        return new Letterbox((windowWidth - w) / 2f, (windowHeight - h) / 2f, w, h);
    }

    /// <summary>
    /// Pixel size of the texture the virtual screen is drawn into for this box: the box itself, rounded, never
    /// larger than the window, at least 1 × 1. A small window draws few pixels instead of 1080 × 1920 scaled down.
    /// </summary>
    public (int Width, int Height) TargetSize()
    {
        int h = Math.Max(1, (int)MathF.Floor(Height + 0.01f));
        int w = Math.Max(1, (int)MathF.Floor(Width + 0.01f));
        return (w, h);
    }

    /// <summary>Window pixel (origin top-left, y down) → virtual pixel (origin bottom-left, y up); clamped to the screen.</summary>
    public Vec2 ToVirtual(float windowX, float windowY)
    {
        float vx = (windowX - X) / Scale;
        float vy = VirtualHeight - (windowY - Y) / Scale;
        return new Vec2(Math.Clamp(vx, 0f, VirtualWidth), Math.Clamp(vy, 0f, VirtualHeight));
    }

    /// <summary>Virtual pixel (y up) → window pixel (y down).</summary>
    public Vec2 ToWindow(Vec2 v) => new(X + v.X * Scale, Y + (VirtualHeight - v.Y) * Scale);
}
