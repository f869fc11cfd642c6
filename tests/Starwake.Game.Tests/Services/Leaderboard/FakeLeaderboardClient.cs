using System.Collections.Concurrent;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Game.Tests.Services.Leaderboard;

/// <summary>
/// A scripted client. Like the real ones it refuses everything but the login until a login has succeeded, and it
/// completes every request on a thread of its own; with <see cref="HoldAnswers"/> the test decides when.
/// </summary>
internal sealed class FakeLeaderboardClient : ILeaderboardClient
{
    public const string MyId = "player-me";

    private volatile string? _playerId;

    /// <summary>When true, requests wait for <see cref="FakeCall.Release"/>; otherwise they answer at once (off the caller's thread).</summary>
    public bool HoldAnswers { get; set; }

    /// <summary>When true, every request method throws instead of answering.</summary>
    public bool ThrowOnCall { get; set; }

    /// <summary>When true, every answer is a faulted task.</summary>
    public bool FaultAnswers { get; set; }

    // Answers, read when a call is released.
    public LoginResult LoginAnswer { get; set; } = new(MyId, true, null);
    public LeaderboardError? LoginFailure { get; set; }
    public LeaderboardError? NameFailure { get; set; }
    public IReadOnlyList<LeaderboardEntry> Top { get; set; } = [];
    public IReadOnlyList<LeaderboardEntry> Around { get; set; } = [];
    public LeaderboardError? ListingFailure { get; set; }

    /// <summary>The answer to score submissions while set (checked after the login check).</summary>
    public LeaderboardError? StatisticsFailure { get; set; }

    /// <summary>The best "Score" value the fake has accepted; submissions answer with it, like the service.</summary>
    public int? BestScore { get; private set; }

    /// <summary>Values of the score submissions sent, in order (the ones refused for lack of a login included).</summary>
    public IReadOnlyList<int> ScoresSent => Calls.Where(c => c.Method == "statistics").Select(c => int.Parse(c.Argument.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();

    /// <summary>Every request, in call order (touched by the test thread only).</summary>
    public List<FakeCall> Calls { get; } = new();

    /// <summary>Threads on which answers were completed.</summary>
    public ConcurrentBag<int> CompletionThreads { get; } = new();

    public bool IsLoggedIn => _playerId != null;

    public string? PlayerId => _playerId;

    public static LeaderboardError Error(LeaderboardErrorKind kind, string message) => new() { Kind = kind, Message = message };

    public static LeaderboardEntry Entry(int position, string id, string? name, int value) =>
        new() { Position = position, PlayerId = id, DisplayName = name, Value = value };

    /// <summary><paramref name="count"/> entries from the top, players "p0", "p1"…, scores falling from 10000.</summary>
    public static IReadOnlyList<LeaderboardEntry> Entries(int count, int firstPosition = 0) =>
        Enumerable.Range(firstPosition, count).Select(i => Entry(i, "p" + i, "Pilot " + i, 10000 - 10 * i)).ToList();

    public Task<LeaderboardResult<LoginResult>> LoginWithCustomId(string customId, bool createAccount, bool getProfile, CancellationToken cancellationToken = default) =>
        Answer("login", $"{customId}|{createAccount}|{getProfile}", () =>
        {
            if (LoginFailure is { } failure) return LeaderboardResult<LoginResult>.Failure(failure);
            _playerId = LoginAnswer.PlayerId;
            return LeaderboardResult<LoginResult>.Success(LoginAnswer);
        });

    public Task<LeaderboardResult<string>> UpdateDisplayName(string displayName, CancellationToken cancellationToken = default) =>
        Answer("name", displayName, () => NotLoggedIn<string>() ?? (NameFailure is { } failure
            ? LeaderboardResult<string>.Failure(failure)
            : LeaderboardResult<string>.Success(displayName.Trim())));

    public Task<LeaderboardResult<IReadOnlyList<PlayerStatistic>>> UpdateStatistics(IReadOnlyList<PlayerStatistic> statistics, CancellationToken cancellationToken = default) =>
        Answer("statistics", string.Join(",", statistics.Select(s => $"{s.Name}={s.Value}")), () =>
        {
            if (NotLoggedIn<IReadOnlyList<PlayerStatistic>>() is { } refused) return refused;
            if (StatisticsFailure is { } failure) return LeaderboardResult<IReadOnlyList<PlayerStatistic>>.Failure(failure);
            foreach (var s in statistics)
                if (s.Name == "Score" && (BestScore is not int best || s.Value > best)) BestScore = s.Value;
            IReadOnlyList<PlayerStatistic> answer = statistics
                .Select(s => s.Name == "Score" ? new PlayerStatistic { Name = s.Name, Value = BestScore!.Value } : s).ToList();
            return LeaderboardResult<IReadOnlyList<PlayerStatistic>>.Success(answer);
        });

    public Task<LeaderboardResult<IReadOnlyList<LeaderboardEntry>>> GetLeaderboard(string statisticName, int start, int max, CancellationToken cancellationToken = default) =>
        Answer("top", $"{statisticName}|{start}|{max}", () => Listing(Top));

    public Task<LeaderboardResult<IReadOnlyList<LeaderboardEntry>>> GetLeaderboardAroundPlayer(string statisticName, int max, CancellationToken cancellationToken = default) =>
        Answer("around", $"{statisticName}|{max}", () => Listing(Around));

    /// <summary>The answer to run submissions while set (checked after the login check).</summary>
    public LeaderboardError? RunFailure { get; set; }

    /// <summary>Recordings the fake serves by run id.</summary>
    public Dictionary<string, byte[]> Recordings { get; } = new();

    /// <summary>The recordings of the run submissions sent, in order.</summary>
    public List<byte[]> RunsSent { get; } = new();

    public Task<LeaderboardResult<RunResponse>> SubmitRun(ReadOnlyMemory<byte> recording, CancellationToken cancellationToken = default)
    {
        var copy = recording.ToArray();
        RunsSent.Add(copy);
        return Answer("run", copy.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), () =>
        {
            if (NotLoggedIn<RunResponse>() is { } refused) return refused;
            if (RunFailure is { } failure) return LeaderboardResult<RunResponse>.Failure(failure);
            return LeaderboardResult<RunResponse>.Success(new RunResponse { RunId = "run" + RunsSent.Count, Mode = RunModes.Classic, Score = copy.Length, Ranked = true, Best = copy.Length });
        });
    }

    public Task<LeaderboardResult<byte[]>> GetRun(string runId, CancellationToken cancellationToken = default) =>
        Answer("getrun", runId, () => Recordings.TryGetValue(runId, out var recording)
            ? LeaderboardResult<byte[]>.Success(recording)
            : LeaderboardResult<byte[]>.Failure(Error(LeaderboardErrorKind.NotFound, "No ranked run has this id.")));

    public void Dispose()
    {
    }

    /// <summary>Releases every held call, oldest first.</summary>
    public void ReleaseAll()
    {
        foreach (var call in Calls.ToList()) call.Release();
    }

    private LeaderboardResult<IReadOnlyList<LeaderboardEntry>> Listing(IReadOnlyList<LeaderboardEntry> entries) =>
        NotLoggedIn<IReadOnlyList<LeaderboardEntry>>()
        ?? (ListingFailure is { } failure
            ? LeaderboardResult<IReadOnlyList<LeaderboardEntry>>.Failure(failure)
            : LeaderboardResult<IReadOnlyList<LeaderboardEntry>>.Success(entries.ToList()));

    private LeaderboardResult<T>? NotLoggedIn<T>() =>
        _playerId == null ? LeaderboardResult<T>.Failure(Error(LeaderboardErrorKind.NotLoggedIn, "No login has succeeded; the request was not sent.")) : null;

    private Task<LeaderboardResult<T>> Answer<T>(string method, string argument, Func<LeaderboardResult<T>> respond)
    {
        if (ThrowOnCall) throw new InvalidOperationException("client broke");
        var source = new TaskCompletionSource<LeaderboardResult<T>>();
        var call = new FakeCall(method, argument, () =>
        {
            CompletionThreads.Add(Environment.CurrentManagedThreadId);
            if (FaultAnswers) source.SetException(new HttpRequestException("socket gone"));
            else source.SetResult(respond());
        });
        Calls.Add(call);
        if (!HoldAnswers) call.Release();
        return source.Task;
    }
}
