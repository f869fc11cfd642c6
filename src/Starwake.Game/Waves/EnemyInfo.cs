namespace Starwake.Game.Waves;

/// <summary>One row of the wave table: what one spawner sends in one level.</summary>
public sealed record EnemyInfo
{
    /// <summary>Index into the spawner's Classic templates; 0 draws template 0 or 1 for each enemy.</summary>
    public int idEnemy;

    /// <summary>Enemies this spawner sends in the level (0: it only waits for the other side).</summary>
    public int count;

    /// <summary>Enemies end in formation slots instead of leaving at their path's end.</summary>
    public bool isQueue;

    /// <summary>Seconds waited after each spawn step.</summary>
    public float timeDelay;

    /// <summary>Duration in seconds of each enemy's flight (larger is slower).</summary>
    public float speedMove;

    /// <summary>Placement rule 0-5; also the enemies' sprite variant.</summary>
    public int typePath;

    /// <summary>Waypoint set 0-15, or -1 for a straight descent.</summary>
    public int path;

    public EnemyInfo(int idEnemy, int count, bool isQueue, float timeDelay, float speedMove, int typePath, int path)
    {
        this.idEnemy = idEnemy;
        this.count = count;
        this.isQueue = isQueue;
        this.timeDelay = timeDelay;
        this.speedMove = speedMove;
        this.typePath = typePath;
        this.path = path;
    }
}
