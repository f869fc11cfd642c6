namespace Starwake.Engine.UI;

// Keyboard and pad navigation: how the focus ring reaches the widget and what confirm, back and the arrows do to it.
public abstract partial class Selectable
{
    /// <summary>False: the focus ring never lands here (HUD controls that have keys of their own). Default true.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Where the focus ring starts when the widget's screen opens (else the top-most, left-most widget).</summary>
    public bool DefaultFocus { get; set; }

    /// <summary>A back press (Esc, Backspace, pad B) presses this widget while it is on top: the screen's close or back button.</summary>
    public bool AnswersBack { get; set; }

    /// <summary>Explicit neighbour above; null leaves the choice to the nearest widget in that direction.</summary>
    public Selectable? NavigateUp { get; set; }

    /// <summary>Explicit neighbour below; null leaves the choice to the nearest widget.</summary>
    public Selectable? NavigateDown { get; set; }

    /// <summary>Explicit neighbour to the left; null leaves the choice to the nearest widget.</summary>
    public Selectable? NavigateLeft { get; set; }

    /// <summary>Explicit neighbour to the right; null leaves the choice to the nearest widget.</summary>
    public Selectable? NavigateRight { get; set; }

    /// <summary>Sprite of the ring drawn around this widget when it has the focus; null uses the UI system's.</summary>
    public string? FocusRingSprite { get; set; }

    /// <summary>Draw the ring as a nine-slice (wide buttons) or whole, aspect kept (round buttons).</summary>
    public bool FocusRingNineSlice { get; set; } = true;

    /// <summary>True while the visible focus ring is on this widget (it shows its highlighted look then).</summary>
    public bool ShowsFocusRing { get; internal set; }

    /// <summary>Confirm on the focused widget: a button clicks, a toggle flips, a field takes the keyboard.</summary>
    internal virtual void Submit() { }

    /// <summary>A direction on the focused widget; true when the widget used it (a slider moves) instead of the ring.</summary>
    internal virtual bool Adjust(Vec2 direction) => false;

    internal Selectable? ExplicitNeighbour(Vec2 direction) =>
        direction.Y > 0f ? NavigateUp : direction.Y < 0f ? NavigateDown : direction.X < 0f ? NavigateLeft : NavigateRight;
}
