using Starwake.Engine;

namespace Starwake.Game.Flow;

/// <summary>Returns a bullet entity to the bullet pool (the field clean-up uses it).</summary>
public interface IBulletRelease
{
    void Release(Entity bullet);
}
