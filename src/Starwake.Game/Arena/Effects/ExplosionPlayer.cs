using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Particles;
using Starwake.Game.Session;

namespace Starwake.Game.Arena.Effects;

/// <summary>
/// The ship's death explosion. In the first frame that finds its particles (children included) dead it destroys
/// itself, marks the run as over and opens the game-over screen: the only way to that screen after a death.
/// The game over belongs to the run the ship died in: when the player has left that run meanwhile, or the ship is
/// back in play, the explosion only removes itself.
/// </summary>
public sealed class ExplosionPlayer : Component
{
    private int _run;

    public override void OnEnable()
    {
        _run = GameSession.Of(World).RunNumber;
        StartRoutine(CheckIfAlive());
    }

    private IEnumerator CheckIfAlive()
    {
        var ps = GetComponent<ParticleSystem>();
        while (true)
        {
            yield return null;
            if (ps != null && ps.IsAlive(true)) continue;
            Entity.Destroy();
            var session = GameSession.Of(World);
            if (session.RunNumber != _run) yield break;
            if (session.Ship is { } ship && ship.Entity.ActiveSelf) yield break;
            session.ReportShipLost();
            yield break;
        }
    }
}
