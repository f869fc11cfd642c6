using Starwake.Engine;

namespace Starwake.Game.Arena.Effects;

/// <summary>A boss explosion whose animation ends it by calling <see cref="DestroyParentObject"/>.</summary>
public sealed class ExplosionBoss : Component
{
    /// <summary>Animation event: returns the explosion to the entity pool.</summary>
    public void DestroyParentObject() => World.Pool.Recycle(Entity);
}
