using Starwake.Engine;
using Starwake.Engine.Input;

namespace Starwake.Game.Flow;

/// <summary>
/// Watches the window's focus at every tick and, on the tick it is lost, asks the screen controller on the same
/// entity to pause the run (<see cref="UIManager.PauseForFocusLoss"/> holds the rule). Coming back leaves the pause
/// panel open: the player resumes when ready.
/// </summary>
public sealed class FocusPause : Component
{
    private bool _wasFocused = true;
    private UIManager? _ui;

    public override void Awake() => _ui = GetComponent<UIManager>();

    /// <summary>A run starts: the focus as it is now is the one a loss is measured from (not what it was on the menu).</summary>
    public void ResetForRun() => _wasFocused = WindowFocus.Of(World).Focused;

    public override void Update()
    {
        bool focused = WindowFocus.Of(World).Focused;
        bool lost = _wasFocused && !focused;
        _wasFocused = focused;
        if (lost) _ui?.PauseForFocusLoss();
    }
}
