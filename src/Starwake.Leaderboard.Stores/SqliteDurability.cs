namespace Starwake.Leaderboard.Stores;

/// <summary>The SQLite "synchronous" level of the store's connections (the file is always in WAL mode).</summary>
public enum SqliteDurability
{
    /// <summary>
    /// synchronous=NORMAL: a committed write survives the server being killed; a power loss or an
    /// operating-system crash may undo the writes committed since the last checkpoint (the file stays consistent).
    /// </summary>
    Normal,

    /// <summary>synchronous=FULL: every commit is flushed to the disk before it is acknowledged, so it also survives a power loss.</summary>
    Full,
}
