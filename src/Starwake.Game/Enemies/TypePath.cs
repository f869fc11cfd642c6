namespace Starwake.Game.Enemies;

/// <summary>How an enemy moves by itself.</summary>
public enum TypePath
{
    /// <summary>It does not move by itself (boss parts wait for their boss).</summary>
    none = 0,

    /// <summary>Straight descent off the bottom of the screen.</summary>
    line = 1,

    /// <summary>Along the waypoint list its spawner prepared.</summary>
    path = 2,
}
