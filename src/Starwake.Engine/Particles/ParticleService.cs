/*
 * Steps the particle systems of one world. A system is listed through Register when enabled and
 * leaves through Unregister when disabled. Tick, hooked into the simulation phase by the
 * constructor, hands the scaled delta time to the listed systems, then compacts the list even on a
 * paused frame.
 */
using Starwake.Engine.Rendering;

namespace Starwake.Engine.Particles;

/// <summary>Steps every enabled particle system once per frame on scaled time, after the tweens.</summary>
public sealed class ParticleService
{
    private readonly World _world;
    private readonly SlotList<ParticleSystem> _systems = new(static (s, slot) => s.SimSlot = slot);

    public ParticleService(World world)
    {
        _world = world;
        world.RegisterSystem(FramePhase.Simulation, Tick);
    }

    /// <summary>The world's particle service (a per-world service).</summary>
    public static ParticleService Of(World world) => world.GetService(static w => new ParticleService(w));

    /// <summary>Enabled particle systems.</summary>
    public int SystemCount => _systems.LiveCount;

    internal void Register(ParticleSystem ps)
    {
        // SimSlot stays −1 until the list's callback writes it, so registering twice adds one
        // entry.
        if (ps.SimSlot < 0) _systems.Add(ps);
    }

    internal void Unregister(ParticleSystem ps) => _systems.Remove(ps.SimSlot);

    internal void Tick()
    {
        float dt = _world.Time.DeltaTime;
        if (dt > 0f)
        {
            int n = _systems.Count;
            for (int i = 0; i < n; i++)
            {
                var ps = _systems[i];
                if (ps == null) continue;
                // Rethrowing ends the pass at the failing system; otherwise the error is logged
                // and later systems still step.
                if (_world.RethrowHookExceptions) ps.Simulate(dt);
                else
                {
                    try { ps.Simulate(dt); }
                    catch (Exception ex) { _world.Log.Error($"particles on '{ps.Entity.Name}': {ex}"); }
                }
            }
        }
        _systems.Compact();
    }
}
