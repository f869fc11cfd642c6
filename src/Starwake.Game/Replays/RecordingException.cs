using Starwake.Leaderboard.Contracts;

namespace Starwake.Game.Replays;

/// <summary>A recording that cannot be played: not one of this game's (<see cref="RunRefusal.Malformed"/>) or of another version.</summary>
public sealed class RecordingException(RunRefusal refusal, string message) : Exception(message)
{
    public RunRefusal Refusal { get; } = refusal;
}
