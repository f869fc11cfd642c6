using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Particles;
using Starwake.Engine.Routines;

namespace Starwake.Game.Arena.Effects;

/// <summary>
/// Returns a bullet-impact effect to the entity pool at the first 0.1 s check after its particles have died. When
/// they die is worked out from its systems' settings (last burst or end of emission, plus the longest lifetime),
/// not read from the live particles: the impact is a pooled entity of the run, and what its particles do (drawn
/// from the effects stream, or not drawn at all in a headless replay) must never change when it leaves.
/// </summary>
public sealed class ExplosionBullet : Component
{
    /// <summary>Seconds between two checks.</summary>
    public const float CheckInterval = 0.1f;

    public override void OnEnable() => StartRoutine(CheckIfAlive());

    private IEnumerator CheckIfAlive()
    {
        float life = Lifetime(Entity);
        float start = World.Time.Now;
        while (true)
        {
            yield return Wait.Seconds(CheckInterval);
            if (World.Time.Now - start >= life - 1e-4f)
            {
                World.Pool.Recycle(Entity);
                yield break;
            }
        }
    }

    /// <summary>
    /// Seconds from activation until the last particle of the effect's own systems (and those below it) has died:
    /// 0 without a system, and endless for a looping one.
    /// </summary>
    public static float Lifetime(Entity effect)
    {
        float life = 0f;
        foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>(false))
        {
            if (ps.Looping) return float.PositiveInfinity;
            float lastEmission = ps.RateOverTime > 0f ? ps.Duration : 0f;
            foreach (var burst in ps.Bursts) lastEmission = MathF.Max(lastEmission, burst.Time);
            life = MathF.Max(life, lastEmission + MathF.Max(ps.StartLifetime.Min, ps.StartLifetime.Max));
        }
        return life;
    }
}
