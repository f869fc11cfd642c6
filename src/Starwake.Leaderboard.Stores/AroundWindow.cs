namespace Starwake.Leaderboard.Stores;

/// <summary>Where the around-the-player listing starts: the player near the middle, clamped to the board.</summary>
internal static class AroundWindow
{
    /// <param name="rank">The player's zero-based place, or -1 when not on the board.</param>
    public static (int Start, int Count) Compute(long total, long rank, int max)
    {
        var count = (int)Math.Min(max, total);
        if (count == 0)
            return (0, 0);
        // Odd windows are centred; even ones show one row more below the player.
        var start = rank < 0 ? 0 : rank - (count - 1) / 2;
        start = Math.Clamp(start, 0, total - count);
        return ((int)start, count);
    }
}
