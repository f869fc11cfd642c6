using Starwake.Leaderboard.Contracts;

namespace Starwake.Leaderboard.Stores;

/// <summary>
/// Accounts, session tickets and boards. Each board keeps a player's best value; ties go to
/// whoever reached the value first, then to the lower player id.
/// </summary>
public interface ILeaderboardStore : IDisposable
{
    /// <summary>Finds the account of <paramref name="customId"/> (kept only as SHA-256); creates it when allowed. Null when absent and not created.</summary>
    Task<PlayerAccount?> GetOrCreateAccountAsync(string customId, bool createAccount, CancellationToken cancellationToken = default);

    Task<IssuedTicket> IssueTicketAsync(string playerId, CancellationToken cancellationToken = default);

    /// <summary>The ticket's player, or null when it is unknown or expired.</summary>
    Task<string?> ValidateTicketAsync(string ticket, CancellationToken cancellationToken = default);

    Task<string?> GetDisplayNameAsync(string playerId, CancellationToken cancellationToken = default);

    /// <summary>Stores the name after <see cref="DisplayNameRules.Normalize"/> and returns it as stored.</summary>
    Task<string> SetDisplayNameAsync(string playerId, string displayName, CancellationToken cancellationToken = default);

    /// <summary>Records a value; returns the player's best on that board afterwards.</summary>
    Task<int> SubmitStatisticAsync(string statisticName, string playerId, int value, CancellationToken cancellationToken = default);

    Task<IReadOnlyList<LeaderboardEntry>> GetTopAsync(string statisticName, int start, int max, CancellationToken cancellationToken = default);

    /// <summary>
    /// min(max, total) rows with the player near the middle, shifted to stay inside the board.
    /// A player without a value on the board gets the top rows.
    /// </summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetAroundPlayerAsync(string statisticName, string playerId, int max, CancellationToken cancellationToken = default);

    /// <summary>
    /// Most runs a player keeps besides the ones a board shows: older ones are dropped when a newer run is stored.
    /// </summary>
    const int KeptRunsPerPlayer = 32;

    /// <summary>
    /// Stores a verified run and, when it is ranked, offers its score to the board named by its mode with the
    /// same rule as <see cref="SubmitStatisticAsync"/> (only a strictly better score replaces the best); the
    /// board's entry then carries the run's id. Runs of the player past <see cref="KeptRunsPerPlayer"/> that no
    /// board shows are dropped.
    /// </summary>
    Task<SavedRun> SaveRunAsync(NewRun run, CancellationToken cancellationToken = default);

    /// <summary>The run, or null when it is unknown or was dropped.</summary>
    Task<StoredRun?> GetRunAsync(string runId, CancellationToken cancellationToken = default);

    Task<bool> IsHealthyAsync(CancellationToken cancellationToken = default);
}
