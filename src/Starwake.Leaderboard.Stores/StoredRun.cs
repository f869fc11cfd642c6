namespace Starwake.Leaderboard.Stores;

/// <summary>A run as stored.</summary>
/// <param name="RecordedAt">When the store took the run (the store's clock).</param>
public sealed record StoredRun(string RunId, string PlayerId, string Mode, int Score, int Level, long Ticks, bool Ranked, DateTimeOffset RecordedAt, byte[] Recording);
