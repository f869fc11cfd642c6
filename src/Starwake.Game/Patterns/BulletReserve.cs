using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>
/// The bullet templates loading prepared instances of (a world service): the bullet pool makes its list and free
/// heap for each of them when it wakes, sized for those instances, rather than when play first asks for the kind.
/// </summary>
internal sealed class BulletReserve
{
    public readonly List<EntityTemplate> Templates = new();

    public static BulletReserve Of(World world) => world.GetService(static _ => new BulletReserve());

    /// <summary>Notes <paramref name="template"/>, and has a pool already awake make room for it now.</summary>
    public static void Add(World world, EntityTemplate template)
    {
        var reserve = Of(world);
        if (!reserve.Templates.Contains(template)) reserve.Templates.Add(template);
        // Looked up without making the subsystem's state, which would register its frame systems early.
        if (world.TryGetService<PatternWorld>()?.Pool is { } pool)
            pool.Entity.ReserveChildren(pool.Entity.ChildCount + pool.Reserve(template));
    }
}
