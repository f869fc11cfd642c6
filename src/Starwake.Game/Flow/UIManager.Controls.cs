namespace Starwake.Game.Flow;

// The controls screen's buttons: bound here like every other button, handled by the controls screen itself.
public sealed partial class UIManager
{
    /// <summary>The controls screen inside the options (rebinding).</summary>
    public ControlsMenu? controls;

    /// <summary>Options: opens the controls screen.</summary>
    public void OpenControls() => controls?.OpenControls();

    /// <summary>Controls screen: back to the options.</summary>
    public void CloseControls() => controls?.CloseControls();

    /// <summary>Controls screen: every action's default keys and pad button.</summary>
    public void ResetControls() => controls?.ResetControls();

    /// <summary>Controls screen: a slot button listens for its new key or pad button.</summary>
    public void ListenForSlot() => controls?.ListenForSlot();
}
