namespace Starwake.Leaderboard.Contracts;

/// <summary>The boards of verified runs, one per game mode; a player's best re-played run of each.</summary>
public static class RunModes
{
    public const string Classic = "Classic";
    public const string Freestyle = "Freestyle";

    public static IReadOnlyList<string> All { get; } = [Classic, Freestyle];

    public static bool IsMode(string? name) => name is Classic or Freestyle;
}
