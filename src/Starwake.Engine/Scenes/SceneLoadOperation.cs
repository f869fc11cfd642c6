namespace Starwake.Engine.Scenes;

/// <summary>A background scene load. <see cref="Progress"/> reaches exactly 0.9 while activation is held.</summary>
public sealed class SceneLoadOperation
{
    internal IEnumerator<float>? Steps;
    internal Scene? Scene;
    internal bool BuildDone;

    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    /// <summary>0…0.9 while building, 0.9 when built and held, 1 once activated.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false, a finished load waits at 0.9 until it is set.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }
}
