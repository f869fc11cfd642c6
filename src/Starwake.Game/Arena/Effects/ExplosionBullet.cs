using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Particles;
using Starwake.Engine.Routines;

namespace Starwake.Game.Arena.Effects;

/// <summary>Returns a bullet-impact effect to the entity pool at the first 0.1 s check that finds its particles dead.</summary>
public sealed class ExplosionBullet : Component
{
    /// <summary>Seconds between two checks.</summary>
    public const float CheckInterval = 0.1f;

    public override void OnEnable() => StartRoutine(CheckIfAlive());

    private IEnumerator CheckIfAlive()
    {
        var ps = GetComponent<ParticleSystem>();
        while (true)
        {
            yield return Wait.Seconds(CheckInterval);
            if (ps == null || !ps.IsAlive(true))
            {
                World.Pool.Recycle(Entity);
                yield break;
            }
        }
    }
}
