using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Game.Services.Leaderboard;

/// <summary>
/// Reconnecting and the kept score. A login that fails for a passing reason (the service unreachable, failing or
/// busy) is tried again after a <see cref="RetryBackoff"/> wait, until one succeeds; a refusal (a bad or unknown
/// identifier) is final until the next start. The best score no service has acknowledged is kept in
/// <see cref="pendingScoreFile"/> and sent once logged in, so a score made offline, even in an earlier session, is
/// not lost. Waits, file work and requests all run off the main loop; their outcomes are handled on it, where all
/// of this state lives.
/// </summary>
public sealed partial class LeaderboardManager
{
    /// <summary>Where the unacknowledged score is kept; without one it lives only as long as the game runs.</summary>
    public PendingScoreFile? pendingScoreFile;

    /// <summary>How the waits between attempts are counted.</summary>
    public IRetryDelay retryDelay = new RealTimeRetryDelay();

    /// <summary>How long those waits are.</summary>
    public RetryBackoff retryBackoff = new();

    public const string PendingScoreUnreadableLine = "Leaderboard: the kept score could not be read and is ignored:";
    public const string PendingScoreUnsavedLine = "Leaderboard: the score to send later could not be saved:";

    private readonly CancellationTokenSource _stopping = new();

    // Main-loop state.
    private bool _loginInFlight;
    private bool _loggedIn;
    private bool _retryScheduled;
    private bool _pendingLoaded;
    private int? _pendingScore;
    private int? _pendingInFlight;
    private int? _acknowledgedBest;

    /// <summary>The best score not yet acknowledged by the service, as the main loop knows it.</summary>
    internal int? PendingScore => _pendingScore;

    /// <summary>Whether an attempt waits for its retry delay.</summary>
    internal bool RetryScheduled => _retryScheduled;

    // Failures worth trying again: the service may come back, stop failing or stop being busy.
    private static bool IsPassing(LeaderboardError error) =>
        error.Kind is LeaderboardErrorKind.Network or LeaderboardErrorKind.ServiceError or LeaderboardErrorKind.RateLimited;

    private void OnLoginFailed(LeaderboardError error)
    {
        _loginInFlight = false;
        if (IsPassing(error)) ScheduleRetry(error);
    }

    // After a successful login: the backoff starts over once nothing is left to send.
    private void AfterLogin()
    {
        _loginInFlight = false;
        _loggedIn = true;
        if (_pendingScore == null) retryBackoff.Reset();
        SendPendingScore();
        SendPendingRun();
    }

    // Keeps score when it beats the kept one (a worse score never replaces a better one) and any score acknowledged.
    private void KeepPendingScore(int score)
    {
        if (_acknowledgedBest is int acknowledged && score <= acknowledged) return;
        if (_pendingScore is int kept && score <= kept) return;
        _pendingScore = score;
        SavePendingScore(score);
    }

    private void SubmitScore(ILeaderboardClient c, int score)
    {
        var statistics = new[] { new PlayerStatistic { Name = StatisticName, Value = score } };
        Send(() => c.UpdateStatistics(statistics),
            answer =>
            {
                OnLeaderboardUpdate(answer);
                Acknowledge(score, answer);
            },
            OnScoreFailed);
    }

    // Sends the kept score when logged in, its file read and no earlier sending of it unanswered.
    private void SendPendingScore()
    {
        var c = client;
        if (c == null || !_loggedIn || !_pendingLoaded || _pendingInFlight != null || _pendingScore is not int score) return;
        _pendingInFlight = score;
        var statistics = new[] { new PlayerStatistic { Name = StatisticName, Value = score } };
        Send(() => c.UpdateStatistics(statistics),
            answer =>
            {
                _pendingInFlight = null;
                OnLeaderboardUpdate(answer);
                Acknowledge(score, answer);
            },
            error =>
            {
                _pendingInFlight = null;
                OnScoreFailed(error);
            });
    }

    // The service took `sent` (and answers with the player's best): a kept score no better than either is done.
    private void Acknowledge(int sent, IReadOnlyList<PlayerStatistic> answer)
    {
        int best = sent;
        foreach (var statistic in answer)
            if (statistic.Name == StatisticName && statistic.Value > best) best = statistic.Value;
        if (_acknowledgedBest is not int known || best > known) _acknowledgedBest = best;

        if (_pendingScore is int kept && kept <= best)
        {
            _pendingScore = null;
            SavePendingScore(null);
        }

        if (_pendingScore == null) retryBackoff.Reset();
        else SendPendingScore();
    }

    private void OnScoreFailed(LeaderboardError error)
    {
        if (!_loggedIn) return; // the login's own retry (or refusal) decides what happens next
        if (error.Kind == LeaderboardErrorKind.Unauthorized) OnSessionRequestFailed(error);
        else if (IsPassing(error) && _pendingScore != null) ScheduleRetry(error);
    }

    // A request of the logged-in player was refused for its ticket (expired, or lost by the server): log in again,
    // after a wait, and the kept score follows.
    private void OnSessionRequestFailed(LeaderboardError error)
    {
        if (!_loggedIn || error.Kind != LeaderboardErrorKind.Unauthorized) return;
        _loggedIn = false;
        ScheduleRetry(error);
    }

    // One wait at a time; when it ends the main loop logs in again or, logged in, sends the kept score.
    private void ScheduleRetry(LeaderboardError error)
    {
        if (_retryScheduled || _destroyed || !IsAttached) return;
        var wait = retryBackoff.Next(error.RetryAfter);
        var world = World;
        Task delay;
        try
        {
            delay = retryDelay.WaitAsync(wait, _stopping.Token);
        }
        catch (Exception ex)
        {
            World.Log.Warn("Leaderboard: the retry wait failed to start: " + ex.GetType().Name);
            return;
        }

        _retryScheduled = true;
        delay.ContinueWith(done =>
        {
            if (_destroyed || done.IsCanceled) return;
            Interlocked.Increment(ref _pendingAnswers);
            world.Dispatcher.Post(() =>
            {
                try
                {
                    if (!_destroyed) RetryNow();
                }
                finally
                {
                    Interlocked.Decrement(ref _pendingAnswers);
                }
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void RetryNow()
    {
        _retryScheduled = false;
        if (!_loggedIn) Login();
        else
        {
            SendPendingScore();
            SendPendingRun();
        }
    }

    private void LoadPendingScore()
    {
        var file = pendingScoreFile;
        if (file == null)
        {
            _pendingLoaded = true;
            return;
        }

        OnMainLoop(file.LoadAsync(), done =>
        {
            _pendingLoaded = true;
            if (done.IsCompletedSuccessfully)
            {
                if (done.Result is int stored && (_acknowledgedBest is not int acknowledged || stored > acknowledged)
                    && (_pendingScore is not int kept || stored > kept))
                {
                    _pendingScore = stored;
                    SavePendingScore(stored); // over any worse score written since the read
                }
            }
            else
            {
                World.Log.Warn(PendingScoreUnreadableLine);
                World.Log.Warn(Describe(done.Exception));
            }

            SendPendingScore();
        });
    }

    private void SavePendingScore(int? value)
    {
        var file = pendingScoreFile;
        if (file == null) return;
        OnMainLoop(file.StoreAsync(value), done =>
        {
            if (done.IsCompletedSuccessfully) return;
            World.Log.Warn(PendingScoreUnsavedLine);
            World.Log.Warn(Describe(done.Exception));
        });
    }

    // Hands the outcome of background work to the main loop, counted among the pending answers.
    private void OnMainLoop<T>(T task, Action<T> handle) where T : Task
    {
        if (!IsAttached || _destroyed) return;
        var world = World;
        Interlocked.Increment(ref _pendingAnswers);
        task.ContinueWith(_ =>
        {
            if (_destroyed)
            {
                Interlocked.Decrement(ref _pendingAnswers);
                return;
            }

            world.Dispatcher.Post(() =>
            {
                try
                {
                    if (!_destroyed) handle(task);
                }
                finally
                {
                    Interlocked.Decrement(ref _pendingAnswers);
                }
            });
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static string Describe(AggregateException? failure)
    {
        var ex = failure?.GetBaseException();
        return ex == null ? "unknown failure" : ex.GetType().Name + ": " + ex.Message;
    }
}
