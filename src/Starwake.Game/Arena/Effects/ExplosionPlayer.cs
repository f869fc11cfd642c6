using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Routines;
using Starwake.Game.Session;

namespace Starwake.Game.Arena.Effects;

/// <summary>
/// The ship's death explosion. A fixed time after it starts (as long as its particles live) it destroys itself,
/// marks the run as over and opens the game-over screen: the only way to that screen after a death. The wait is a
/// fixed time rather than "until the particles die" so the run ends on the same tick however its effects are drawn,
/// or without them (a replay verified headless).
/// The game over belongs to the run the ship died in: when the player has left that run meanwhile, or the ship is
/// back in play, the explosion only removes itself.
/// </summary>
public sealed class ExplosionPlayer : Component
{
    /// <summary>Seconds of scaled time from the ship's death to the game over.</summary>
    public float gameOverDelay = 1.5f;

    private int _run;

    public override void OnEnable()
    {
        _run = GameSession.Of(World).RunNumber;
        StartRoutine(CheckIfAlive());
    }

    private IEnumerator CheckIfAlive()
    {
        yield return Wait.Seconds(gameOverDelay);
        Entity.Destroy();
        var session = GameSession.Of(World);
        if (session.RunNumber != _run) yield break;
        if (session.Ship is { } ship && ship.Entity.ActiveSelf) yield break;
        session.ReportShipLost();
    }
}
