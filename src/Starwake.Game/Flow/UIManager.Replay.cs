using Starwake.Game.Patterns;
using Starwake.Game.Player;

namespace Starwake.Game.Flow;

// The canonical start of a recorded run: what a previous run or the menu left behind is put back to the state a
// fresh world has, so a recording re-plays in any world.
public sealed partial class UIManager
{
    /// <summary>
    /// Starts the current mode's run again from a known state: the field emptied, the clock rebased to 0, both random
    /// streams seeded from <paramref name="seed"/>, the pattern clock and the ship's power-ups reset. Called before
    /// the input of a tick (between frames or from the dispatcher), by the recorder and by the replay player alike.
    /// </summary>
    public void BeginCanonicalRun(int seed)
    {
        CancelRunLeftovers();
        RoutineRunner.Of(World).ResetForRun();
        // Cleared while the spawners are still active: bullets held under them would be missed once they are off.
        ClearField();
        ActivateSpawners(false);
        ClearField();
        SetLevelAnim(false);
        Show(levelText?.Entity, false);
        Session.GameSession.Of(World).IsShowVideo = false;
        World.ReseedRandom(seed);
        World.RebaseClock();
        ShotClock.Of(World).ResetForRun();
        (player as PlaneController)?.ResetForRun();
        StartRunCore();
    }
}
