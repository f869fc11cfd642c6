using Starwake.Engine.Input;
using Starwake.Game.Session;

namespace Starwake.Game.Flow;

public sealed partial class UIManager
{
    /// <summary>
    /// The pause and back actions (Esc counts as both; P and the pad's Start pause; Backspace and the pad's B go back):
    /// pause pauses a run in play, either resumes from the pause screen, back leaves the options and high-score
    /// screens for the main menu. A screen's own back button answers first (the UI takes the press then). Elsewhere
    /// they do nothing, so they never quit by accident.
    /// </summary>
    public override void Update()
    {
        var input = World.Input;
        bool back = input.IsActionDown(InputAction.Back);
        bool pause = input.IsActionDown(InputAction.Pause);
        if (!back && !pause) return;
        if (Shown(pausePanel)) OnResumeGame();
        else if (back && (Shown(optionPanel) || Shown(highScorePanel))) PressedButtonBack();
        else if (pause && Shown(playPanel) && !IsMenuTransitionRunning && !GameSession.Of(World).IsEndGame) OnPauseGame();
    }

    private static bool Shown(Engine.Entity? panel) => panel is { ActiveInHierarchy: true };
}
