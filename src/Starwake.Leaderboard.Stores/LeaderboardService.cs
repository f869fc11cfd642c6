/*
 * Checks each request before handing it to the store, then wraps the store's answer in a response
 * contract. A caller logs in for a ticket and turns that ticket into a player id with
 * `AuthenticateAsync`; the methods that take a `playerId` use it as given and do not authenticate
 * it again. Writing a statistic and reading a board follow different name rules:
 * `RequireStatistic` accepts the configured statistics, while `RequireKnown` also accepts the run
 * modes. The service holds no per-player state of its own; accounts, tickets and values live in
 * the store.
 */
using System.Buffers;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Verification;

namespace Starwake.Leaderboard.Stores;

/// <summary>
/// The request rules on top of a store, shared by the HTTP server and the embedded client so both
/// accept and refuse exactly the same things. Throws <see cref="LeaderboardValidationException"/>
/// (400) and <see cref="LeaderboardNotFoundException"/> (404); recorded runs add
/// <see cref="RunRefusedException"/> (400/422), <see cref="VerificationBusyException"/> and
/// <see cref="RunsNotVerifiedException"/> (503).
/// <para>
/// Statistics are numbers the client sends (the <c>Score</c> board). The boards of <see cref="RunModes"/> take
/// only runs the service has re-played through <paramref name="runs"/>, ranked with the replay's own score.
/// </para>
/// </summary>
public sealed partial class LeaderboardService(ILeaderboardStore store, IReadOnlyCollection<string>? statistics = null, RunVerificationPool? runs = null)
{
    public const int MinCustomIdLength = 16;
    public const int MaxCustomIdLength = 128;
    public const int MaxEntries = 100;
    public const int MaxStatisticsPerUpdate = 8;

    /// <summary>
    /// The 94 characters from 0x21 to 0x7E, which leaves out the space. `Range` takes a count,
    /// hence the `+ 1` that keeps 0x7E in.
    /// </summary>
    private static readonly SearchValues<char> PrintableAscii =
        SearchValues.Create(Enumerable.Range(0x21, 0x7E - 0x21 + 1).Select(c => (char)c).ToArray());

    /// <summary>
    /// Copies the constructor parameter of the same name, so later changes to the caller's
    /// collection have no effect; method bodies see this field. Null means `Score` alone, but an
    /// empty collection means no statistics at all. Names are case-sensitive.
    /// </summary>
    private readonly HashSet<string> statistics = new(statistics ?? ["Score"], StringComparer.Ordinal);

    public ILeaderboardStore Store => store;

    public IReadOnlyCollection<string> Statistics => statistics;

    /// <summary>
    /// A null request is refused like a missing id, which is why `request!` holds further down.
    /// Lengths 16 and 128 pass, 15 and 129 do not.
    /// </summary>
    public async Task<LoginResponse> LoginAsync(LoginRequest? request, CancellationToken cancellationToken = default)
    {
        var customId = request?.CustomId;
        // The identifier is the only credential: refuse short, guessable ones.
        if (customId is null || customId.Length < MinCustomIdLength || customId.Length > MaxCustomIdLength
            || customId.AsSpan().IndexOfAnyExcept(PrintableAscii) >= 0)
        {
            throw new LeaderboardValidationException(
                "customId",
                $"The custom id must be {MinCustomIdLength} to {MaxCustomIdLength} printable ASCII characters.");
        }

        // The store returns null when the account is absent and `CreateAccount` is false; that
        // becomes the not-found error, and no ticket is issued.
        var account = await store.GetOrCreateAccountAsync(customId, request!.CreateAccount, cancellationToken).ConfigureAwait(false)
            ?? throw new LeaderboardNotFoundException("No account has this custom id.");
        var ticket = await store.IssueTicketAsync(account.PlayerId, cancellationToken).ConfigureAwait(false);
        return new LoginResponse
        {
            PlayerId = account.PlayerId,
            SessionTicket = ticket.Ticket,
            NewlyCreated = account.NewlyCreated,
            Profile = request.GetProfile ? new PlayerProfile { DisplayName = account.DisplayName } : null,
        };
    }

    /// <summary>The ticket's player, or null when the ticket is missing, forged or expired.</summary>
    public async Task<string?> AuthenticateAsync(string? ticket, CancellationToken cancellationToken = default) =>
        string.IsNullOrEmpty(ticket) ? null : await store.ValidateTicketAsync(ticket, cancellationToken).ConfigureAwait(false);

    public async Task<DisplayNameResponse> UpdateDisplayNameAsync(string playerId, DisplayNameRequest? request, CancellationToken cancellationToken = default)
    {
        // A missing name is passed on as null: the store's contract runs
        // `DisplayNameRules.Normalize`, which refuses null with its own error. The response
        // carries the name as stored, which can differ from the one sent, for example by trimmed
        // spaces.
        var stored = await store.SetDisplayNameAsync(playerId, request?.DisplayName!, cancellationToken).ConfigureAwait(false);
        return new DisplayNameResponse { DisplayName = stored };
    }

    public async Task<StatisticsResponse> UpdateStatisticsAsync(string playerId, IReadOnlyList<PlayerStatistic>? update, CancellationToken cancellationToken = default)
    {
        if (update is null || update.Count == 0 || update.Count > MaxStatisticsPerUpdate)
            throw new LeaderboardValidationException("statistics", $"Send 1 to {MaxStatisticsPerUpdate} statistics.");
        // The whole update is checked before anything is stored, so one bad entry among several
        // leaves every board untouched. Merging this loop with the next would store the entries
        // ahead of the bad one.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var statistic in update)
        {
            if (statistic is null)
                throw new LeaderboardValidationException("statistics", "A statistic is missing.");
            // Also rejects a null name, which the `Name!` uses below rely on.
            RequireStatistic(statistic.Name);
            if (!seen.Add(statistic.Name!))
                throw new LeaderboardValidationException("statistics", $"The statistic \"{statistic.Name}\" is sent twice.");
            if (statistic.Value < 0)
                throw new LeaderboardValidationException("value", "A statistic value is 0 or more.");
        }

        var bests = new List<PlayerStatistic>(update.Count);
        // Each value is a separate store call, so a failure or cancellation midway keeps the
        // values already submitted.
        foreach (var statistic in update)
        {
            // Returns the best after the submission, not the value sent: sending 50 against a best
            // of 80 gives 80.
            var best = await store.SubmitStatisticAsync(statistic.Name!, playerId, statistic.Value, cancellationToken).ConfigureAwait(false);
            bests.Add(new PlayerStatistic { Name = statistic.Name, Value = best });
        }

        return new StatisticsResponse { Statistics = bests };
    }

    public async Task<LeaderboardResponse> GetLeaderboardAsync(string? statisticName, int start, int max, CancellationToken cancellationToken = default)
    {
        // The name is checked first, so an unknown board is reported as not found even when
        // `start` or `max` is also wrong.
        RequireKnown(statisticName);
        if (start < 0)
            throw new LeaderboardValidationException("start", "The start position is 0 or more.");
        RequireMax(max);
        var entries = await store.GetTopAsync(statisticName!, start, max, cancellationToken).ConfigureAwait(false);
        return new LeaderboardResponse { Entries = entries };
    }

    public async Task<LeaderboardResponse> GetAroundPlayerAsync(string? statisticName, string playerId, int max, CancellationToken cancellationToken = default)
    {
        RequireKnown(statisticName);
        RequireMax(max);
        var entries = await store.GetAroundPlayerAsync(statisticName!, playerId, max, cancellationToken).ConfigureAwait(false);
        return new LeaderboardResponse { Entries = entries };
    }

    /// <summary>
    /// Out-of-range values are refused, not clamped: 1 and 100 pass, 0 and 101 throw.
    /// </summary>
    private static void RequireMax(int max)
    {
        if (max < 1 || max > MaxEntries)
            throw new LeaderboardValidationException("max", $"The maximum number of entries is 1 to {MaxEntries}.");
    }

    /// <summary>
    /// A run mode's name fails here unless it is also configured as a statistic, which keeps
    /// numbers sent by clients off the boards of replayed runs.
    /// </summary>
    private void RequireStatistic(string? name)
    {
        if (name is null || !statistics.Contains(name))
            throw new LeaderboardValidationException("name", $"Unknown statistic \"{name}\".");
    }

    /// <summary>
    /// Throws not-found where `RequireStatistic` throws a validation error: here the name picks the
    /// board to read, there it is a field of the submitted data.
    /// </summary>
    private void RequireKnown(string? name)
    {
        if (name is null || !(statistics.Contains(name) || RunModes.IsMode(name)))
            throw new LeaderboardNotFoundException($"No leaderboard is named \"{name}\".");
    }
}
