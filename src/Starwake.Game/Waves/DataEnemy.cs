using Starwake.Engine;

namespace Starwake.Game.Waves;

/// <summary>
/// One spawner's wave table: seven parallel lists, entry k belonging to level k + 1. Filled once by the loading step
/// of <see cref="DataEnemy_Left"/> or <see cref="DataEnemy_Right"/> when the component is created.
/// </summary>
public abstract class DataEnemy : Component
{
    public List<int> idEnemy = new();
    public List<int> count = new();
    public List<bool> isQueue = new();
    public List<float> timeDelay = new();
    public List<float> speedMove = new();
    public List<int> typePath = new();
    public List<int> path = new();

    /// <summary>Parallel to the seven lists: the row was outside the ranges and its enemies are not sent.</summary>
    public List<bool> rejected = new();

    /// <summary>Name of the wave asset to load (the scene's "data").</summary>
    public string assetName = Data.AssetName;

    /// <summary>Asset rows this loader copies, in level order.</summary>
    protected abstract IEnumerable<int> RowOrder { get; }

    /// <summary>Number of levels this side knows.</summary>
    public int LevelCount => count.Count;

    /// <summary>Why the wave asset could not be loaded (shown to the player), or null when it loaded.</summary>
    public string? loadError;

    public override void Awake()
    {
        var data = Data.Load(World, assetName, out loadError);
        if (data != null) Fill(data);
    }

    /// <summary>Copies this side's rows; stops at the first row the asset does not have.</summary>
    public void Fill(Data data)
    {
        foreach (int r in RowOrder)
        {
            if (r >= data.list.Count) break;
            var row = data.list[r];
            idEnemy.Add(row.idEnemy);
            count.Add(row.count);
            isQueue.Add(row.isQueue);
            timeDelay.Add(row.timeDelay);
            speedMove.Add(row.speedMove);
            typePath.Add(row.typePath);
            path.Add(row.path);
            rejected.Add(data.IsRejected(r));
        }
    }

    /// <summary>True when level entry <paramref name="level"/> exists and was rejected at load.</summary>
    public bool IsRejected(int level) => level >= 0 && level < rejected.Count && rejected[level];
}
