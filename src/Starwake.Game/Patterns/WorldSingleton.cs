using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>
/// The one-per-world rule of the subsystem's components (clock, runner, pool), written once: a slot in the world's
/// <see cref="PatternWorld"/> holds the known instance; a lookup finds it, else one placed in the scene, else makes
/// an entity named after the type; a second instance destroys its own entity when it wakes.
/// </summary>
internal static class WorldSingleton
{
    /// <summary>The world's instance held in <paramref name="slot"/>: the known one, an existing one in the scene, or a new entity.</summary>
    public static T Of<T>(World world, ref T? slot) where T : Component, new()
    {
        if (Alive(slot)) return slot!;
        var found = world.FindComponent<T>(includeInactive: true);
        if (found == null || found.Entity.IsDestroyed)
            found = world.CreateEntity(typeof(T).Name).AddComponent(new T());
        // Adding the component woke it, and waking claims the slot; keep whichever holds it now.
        if (!Alive(slot)) slot = found;
        return slot!;
    }

    /// <summary>
    /// Called from <c>Awake</c>: takes the slot, or destroys <paramref name="self"/>'s entity when another live instance
    /// holds it. Returns whether <paramref name="self"/> is the world's instance.
    /// </summary>
    public static bool Claim<T>(T self, ref T? slot) where T : Component
    {
        if (Alive(slot) && slot != self)
        {
            self.Entity.Destroy();
            return false;
        }
        slot = self;
        return true;
    }

    /// <summary>Called from <c>OnDestroy</c>: frees the slot if <paramref name="self"/> holds it.</summary>
    public static void Release<T>(T self, ref T? slot) where T : Component
    {
        if (slot == self) slot = null;
    }

    /// <summary>Attached to a world and not destroyed.</summary>
    public static bool Alive(Component? c) => c != null && c.IsAttached && !c.Entity.IsDestroyed;
}
