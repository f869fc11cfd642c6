namespace Starwake.Engine.Scenes;

/// <summary>A set of root entities. Only live scenes (the active one and the survivors) run hooks.</summary>
public sealed class Scene
{
    private readonly List<Entity> _roots = new();

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public World World { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLive { get; internal set; }
    public IReadOnlyList<Entity> Roots => _roots;
    internal List<Entity> RootList => _roots;

    /// <summary>Makes an entity at this scene's root; it runs hooks only once the scene is live.</summary>
    public Entity CreateEntity(string name)
    {
        var e = new Entity(World, name);
        AddRoot(e);
        return e;
    }

    /// <summary>Adds a detached entity as a root of this scene (activating it if the scene is live).</summary>
    public void AddRoot(Entity e)
    {
        e.AttachToScene(this);
        World.Propagate(e, IsLive);
    }

    internal void AddRootSilently(Entity e)
    {
        e.RootScene = this;
        _roots.Add(e);
    }

    internal void RemoveRoot(Entity e)
    {
        _roots.Remove(e);
        if (e.RootScene == this) e.RootScene = null;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
