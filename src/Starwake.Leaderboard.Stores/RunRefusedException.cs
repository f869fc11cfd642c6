using Starwake.Leaderboard.Contracts;

namespace Starwake.Leaderboard.Stores;

/// <summary>
/// A recorded run that is not ranked or stored: not a recording of this game (400), or one whose replay
/// does not end as recorded, is of another version or is too long (422).
/// </summary>
public sealed class RunRefusedException(RunRefusal reason, string message) : Exception(message)
{
    public RunRefusal Reason { get; } = reason;
}
