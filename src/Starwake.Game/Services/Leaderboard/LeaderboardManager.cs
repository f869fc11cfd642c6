using System.Globalization;
using Starwake.Engine;
using Starwake.Engine.UI;
using Starwake.Game.Flow;
using Starwake.Game.Session;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Game.Services.Leaderboard;

/// <summary>
/// Connects the game to the leaderboard service: logs in silently with the device identifier, asks for a
/// display name once when the account has none, submits each game-over score as "Score" and lists the top
/// entries or those around the player. The client answers on any thread; every handler runs on the main loop.
/// A login that fails for a passing reason is tried again, and the best score not yet acknowledged is kept until
/// it can be sent (LeaderboardManager.Retry.cs).
/// </summary>
public sealed partial class LeaderboardManager : Component, ILeaderboardHook
{
    public const string StatisticName = "Score";
    public const int MaxResults = 16;

    public const string LoginLine = "Successful login/acccount create";
    public const string DisplayNameLine = "Updated Display Name!";
    public const string ScoreSentLine = "Successfull leaderboard sent";
    public const string ErrorLine = "Error while logging in/creating account:";
    public const string RowLineFormat = "PlACE: {0} | ID: {1} | VALUE: {2}";

    /// <summary>Text colour of the player's own row.</summary>
    public static readonly Color OwnRowColor = new(0f, 1f, 1f, 1f);

    /// <summary>Compatibility: the leaderboard of the session that registered last. Game code uses <see cref="GameSession.Leaderboard"/>.</summary>
    public static LeaderboardManager? Instance => GameSession.Latest?.Leaderboard;

    // Template values.
    /// <summary>One row: at least three active texts, in hierarchy order place, name and score.</summary>
    public EntityTemplate? RowTemplate;
    public Entity? RowsParent;

    /// <summary>Shown over the list while a listing has no entries (a fresh board); optional.</summary>
    public Entity? EmptyHint;
    public Entity? LeaderboardPanel;
    public Entity? NameWindow;
    public InputField? NameInput;
    public Entity? LockPanel;

    /// <summary>The service's id of the logged-in player; empty until the login answer arrives.</summary>
    public string loggedInPlayerId = "";

    /// <summary>The back-end client; without one every request ends early.</summary>
    public ILeaderboardClient? client;

    /// <summary>The device identifier (the login) and quitting.</summary>
    public IDeviceServices? devices;

    /// <summary>Keep the entity across scene changes.</summary>
    public bool surviveSceneChange = true;

    // Read on client threads: set on the main loop, checked before and after posting.
    private volatile bool _destroyed;
    private int _pendingAnswers;

    /// <summary>
    /// Requests, kept-score file work and ended retry waits whose outcome has not been handled (or dropped) on the
    /// main loop yet; a retry still waiting is not counted.
    /// </summary>
    internal int PendingAnswers => Volatile.Read(ref _pendingAnswers);

    public override void Awake()
    {
        if (surviveSceneChange) Entity.MarkSurviveSceneChange();
        LockPanel?.SetActive(false);
    }

    public override void Start()
    {
        GameSession.Of(World).Register(this);
        MarkTabs();
        LoadPendingScore();
        LoadPendingRun();
        Login();
    }

    public override void OnDestroy()
    {
        _destroyed = true;
        _stopping.Cancel();
        GameSession.Of(World).Leave(this);
    }

    /// <summary>
    /// Logs in with the device identifier, creating the account on first use, with the profile. Does nothing while a
    /// login is out; one that fails for a passing reason is tried again after a wait.
    /// </summary>
    public void Login()
    {
        var c = client;
        if (c == null || devices == null || _loginInFlight) return;
        // Read the identifier here, on the main loop; it never reaches the log.
        string deviceId = devices.DeviceId;
        _loginInFlight = true;
        Send(() => c.LoginWithCustomId(deviceId, createAccount: true, getProfile: true), OnSuccess, OnLoginFailed);
    }

    /// <summary>The name window's button: sends the typed name; the service checks it.</summary>
    public void SubmitName()
    {
        var c = client;
        if (c == null || NameInput == null) return;
        // A character the font cannot draw is left out before anything else (typed in the same frame, say).
        if (LeaveOutUndrawable()) return;
        string name = NameInput.Text.Normalize(System.Text.NormalizationForm.FormC).Trim();
        // Refused here, the reason shows under the field; nothing goes to the service.
        if (ProblemOf(name) is { } problem)
        {
            ShowNameProblem(problem);
            World.Log.Info("Name refused: " + problem);
            return;
        }
        ShowNameProblem(null);
        Send(() => c.UpdateDisplayName(name), OnDisplayNameUpdate, error =>
        {
            ShowNameProblem(NameNotSaved + error.Message.ToUpperInvariant());
            OnSessionRequestFailed(error);
        });
    }

    /// <summary>
    /// Submits <paramref name="score"/> as "Score". Never throws: a submission that cannot be sent fails later through
    /// <see cref="OnError"/>, and the score, when it is the best one not yet acknowledged, is kept to be sent later.
    /// </summary>
    public void SendLeaderboard(int score)
    {
        var c = client;
        if (c == null) return;
        KeepPendingScore(score);
        SubmitScore(c, score);
    }

    /// <summary>The leaderboard button: shows the panel and asks for the top entries.</summary>
    public void GetLeadboard()
    {
        LeaderboardPanel?.SetActive(true);
        var c = client;
        if (c == null) return;
        var board = Board;
        Send(() => c.GetLeaderboard(board, 0, MaxResults), OnLeaderboardGet, OnSessionRequestFailed);
    }

    /// <summary>Asks for the entries around the player; the panel is left as it is.</summary>
    public void GetLeaderboardAroundPlayer()
    {
        var c = client;
        if (c == null) return;
        var board = Board;
        Send(() => c.GetLeaderboardAroundPlayer(board, MaxResults), OnLeaderboardArondPlayerGet, OnSessionRequestFailed);
    }

    public void CloseLeaderboardPanel() => LeaderboardPanel?.SetActive(false);

    /// <summary>The name window's "later" button: closes it without a name (it opens again at the next start).</summary>
    public void CloseNameWindow() => NameWindow?.SetActive(false);

    /// <summary>The quit button.</summary>
    public void GameExit() => devices?.Quit();

    public void OnSuccess(LoginResult result)
    {
        loggedInPlayerId = result.PlayerId ?? "";
        World.Log.Info(LoginLine);
        bool hasName = !string.IsNullOrEmpty(result.Profile?.DisplayName);
        NameWindow?.SetActive(!hasName);
        AfterLogin();
    }

    public void OnDisplayNameUpdate(string displayName)
    {
        World.Log.Info(DisplayNameLine);
        ShowNameProblem(null);
        NameWindow?.SetActive(false);
    }

    public void OnLeaderboardUpdate(IReadOnlyList<PlayerStatistic> statistics) => World.Log.Info(ScoreSentLine);

    public void OnLeaderboardGet(IReadOnlyList<LeaderboardEntry> entries) => ShowRows(entries);

    public void OnLeaderboardArondPlayerGet(IReadOnlyList<LeaderboardEntry> entries) => ShowRows(entries);

    /// <summary>The one failure handler of every request; the first line names logging in whatever the request was.</summary>
    public void OnError(LeaderboardError error)
    {
        World.Log.Warn(ErrorLine);
        World.Log.Warn(error.Report);
    }

    private void ShowRows(IReadOnlyList<LeaderboardEntry> entries)
    {
        _shown = entries;
        if (RowsParent == null || RowTemplate == null) return;
        // Destruction waits for the end of the frame; deactivating takes the old rows out of the layout now.
        for (int i = RowsParent.ChildCount - 1; i >= 0; i--)
        {
            var old = RowsParent.GetChild(i);
            old.SetActive(false);
            old.Destroy();
        }

        EmptyHint?.SetActive(entries.Count == 0);
        var texts = new List<Text>(3);
        foreach (var entry in entries)
        {
            var row = World.Instantiate(RowTemplate, RowsParent.Position, default, RowsParent);
            texts.Clear();
            CollectActiveTexts(row, texts);
            if (texts.Count > 0) texts[0].Value = (entry.Position + 1).ToString(CultureInfo.InvariantCulture);
            if (texts.Count > 1) texts[1].Value = entry.DisplayName ?? "";
            if (texts.Count > 2) texts[2].Value = entry.Value.ToString(CultureInfo.InvariantCulture);
            if (loggedInPlayerId.Length > 0 && string.Equals(entry.PlayerId, loggedInPlayerId, StringComparison.Ordinal))
            {
                for (int t = 0; t < texts.Count && t < 3; t++) texts[t].Color = OwnRowColor;
            }
            World.Log.Info(string.Format(CultureInfo.InvariantCulture, RowLineFormat, entry.Position, entry.PlayerId, entry.Value));
        }
    }

    // Texts the row itself shows, in hierarchy order, whether or not the panel is open: a hidden panel still gets its rows.
    private static void CollectActiveTexts(Entity e, List<Text> into)
    {
        if (!e.ActiveSelf) return;
        foreach (var text in e.GetComponents<Text>())
            if (text.Enabled) into.Add(text);
        for (int i = 0; i < e.ChildCount; i++) CollectActiveTexts(e.GetChild(i), into);
    }

    // Starts the request, then hands its answer to the main loop; a destroyed component drops it. A failure goes to
    // OnError, then to onFailure when given.
    private void Send<T>(Func<Task<LeaderboardResult<T>>> request, Action<T> onSuccess, Action<LeaderboardError>? onFailure = null)
    {
        if (!IsAttached || _destroyed) return;
        var world = World;
        Interlocked.Increment(ref _pendingAnswers);
        Task<LeaderboardResult<T>> task;
        try
        {
            task = request();
        }
        catch (Exception ex)
        {
            // The client promises not to throw; should it, the caller still goes on.
            task = Task.FromResult(LeaderboardResult<T>.Failure(Failed(ex)));
        }

        task.ContinueWith(done =>
        {
            if (_destroyed)
            {
                Interlocked.Decrement(ref _pendingAnswers);
                return;
            }
            var result = done.IsCompletedSuccessfully && done.Result != null
                ? done.Result
                : LeaderboardResult<T>.Failure(Failed(done.Exception?.GetBaseException()));
            world.Dispatcher.Post(() =>
            {
                try
                {
                    if (_destroyed) return;
                    if (result.IsSuccess)
                    {
                        onSuccess(result.Value);
                    }
                    else
                    {
                        OnError(result.Error);
                        onFailure?.Invoke(result.Error);
                    }
                }
                finally
                {
                    Interlocked.Decrement(ref _pendingAnswers);
                }
            });
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static LeaderboardError Failed(Exception? ex) => new()
    {
        Kind = ex is OperationCanceledException or null ? LeaderboardErrorKind.Cancelled : LeaderboardErrorKind.ServiceError,
        Message = ex == null ? "The request was cancelled." : "The request failed: " + ex.GetType().Name,
    };
}
