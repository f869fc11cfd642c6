namespace Starwake.Leaderboard.Server;

/// <summary>Which store the server keeps its boards in.</summary>
public enum StoreKind
{
    Sqlite,
    Redis,
}
