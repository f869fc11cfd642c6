using Starwake.Game.Session;

namespace Starwake.Game.Flow;

// Pausing when the window loses the focus.
public sealed partial class UIManager
{
    /// <summary>A run is in play: its HUD shows, the menu's climb is over, it has not ended and time runs.</summary>
    public bool IsRunInPlay =>
        Shown(playPanel) && !IsMenuTransitionRunning && !GameSession.Of(World).IsEndGame && World.Time.TimeScale > 0f;

    /// <summary>
    /// The window lost the focus: a run in play opens the pause panel, as the pause button does but without the ad
    /// point the button counts (coming back to the window never meets an ad). Nothing happens when the option is
    /// off, outside play, or while a full-screen ad is open (the ad already holds the game). True when it paused.
    /// </summary>
    public bool PauseForFocusLoss()
    {
        if (!Prefs.PauseOnFocusLoss || !IsRunInPlay || ads is { IsShowingFullScreen: true }) return false;
        PauseRun();
        return true;
    }
}
