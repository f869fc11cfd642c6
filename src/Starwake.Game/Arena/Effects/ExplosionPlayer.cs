using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Particles;
using Starwake.Game.Flow;
using Starwake.Game.Session;

namespace Starwake.Game.Arena.Effects;

/// <summary>
/// The ship's death explosion. In the first frame that finds its particles (children included) dead it destroys
/// itself, marks the run as over and opens the game-over screen: the only way to that screen after a death.
/// </summary>
public sealed class ExplosionPlayer : Component
{
    public override void OnEnable() => StartRoutine(CheckIfAlive());

    private IEnumerator CheckIfAlive()
    {
        var ps = GetComponent<ParticleSystem>();
        while (true)
        {
            yield return null;
            if (ps != null && ps.IsAlive(true)) continue;
            Entity.Destroy();
            GameSession.Of(World).IsEndGame = true;
            GameSession.Of(World).Screens?.OnGameOver();
            yield break;
        }
    }
}
