using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Verification;

namespace Starwake.Leaderboard.Stores;

/// <summary>
/// The game's offline default: the same rules and store as the server, in-process, on a SQLite
/// file in the data folder. Work runs on the thread pool so no call blocks the frame; the file is
/// opened on the first request, so a broken data folder becomes an error result. Recorded runs are re-played
/// in-process, on a small pool of its own, before they reach a board, exactly as the server does.
/// </summary>
public sealed class EmbeddedLeaderboardClient : ILeaderboardClient
{
    public const string DatabaseFileName = "leaderboard.db";

    /// <summary>Runs that may wait for a verifier in-process: a single player finishes one run at a time.</summary>
    public const int VerifyQueueLength = 4;

    /// <summary>Ticks a replay may play in-process: two hours at 60 ticks a second.</summary>
    public const long MaxRunTicks = 2L * 60 * 60 * 60;

    private readonly Lazy<Task<LeaderboardService>> service;
    private readonly Action? disposeStore;
    private readonly RunVerificationPool? runs;
    private volatile ClientSession? session;

    /// <param name="verifier">Re-plays recorded runs; without one, <see cref="SubmitRun"/> is refused.</param>
    public EmbeddedLeaderboardClient(string dataFolder, LeaderboardStoreOptions? options = null, IRunVerifier? verifier = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DatabasePath = Path.Combine(dataFolder, DatabaseFileName);
        runs = CreatePool(verifier);
        SqliteLeaderboardStore? opened = null;
        service = new Lazy<Task<LeaderboardService>>(() => Task.Run(() =>
        {
            opened = new SqliteLeaderboardStore(DatabasePath, options);
            return new LeaderboardService(opened, runs: runs);
        }));
        disposeStore = () => opened?.Dispose();
    }

    /// <summary>Runs on a store the caller keeps and disposes.</summary>
    public EmbeddedLeaderboardClient(ILeaderboardStore store, IRunVerifier? verifier = null)
    {
        DatabasePath = null;
        runs = CreatePool(verifier);
        var shared = new LeaderboardService(store, runs: runs);
        service = new Lazy<Task<LeaderboardService>>(() => Task.FromResult(shared));
    }

    /// <summary>The SQLite file, or null when running on a given store.</summary>
    public string? DatabasePath { get; }

    public bool IsLoggedIn => session is not null;

    public string? PlayerId => session?.PlayerId;

    public Task<LeaderboardResult<LoginResult>> LoginWithCustomId(string customId, bool createAccount, bool getProfile, CancellationToken cancellationToken = default) =>
        Run(async s =>
        {
            var response = await s.LoginAsync(
                new LoginRequest { CustomId = customId, CreateAccount = createAccount, GetProfile = getProfile },
                cancellationToken).ConfigureAwait(false);
            session = new ClientSession(response.PlayerId, response.SessionTicket);
            return new LoginResult(response.PlayerId, response.NewlyCreated, response.Profile);
        });

    public Task<LeaderboardResult<string>> UpdateDisplayName(string displayName, CancellationToken cancellationToken = default) =>
        RunAuthenticated(async (s, player) =>
            (await s.UpdateDisplayNameAsync(player, new DisplayNameRequest { DisplayName = displayName }, cancellationToken).ConfigureAwait(false)).DisplayName);

    public Task<LeaderboardResult<IReadOnlyList<PlayerStatistic>>> UpdateStatistics(IReadOnlyList<PlayerStatistic> statistics, CancellationToken cancellationToken = default) =>
        RunAuthenticated(async (s, player) =>
            (await s.UpdateStatisticsAsync(player, statistics, cancellationToken).ConfigureAwait(false)).Statistics);

    public Task<LeaderboardResult<IReadOnlyList<LeaderboardEntry>>> GetLeaderboard(string statisticName, int start, int max, CancellationToken cancellationToken = default) =>
        RunAuthenticated(async (s, _) =>
            (await s.GetLeaderboardAsync(statisticName, start, max, cancellationToken).ConfigureAwait(false)).Entries);

    public Task<LeaderboardResult<IReadOnlyList<LeaderboardEntry>>> GetLeaderboardAroundPlayer(string statisticName, int max, CancellationToken cancellationToken = default) =>
        RunAuthenticated(async (s, player) =>
            (await s.GetAroundPlayerAsync(statisticName, player, max, cancellationToken).ConfigureAwait(false)).Entries);

    public Task<LeaderboardResult<RunResponse>> SubmitRun(ReadOnlyMemory<byte> recording, CancellationToken cancellationToken = default) =>
        RunAuthenticated((s, player) => s.SubmitRunAsync(player, recording, cancellationToken));

    public Task<LeaderboardResult<byte[]>> GetRun(string runId, CancellationToken cancellationToken = default) =>
        Run(async s => (await s.GetRunAsync(runId, cancellationToken).ConfigureAwait(false)).Recording);

    public void Dispose()
    {
        runs?.Dispose();
        disposeStore?.Invoke();
    }

    // Two replays at most, so verifying in the background never takes the cores the game plays on.
    private static RunVerificationPool? CreatePool(IRunVerifier? verifier) =>
        verifier is null ? null : new RunVerificationPool(verifier, Math.Clamp(Environment.ProcessorCount / 4, 1, 2), VerifyQueueLength, MaxRunTicks);

    private Task<LeaderboardResult<T>> RunAuthenticated<T>(Func<LeaderboardService, string, Task<T>> work)
    {
        var current = session;
        if (current is null)
            return Task.FromResult(ClientErrors.Fail<T>(ClientErrors.NotLoggedIn));
        return Run(async s =>
        {
            // Same ticket check as the server, so an expired session behaves alike.
            var player = await s.AuthenticateAsync(current.Ticket).ConfigureAwait(false);
            if (player is null)
                throw new SessionExpiredException();
            return await work(s, player).ConfigureAwait(false);
        });
    }

    private Task<LeaderboardResult<T>> Run<T>(Func<LeaderboardService, Task<T>> work) =>
        Task.Run(async () =>
        {
            try
            {
                var s = await service.Value.ConfigureAwait(false);
                return LeaderboardResult<T>.Success(await work(s).ConfigureAwait(false));
            }
            catch (SessionExpiredException e)
            {
                return ClientErrors.Fail<T>(new LeaderboardError { Kind = LeaderboardErrorKind.Unauthorized, Message = e.Message });
            }
            catch (Exception e)
            {
                return ClientErrors.Fail<T>(StoreErrors.FromException(e));
            }
        });
}
