namespace Starwake.Engine.UI;

/// <summary>The look a widget shows: idle, pointer over it, being pressed, or not interactable.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
