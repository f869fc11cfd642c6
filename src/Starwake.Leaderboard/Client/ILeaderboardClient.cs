using Starwake.Leaderboard.Contracts;

namespace Starwake.Leaderboard.Client;

/// <summary>
/// The game's access to the leaderboard service. Every method returns at once with a task that
/// completes on any thread; failures (offline, refused, not logged in) come back as error
/// results, never as exceptions. Requests other than the login fail without being sent until a
/// login has succeeded.
/// </summary>
public interface ILeaderboardClient : IDisposable
{
    bool IsLoggedIn { get; }

    /// <summary>The logged-in player's id; null before a successful login.</summary>
    string? PlayerId { get; }

    Task<LeaderboardResult<LoginResult>> LoginWithCustomId(string customId, bool createAccount, bool getProfile, CancellationToken cancellationToken = default);

    /// <summary>Answers with the name as stored (normalised, trimmed).</summary>
    Task<LeaderboardResult<string>> UpdateDisplayName(string displayName, CancellationToken cancellationToken = default);

    /// <summary>Answers with the player's best value of each statistic sent.</summary>
    Task<LeaderboardResult<IReadOnlyList<PlayerStatistic>>> UpdateStatistics(IReadOnlyList<PlayerStatistic> statistics, CancellationToken cancellationToken = default);

    /// <summary>Entries from zero-based <paramref name="start"/>, in display order.</summary>
    Task<LeaderboardResult<IReadOnlyList<LeaderboardEntry>>> GetLeaderboard(string statisticName, int start, int max, CancellationToken cancellationToken = default);

    /// <summary>min(max, total) entries with the logged-in player near the middle.</summary>
    Task<LeaderboardResult<IReadOnlyList<LeaderboardEntry>>> GetLeaderboardAroundPlayer(string statisticName, int max, CancellationToken cancellationToken = default);

    /// <summary>
    /// Sends a finished run's recording. The service re-plays it and, when the replay ends as recorded, ranks the
    /// replay's score on the board of the run's mode (practice and assisted runs are kept, never ranked). A refused
    /// recording is an <see cref="LeaderboardErrorKind.InvalidRequest"/> error whose <see cref="LeaderboardError.Reason"/>
    /// says why; a busy service is a passing <see cref="LeaderboardErrorKind.ServiceError"/>.
    /// </summary>
    Task<LeaderboardResult<RunResponse>> SubmitRun(ReadOnlyMemory<byte> recording, CancellationToken cancellationToken = default);

    /// <summary>A ranked run's recording, by the run id of its board entry; needs no login.</summary>
    Task<LeaderboardResult<byte[]>> GetRun(string runId, CancellationToken cancellationToken = default);
}
