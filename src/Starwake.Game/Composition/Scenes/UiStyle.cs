using Starwake.Engine;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Scenes;

/// <summary>The look of every screen: dark translucent plates, one cyan accent, large readable type.</summary>
public static class UiStyle
{
    /// <summary>The one accent colour (#35E0FF).</summary>
    public static readonly Color Accent = Color.FromHex(0x35E0FF);

    public static readonly Color TextMain = Color.FromHex(0xF2F6FF);
    public static readonly Color TextDim = new(0.72f, 0.78f, 0.92f, 1f);
    /// <summary>Backing of every full-screen panel: what is behind reads as a faint shape, never as text.</summary>
    public static readonly Color Backdrop = new(0.02f, 0.01f, 0.08f, 0.86f);
    /// <summary>Backing of a panel over another screen (ranking, name window, game over, victory): the screen behind hardly shows.</summary>
    public static readonly Color OpaqueBackdrop = new(0.02f, 0.01f, 0.08f, 0.94f);

    /// <summary>Colour of a refusal or a warning line.</summary>
    public static readonly Color Warning = Color.FromHex(0xFF6A8A);

    public static readonly Color PlateTint = new(1f, 1f, 1f, 0.96f);
    public static readonly Color Outline = new(0.02f, 0.04f, 0.12f, 0.9f);

    public const float TitleSize = 132f;
    public const float HeadingSize = 84f;
    public const float ButtonTextSize = 54f;
    public const float BodySize = 48f;
    public const float CaptionSize = 32f;
    public const float ScoreSize = 96f;

    /// <summary>Size of a wide text button.</summary>
    public static readonly Vec2 ButtonSize = new(560f, 140f);

    /// <summary>Size of a round icon button.</summary>
    public static readonly Vec2 RoundSize = new(150f, 150f);
}
