namespace Starwake.Engine;

/// <summary>
/// A named recipe that builds a fresh, detached entity tree with its tuning values. Its identity is the pool key.
/// The build function must make entities with <c>new Entity(world, name)</c> (detached), so no hook runs before placement.
/// </summary>
public sealed class EntityTemplate
{
    private readonly Func<World, Entity> _build;

    public EntityTemplate(string name, Func<World, Entity> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal Entity Build(World world)
    {
        var e = _build(world);
        if (e.IsLive) throw new InvalidOperationException($"Template '{Name}' must build a detached entity.");
        return e;
    }

    public override string ToString() => Name;
}
