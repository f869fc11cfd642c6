using Starwake.Engine;
using Starwake.Engine.Physics;

namespace Starwake.Bench.Physics;

/// <summary>Counts the trigger contacts a target hears (and, for verification, which bullet it was).</summary>
internal sealed class TargetHitCounter(EngineTriggerSim sim, int index) : Component
{
    public override void OnTriggerEnter(Collider2D other) => sim.OnHit(index, other);
}
