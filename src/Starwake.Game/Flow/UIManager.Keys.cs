using Starwake.Engine.Input;
using Starwake.Game.Session;

namespace Starwake.Game.Flow;

public sealed partial class UIManager
{
    /// <summary>
    /// The desktop's back key (Esc): pauses a run in play, resumes from the pause screen, and leaves the options
    /// and high-score screens for the main menu. Elsewhere it does nothing, so it never quits by accident.
    /// </summary>
    public override void Update()
    {
        if (!World.Input.IsKeyDown(Key.Escape)) return;
        if (Shown(pausePanel)) OnResumeGame();
        else if (Shown(optionPanel) || Shown(highScorePanel)) PressedButtonBack();
        else if (Shown(playPanel) && !IsMenuTransitionRunning && !GameSession.Of(World).IsEndGame) OnPauseGame();
    }

    private static bool Shown(Engine.Entity? panel) => panel is { ActiveInHierarchy: true };
}
