namespace Starwake.Engine.UI;

/// <summary>Sprites per widget state; a null entry keeps the image's own sprite.</summary>
public struct SpriteState
{
    public string? Highlighted;
    public string? Pressed;
    public string? Disabled;

    public readonly string? For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => null,
    };
}
