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

    private AliveCheck? _check;

    // One check routine per activation; the engine stops it when the effect goes off, so the next activation may
    // take the same one up again.
    public override void OnEnable() => RunRoutine((_check ??= new AliveCheck(this)).Restart());

    // Built ahead of play: its check, with room for what it reads, and its routine's bookkeeping.
    public override void Prepare()
    {
        ReserveRoutines(1);
        (_check ??= new AliveCheck(this)).Prepare();
    }

    /// <summary>Waits <see cref="CheckInterval"/> at a time until the effect's particles have died, then recycles it.</summary>
    private sealed class AliveCheck(ExplosionBullet owner) : IEnumerator
    {
        private readonly List<ParticleSystem> _systems = new();
        private WaitSeconds? _wait; // read-only to the scheduler: one per effect, not one per check
        private float _life, _start;
        private bool _begun;

        public object? Current => _wait;

        public void Prepare()
        {
            _wait ??= Wait.Seconds(CheckInterval);
            owner.Entity.GetComponentsInChildren(true, _systems);
            _systems.Clear();
        }

        public AliveCheck Restart()
        {
            _begun = false;
            return this;
        }

        public bool MoveNext()
        {
            var world = owner.World;
            if (!_begun)
            {
                _begun = true;
                _life = Lifetime(owner.Entity, _systems);
                _start = world.Time.Now;
                _wait ??= Wait.Seconds(CheckInterval);
                return true;
            }
            if (world.Time.Now - _start < _life - 1e-4f) return true;
            world.Pool.Recycle(owner.Entity);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// Seconds from activation until the last particle of the effect's own systems (and those below it) has died:
    /// 0 without a system, and endless for a looping one.
    /// </summary>
    public static float Lifetime(Entity effect) => Lifetime(effect, new List<ParticleSystem>());

    // The same, gathering the systems into a list the caller keeps for the next activation.
    private static float Lifetime(Entity effect, List<ParticleSystem> systems)
    {
        float life = 0f;
        systems.Clear();
        effect.GetComponentsInChildren(false, systems);
        foreach (var ps in systems)
        {
            if (ps.Looping) return float.PositiveInfinity;
            float lastEmission = ps.RateOverTime > 0f ? ps.Duration : 0f;
            foreach (var burst in ps.Bursts) lastEmission = MathF.Max(lastEmission, burst.Time);
            life = MathF.Max(life, lastEmission + MathF.Max(ps.StartLifetime.Min, ps.StartLifetime.Max));
        }
        systems.Clear();
        return life;
    }
}
