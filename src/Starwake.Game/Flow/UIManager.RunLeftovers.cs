using Starwake.Game.Arena.Effects;
using Starwake.Game.Player;

namespace Starwake.Game.Flow;

// What a run leaves pending when the player walks away from it (home, restart): none of it may reach the next screen.
public sealed partial class UIManager
{
    /// <summary>The number of runs the player has left (see <see cref="Session.GameSession.RunNumber"/>).</summary>
    public int RunNumber => Session.GameSession.Of(World).RunNumber;

    /// <summary>
    /// Ends everything the current run still has pending: the death explosion (and the game over, score submission
    /// and stopped time it would bring) and the ship laser's scheduled calls.
    /// </summary>
    public void CancelRunLeftovers()
    {
        Session.GameSession.Of(World).LeaveRun();
        // An explosion still in play goes back to the pool before its game over (one waiting there has none pending).
        foreach (var explosion in World.FindComponents<ExplosionPlayer>())
            World.Pool.Recycle(explosion.Entity);
        if (player is PlaneController { laser: { } laser } && laser.GetComponent<LaserBeam>() is { } beam)
        {
            beam.CancelInvoke();
            beam.enableFiring();
        }
    }

    /// <summary>The run is ending (the ship is shot down): pausing is refused until the game-over screen opens.</summary>
    public bool IsRunEnding => Session.GameSession.Of(World).IsEndGame;
}
