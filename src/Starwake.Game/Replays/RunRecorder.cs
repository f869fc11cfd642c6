using Starwake.Engine;
using Starwake.Engine.Input;
using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Session;

namespace Starwake.Game.Replays;

/// <summary>
/// Records every run of one world, from its start to its game over or win: the run is first started again from a
/// canonical state (<see cref="UIManager.BeginCanonicalRun"/>, before the next tick's input), then the host's feed
/// is kept at every tick it changes, the revivals at their tick and the play hash every
/// <see cref="RecordingCodec.CheckpointEvery"/> ticks. At each game over or win the recording is written to the
/// store as <see cref="ReplayNames.Last"/> (and as the mode's best when it beats it); a revival carries it on.
/// </summary>
public sealed class RunRecorder : IInputFeedTap
{
    private readonly World _world;
    private readonly IReplayStore _store;
    private RunRecording? _rec;
    private PlaneController? _ship;
    private long _ticks;
    private int _endFrame = -1;
    private bool _inTick, _endPending, _won, _ended;
    private ReplayFrame _last;

    private RunRecorder(World world, IReplayStore store)
    {
        _world = world;
        _store = store;
        var session = GameSession.Of(world);
        session.RunStarted += OnRunStarted;
        session.RunEnded += won => { if (_rec != null) { _endPending = true; _won = won; } };
        session.RunLeft += Stop;
        world.Input.FeedTap = this;
        world.RegisterSystem(FramePhase.Render, EndTick, int.MaxValue);
    }

    /// <summary>Installs a recorder in <paramref name="world"/> that writes to <paramref name="store"/> (once per world).</summary>
    public static RunRecorder Install(World world, IReplayStore store) => world.GetService(w => new RunRecorder(w, store));

    /// <summary>The world's recorder, or null when runs are not recorded there.</summary>
    public static RunRecorder? Of(World world) => world.TryGetService<RunRecorder>();

    public IReplayStore Store => _store;

    /// <summary>The run being recorded (or the last one, after its end), or null.</summary>
    public RunRecording? Current => _rec;

    /// <summary>The bytes written at the last game over or win, or null before the first.</summary>
    public byte[]? LastWritten { get; private set; }

    /// <summary>Raised on the main loop with the bytes written at each game over or win (the leaderboard sends them).</summary>
    public event Action<byte[]>? RunWritten;

    /// <summary>Whether the run being recorded has ended (its file is written) and can be kept.</summary>
    public bool CanKeep => _ended && LastWritten != null;

    /// <summary>Copies the last ended run to the next free <c>kept-NNN.swr</c>; returns its name, or null when there is nothing to keep.</summary>
    public string? KeepLast()
    {
        if (!CanKeep) return null;
        for (int n = 1; n < 1000; n++)
        {
            var name = ReplayNames.Kept(n);
            if (_store.Exists(name)) continue;
            Save(name, LastWritten!);
            return name;
        }
        _world.Log.Warn("Replay not kept: 999 kept runs already.");
        return null;
    }

    private void OnRunStarted()
    {
        var session = GameSession.Of(_world);
        if (session.IsReplaying) return;
        Stop();
        int seed = (int)_world.Random.NextUInt();
        int run = session.RunNumber;
        _world.Dispatcher.Post(() =>
        {
            if (GameSession.Of(_world).RunNumber != run || session.Screens is not { } ui) return;
            ui.BeginCanonicalRun(seed);
            Begin(seed, ui);
        });
    }

    private void Begin(int seed, UIManager ui)
    {
        var prefs = _world.Prefs.Snapshot();
        _rec = new RunRecording
        {
            GameVersion = ContentHash.GameVersion,
            ContentHash = ContentHash.Of(_world),
            Mode = ui.Prefs.Mode == GameMode.Classic ? "Classic" : "Freestyle",
            Seed = seed,
            PointerHeldBefore = _world.Input.PointerHeldBefore,
            StickHeldBefore = _world.Input.StickHeldBefore,
            PracticeStart = ui.PracticeStart,
            Prefs = prefs,
            // Practice and assisted runs never count for a board; the verifier checks this again from the replay.
            Ranked = GameSession.Of(_world).IsRanked,
        };
        _ticks = 0;
        _inTick = _endPending = _ended = false;
        _ship = GameSession.Of(_world).Ship;
        if (_ship != null) _ship.RevivalStarted += OnRevival;
    }

    private void Stop()
    {
        if (_ship != null) _ship.RevivalStarted -= OnRevival;
        _ship = null;
        _rec = null;
        _ended = false;
        _endPending = false;
    }

    private void OnRevival()
    {
        if (_rec == null) return;
        // Outside a tick it belongs to the next one: before its clock step when the frame has not begun yet, in its
        // dispatcher turn when it has (the rewarded video's result arrives there). Inside a tick (a host that calls
        // back at once) it is applied in the next tick's dispatcher turn.
        bool beforeClock = !_inTick && _world.Time.FrameCount == _endFrame;
        _rec.Events.Add(new ReplayEvent(_inTick ? _ticks + 1 : _ticks, ReplayEventKind.Revive, beforeClock));
        _ended = false;
    }

    void IInputFeedTap.BeforeSnapshot(InputState input)
    {
        if (_rec == null) return;
        var frame = new ReplayFrame(_ticks, input.CaptureFeed(), WindowFocus.Of(_world).Focused);
        if (_rec.Frames.Count == 0 || frame with { Tick = 0 } != _last with { Tick = 0 }) _rec.Frames.Add(frame);
        _last = frame;
        _inTick = true;
    }

    private void EndTick()
    {
        if (_rec == null || !_inTick) return;
        _inTick = false;
        _endFrame = _world.Time.FrameCount;
        _ticks++;
        if (_ticks % RecordingCodec.CheckpointEvery == 0) _rec.Checkpoints.Add(new ReplayCheckpoint(_ticks - 1, RunStateHash.OfPlay(_world)));
        if (!_endPending) return;
        _endPending = false;
        Finish();
    }

    private void Finish()
    {
        var rec = _rec!;
        var session = GameSession.Of(_world);
        rec.Ticks = _ticks;
        rec.Score = session.Ship?.coin ?? 0;
        rec.Level = RunLevel(session);
        rec.FinalHash = RunStateHash.OfPlay(_world);
        rec.End = _won ? RunEnd.Win : RunEnd.GameOver;
        _ended = true;
        var bytes = RecordingCodec.Write(rec);
        LastWritten = bytes;
        Save(ReplayNames.Last, bytes);
        var best = ReplayNames.Best(rec.Mode);
        if (rec.Score > BestScore(best)) Save(best, bytes);
        _world.Log.Info($"Run recorded: {rec.Mode}, score {rec.Score}, {rec.Ticks} ticks, {bytes.Length} bytes.");
        RunWritten?.Invoke(bytes);
    }

    /// <summary>The level (from 1) a run of <paramref name="session"/> is in.</summary>
    public static int RunLevel(GameSession session) => (session.Spawners.Count > 0 ? session.Spawners.Max(s => s.level) : 0) + 1;

    private long BestScore(string name)
    {
        var bytes = _store.Load(name);
        if (bytes == null) return -1;
        try { return RecordingCodec.Read(bytes).Score; }
        catch (RecordingException) { return -1; } // a damaged best run is replaced by the next one
    }

    private void Save(string name, byte[] bytes)
    {
        try { _store.Save(name, bytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warn($"Replay '{name}' not saved: {ex.Message}");
        }
    }
}
