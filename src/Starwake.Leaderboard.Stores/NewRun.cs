namespace Starwake.Leaderboard.Stores;

/// <summary>A verified run to store: the re-played result and the recording it came from.</summary>
/// <param name="Mode">"Classic" or "Freestyle": the board a ranked run goes to.</param>
/// <param name="Score">The re-played score, never a number the client claimed.</param>
/// <param name="Ranked">False for practice or assisted runs: stored, never on a board.</param>
public sealed record NewRun(string PlayerId, string Mode, int Score, int Level, long Ticks, bool Ranked, byte[] Recording);
