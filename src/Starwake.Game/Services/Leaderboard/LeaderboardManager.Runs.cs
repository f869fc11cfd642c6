using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Game.Services.Leaderboard;

/// <summary>
/// Recorded runs and the boards of verified runs. A finished run's recording is sent to the service, which re-plays
/// it and ranks the replay's score on its mode's board; one that cannot be sent for a passing reason is kept and sent
/// again after the same waits as the kept score (and kept in <see cref="pendingRunFile"/> across starts), one that
/// the service refuses is dropped (with its reason in the log).
/// The ranking panel switches between the boards (Classic, Freestyle and the plain Score board) and can play the run
/// behind a listed entry.
/// </summary>
public sealed partial class LeaderboardManager
{
    public const string RunSentLine = "Leaderboard: run verified";
    public const string RunRefusedLine = "Leaderboard: run refused:";
    public const string RunUnavailableLine = "Leaderboard: no recording to play for this entry";

    /// <summary>The boards the panel switches between, in button order.</summary>
    public static readonly IReadOnlyList<string> Boards = [RunModes.Classic, RunModes.Freestyle, StatisticName];

    /// <summary>Where the run not yet taken is kept; without one it lives only as long as the game runs.</summary>
    public PendingRunFile? pendingRunFile;

    public const string PendingRunUnreadableLine = "Leaderboard: the kept run could not be read and is ignored:";
    public const string PendingRunUnsavedLine = "Leaderboard: the run to send later could not be saved:";

    /// <summary>
    /// Plays a fetched recording in the game (the replay player); without one the panel's watch button only logs.
    /// Called on the main loop.
    /// </summary>
    public Action<byte[]>? playRecording;

    /// <summary>The panel's tab of each board; the shown board's is tinted.</summary>
    public readonly Dictionary<string, Starwake.Engine.UI.Image> BoardTabs = new(StringComparer.Ordinal);

    /// <summary>Tint of the shown board's tab.</summary>
    public static readonly Starwake.Engine.Color SelectedTabColor = new(1f, 0.84f, 0.35f, 1f);

    // Main-loop state.
    private byte[]? _pendingRun;
    private bool _runInFlight;
    private IReadOnlyList<LeaderboardEntry> _shown = [];

    /// <summary>The board the panel lists now.</summary>
    public string Board { get; private set; } = StatisticName;

    /// <summary>A run not yet taken by the service, kept to be sent again.</summary>
    internal byte[]? PendingRun => _pendingRun;

    /// <summary>The entries the panel lists now.</summary>
    internal IReadOnlyList<LeaderboardEntry> ShownEntries => _shown;

    /// <summary>
    /// Sends a finished run's recording (the newest replaces one not yet sent). Never throws; the answer arrives on
    /// the main loop.
    /// </summary>
    public void SendRun(byte[] recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        if (client == null || recording.Length == 0) return;
        _pendingRun = recording;
        SavePendingRun(recording);
        SendPendingRun();
    }

    /// <summary>The panel's mode switch: lists the top of <paramref name="board"/>.</summary>
    public void ShowBoard(string board)
    {
        if (!Boards.Contains(board)) return;
        Board = board;
        MarkTabs();
        GetLeadboard();
    }

    public void ShowClassic() => ShowBoard(RunModes.Classic);

    public void ShowFreestyle() => ShowBoard(RunModes.Freestyle);

    public void ShowScores() => ShowBoard(StatisticName);

    /// <summary>The panel's watch button: fetches the run of the first listed entry that has one and plays it.</summary>
    public void WatchTopRun()
    {
        var entry = _shown.FirstOrDefault(e => e.RunId != null);
        if (entry == null)
        {
            World.Log.Info(RunUnavailableLine);
            return;
        }

        WatchRun(entry.RunId!);
    }

    /// <summary>Fetches the run <paramref name="runId"/> through the client and hands it to <see cref="playRecording"/>.</summary>
    public void WatchRun(string runId)
    {
        var c = client;
        if (c == null) return;
        Send(() => c.GetRun(runId), recording =>
        {
            if (playRecording == null) World.Log.Info(RunUnavailableLine);
            else playRecording(recording);
        });
    }

    // The run sent is done with: forgotten, unless a newer one replaced it meanwhile.
    private void ForgetPendingRun(byte[] sent)
    {
        if (!ReferenceEquals(_pendingRun, sent)) return;
        _pendingRun = null;
        SavePendingRun(null);
    }

    private void LoadPendingRun()
    {
        var file = pendingRunFile;
        if (file == null) return;
        OnMainLoop(file.LoadAsync(), done =>
        {
            if (done.IsCompletedSuccessfully)
            {
                // A run finished in this session before the read is newer than the kept one.
                if (done.Result is { } kept && _pendingRun == null) _pendingRun = kept;
            }
            else
            {
                World.Log.Warn(PendingRunUnreadableLine);
                World.Log.Warn(Describe(done.Exception));
            }

            SendPendingRun();
        });
    }

    private void SavePendingRun(byte[]? recording)
    {
        var file = pendingRunFile;
        if (file == null) return;
        OnMainLoop(file.StoreAsync(recording), done =>
        {
            if (done.IsCompletedSuccessfully) return;
            World.Log.Warn(PendingRunUnsavedLine);
            World.Log.Warn(Describe(done.Exception));
        });
    }

    private void MarkTabs()
    {
        foreach (var (name, image) in BoardTabs)
            image.Color = name == Board ? SelectedTabColor : Starwake.Engine.Color.White;
    }

    // Sends the kept run when logged in and no earlier sending of it is unanswered.
    private void SendPendingRun()
    {
        var c = client;
        if (c == null || !_loggedIn || _runInFlight || _pendingRun is not { } recording) return;
        _runInFlight = true;
        Send(() => c.SubmitRun(recording),
            answer =>
            {
                _runInFlight = false;
                ForgetPendingRun(recording);
                World.Log.Info($"{RunSentLine}: {answer.Mode} {answer.Score}{(answer.Ranked ? "" : " (unranked)")}");
                SendPendingRun();
            },
            error =>
            {
                _runInFlight = false;
                if (error.Kind == LeaderboardErrorKind.InvalidRequest)
                {
                    // The service re-played it and said no: sending it again would give the same answer.
                    ForgetPendingRun(recording);
                    World.Log.Warn($"{RunRefusedLine} {error.Reason ?? error.Message}");
                    SendPendingRun();
                }
                else if (error.Kind == LeaderboardErrorKind.Unauthorized)
                {
                    OnSessionRequestFailed(error);
                }
                else if (_loggedIn && IsPassing(error))
                {
                    ScheduleRetry(error);
                }
            });
    }
}
