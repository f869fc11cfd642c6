namespace Starwake.Engine.UI;

/// <summary>
/// An interactive widget: it can be pressed (selected until the pointer is released), shows normal, hover, pressed and
/// disabled looks on its target image, and reacts only while active in the hierarchy, enabled, <see cref="Interactable"/>
/// and not gated by a <see cref="CanvasGroup"/>.
/// </summary>
public abstract partial class Selectable : Component
{
    private Image? _target;
    private bool _targetResolved;

    /// <summary>False: ignores the pointer and shows the disabled look.</summary>
    public bool Interactable { get; set; } = true;

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState Sprites { get; set; }

    /// <summary>The image that shows the state; by default the image on the widget's own entity.</summary>
    public Image? TargetGraphic
    {
        get
        {
            if (!_targetResolved && IsAttached) { _target = Entity.GetComponent<Image>(); _targetResolved = true; }
            return _target;
        }
        set
        {
            if (_target != null && _target != value) ClearLook(_target);
            _target = value;
            _targetResolved = true;
        }
    }

    /// <summary>True while the pointer that went down on this widget is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True while the pointer is over this widget (and it is the top-most one).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Set by canvas groups above the widget during the UI pass.</summary>
    internal bool GroupInteractable = true;

    /// <summary>Interactable, enabled, active in the hierarchy and not gated by a canvas group.</summary>
    public bool IsInteractable() => Interactable && GroupInteractable && IsActiveAndEnabled;

    public SelectionState CurrentState
    {
        get
        {
            if (!Interactable || !GroupInteractable) return SelectionState.Disabled;
            if (IsPressed) return SelectionState.Pressed;
            if (IsHovered || ShowsFocusRing) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Puts the current state's tint or sprite on the target image.</summary>
    internal void ApplyLook()
    {
        var g = TargetGraphic;
        if (g == null) return;
        var s = CurrentState;
        switch (Transition)
        {
            case SelectableTransition.ColorTint:
                g.StateTint = Colors.For(s);
                g.StateSprite = null;
                break;
            case SelectableTransition.SpriteSwap:
                g.StateTint = Color.White;
                g.StateSprite = Sprites.For(s);
                break;
            default:
                ClearLook(g);
                break;
        }
    }

    private static void ClearLook(Graphic g)
    {
        g.StateTint = Color.White;
        g.StateSprite = null;
    }

    public override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        ShowsFocusRing = false;
    }

    /// <summary>The pointer went down on this widget (canvas units).</summary>
    internal virtual void PointerDown(Vec2 canvasPoint) { }

    /// <summary>The pointer moved while held after going down on this widget.</summary>
    internal virtual void PointerDrag(Vec2 canvasPoint) { }

    /// <summary>The pointer was released; <paramref name="overThis"/> when it is still over this widget.</summary>
    internal virtual void PointerUp(Vec2 canvasPoint, bool overThis) { }
}
