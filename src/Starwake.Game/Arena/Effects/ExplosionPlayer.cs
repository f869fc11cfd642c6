using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Particles;
using Starwake.Game.Flow;
using Starwake.Game.Player;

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
        _run = UIManager.Instance?.RunNumber ?? 0;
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
            var ui = UIManager.Instance;
            if (ui != null && ui.RunNumber != _run) yield break;
            if (PlaneController.Instance is { } ship && ship.World == World && ship.Entity.ActiveSelf) yield break;
            if (Manager.Instance != null) Manager.Instance.isEndGame = true;
            ui?.OnGameOver();
            yield break;
        }
    }
}
