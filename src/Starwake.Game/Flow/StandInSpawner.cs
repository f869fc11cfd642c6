using Starwake.Engine;

namespace Starwake.Game.Flow;

/// <summary>A placeholder wave spawner: holds the level counter and removes what lies under it.</summary>
public sealed class StandInSpawner : Component, ISpawner
{
    public int level { get; set; }

    public int ClearCount { get; private set; }

    public void DestroyAllChildren()
    {
        ClearCount++;
        StopAllRoutines();
        foreach (var child in Entity.Children) child.Destroy();
    }
}
