using Starwake.Game.Arena.Effects;
using Starwake.Game.Player;

namespace Starwake.Game.Flow;

// What a run leaves pending when the player walks away from it (home, restart): none of it may reach the next screen.
public sealed partial class UIManager
{
    /// <summary>
    /// Counts the runs left: raised each time the player leaves a run. Work a run scheduled (the death explosion's
    /// game over) compares the number it saw with this one before it acts.
    /// </summary>
    public int RunNumber { get; private set; }

    /// <summary>
    /// Ends everything the current run still has pending: the death explosion (and the game over, score submission
    /// and stopped time it would bring) and the ship laser's scheduled calls.
    /// </summary>
    public void CancelRunLeftovers()
    {
        RunNumber++;
        foreach (var explosion in World.FindComponents<ExplosionPlayer>(includeInactive: true))
            explosion.Entity.Destroy();
        if (player is PlaneController { laser: { } laser } && laser.GetComponent<LaserBeam>() is { } beam)
        {
            beam.CancelInvoke();
            beam.enableFiring();
        }
    }

    /// <summary>The run is ending (the ship is shot down): pausing is refused until the game-over screen opens.</summary>
    public bool IsRunEnding => Session.GameSession.Of(World).IsEndGame;
}
