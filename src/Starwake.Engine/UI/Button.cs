namespace Starwake.Engine.UI;

/// <summary>
/// A push button: <see cref="OnClick"/> runs when a press that began on the button is released over it while the
/// button is interactable. <see cref="HandlerName"/> names the handler bound to it, so automation can find it.
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clip played through the world's listener when the button clicks; none when null.</summary>
    public string? ClickSound { get; set; }

    /// <summary>Name of the handler the button calls (for finding it by that name); optional.</summary>
    public string? HandlerName { get; set; }

    /// <summary>Binds a named handler: adds it to <see cref="OnClick"/> and records its method name.</summary>
    public Button Bind(Action handler)
    {
        OnClick.AddListener(handler);
        HandlerName ??= handler.Method.Name;
        return this;
    }

    /// <summary>True when the handler name or the method name of a listener equals <paramref name="name"/>.</summary>
    public bool IsBoundTo(string name) => HandlerName == name || OnClick.HasListenerNamed(name);

    internal override void PointerUp(Vec2 canvasPoint, bool overThis)
    {
        if (overThis) Submit();
    }

    /// <summary>A confirm key on the focused button clicks it, as a pointer click does.</summary>
    internal override void Submit()
    {
        if (!IsInteractable()) return;
        if (ClickSound != null) Audio.AudioListener.Of(World).PlayOneShot(ClickSound);
        OnClick.Dispatch(World, this, "click");
    }
}
