namespace Starwake.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; its check graphic shows while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic? _check;

    /// <summary>Fired with the new state whenever it changes, from a click or from code.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>The check mark, enabled while the toggle is on.</summary>
    public Graphic? Graphic
    {
        get => _check;
        set { _check = value; Show(); }
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    private void Set(bool on, bool notify)
    {
        if (_isOn == on) return;
        _isOn = on;
        Show();
        if (notify) OnValueChanged.Dispatch(IsAttached ? World : null, this, "value changed", on);
    }

    private void Show()
    {
        if (_check != null) _check.Enabled = _isOn;
    }

    internal override void PointerUp(Vec2 canvasPoint, bool overThis)
    {
        if (overThis) Submit();
    }

    internal override void Submit()
    {
        if (IsInteractable()) IsOn = !_isOn;
    }
}
