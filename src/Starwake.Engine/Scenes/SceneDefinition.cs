namespace Starwake.Engine.Scenes;

/// <summary>
/// How to build a scene: a sequence of work steps, each yielding the build's own progress (0…1).
/// A background load runs one step per frame.
/// </summary>
public sealed class SceneDefinition(string name, Func<World, Scene, IEnumerable<float>> build)
{
    public string Name { get; } = name;
    internal IEnumerable<float> Build(World world, Scene scene) => build(world, scene);
}
