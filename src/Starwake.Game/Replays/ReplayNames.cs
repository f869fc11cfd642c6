namespace Starwake.Game.Replays;

/// <summary>The file names of the replays folder.</summary>
public static class ReplayNames
{
    public const string Last = "last.swr";
    public const string BestClassic = "best-classic.swr";
    public const string BestFreestyle = "best-freestyle.swr";

    /// <summary>The run last fetched from a leaderboard to be watched (replaced by the next one).</summary>
    public const string FromBoard = "board-run.swr";

    /// <summary>The best-run file of <paramref name="mode"/> ("Classic" or "Freestyle").</summary>
    public static string Best(string mode) => mode == "Classic" ? BestClassic : BestFreestyle;

    /// <summary>The name of the <paramref name="n"/>-th kept run (from 1).</summary>
    public static string Kept(int n) => $"kept-{n:000}.swr";
}
