namespace Starwake.Engine.UI;

/// <summary>How a widget shows its state on its target image: by tint, by sprite, or not at all.</summary>
public enum SelectableTransition
{
    None,
    ColorTint,
    SpriteSwap,
}
