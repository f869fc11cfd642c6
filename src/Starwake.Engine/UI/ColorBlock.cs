namespace Starwake.Engine.UI;

/// <summary>The tint per widget state, multiplied into the target image's colour.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;

    /// <summary>White, a slight dim on hover, a clear darkening when pressed, half-transparent grey when disabled.</summary>
    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.9f, 0.9f, 0.9f, 1f),
        Pressed = new Color(0.65f, 0.65f, 0.65f, 1f),
        Disabled = new Color(0.6f, 0.6f, 0.6f, 0.5f),
    };

    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
