namespace Starwake.Engine.Rendering;

/// <summary>
/// The virtual screen of a world: 1080 × 1920 virtual pixels (9:16), origin bottom-left, y up. The window
/// letterboxes it, so every size and position the game sees is in these pixels whatever the real window is.
/// </summary>
public sealed class ScreenInfo
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    /// <summary>The world's screen (a per-world service).</summary>
    public static ScreenInfo Of(World world) => world.GetService(static _ => new ScreenInfo());

    /// <summary>Width in virtual pixels.</summary>
    public int Width { get; } = DefaultWidth;

    /// <summary>Height in virtual pixels.</summary>
    public int Height { get; } = DefaultHeight;

    /// <summary>Width over height.</summary>
    public float Aspect => (float)Width / Height;

    public Vec2 Size => new(Width, Height);
}
