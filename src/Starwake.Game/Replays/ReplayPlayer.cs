using Starwake.Engine;
using Starwake.Engine.Input;
using Starwake.Game.Flow;
using Starwake.Game.Session;

namespace Starwake.Game.Replays;

/// <summary>
/// Plays a recording in a world whose game scene is open (a fresh one, or the window's): starts the recorded mode,
/// restarts it canonically with the recorded seed, and before every tick feeds the recorded input and applies the
/// outside events. After each tick that has a stored hash it compares the play hash, and keeps the first tick that
/// differs. The caller steps (<see cref="StepTick"/>), as fast or as slowly as it likes.
/// </summary>
public sealed class ReplayPlayer : IInputFeedTap
{
    /// <summary>Seconds of game time per tick, as recorded.</summary>
    public const float TickSeconds = 1f / 60f;

    private readonly World _world;
    private readonly IInputFeedTap? _previousTap;
    private int _frame, _event, _check;

    private ReplayPlayer(World world, RunRecording recording)
    {
        _world = world;
        Recording = recording;
        _previousTap = world.Input.FeedTap;
    }

    public RunRecording Recording { get; }

    /// <summary>Ticks played so far.</summary>
    public long Tick { get; private set; }

    /// <summary>True when every recorded tick has been played.</summary>
    public bool Finished => Tick >= Recording.Ticks;

    /// <summary>The first tick whose stored hash the replay did not reach, or null while they all agree.</summary>
    public long? FirstDivergence { get; private set; }

    /// <summary>Starts <paramref name="recording"/> in <paramref name="world"/>, whose game scene must be open with its screens.</summary>
    public static ReplayPlayer Start(World world, RunRecording recording)
    {
        var session = GameSession.Of(world);
        var ui = session.Screens ?? throw new InvalidOperationException("the game scene is not open");
        var player = new ReplayPlayer(world, recording);
        session.IsReplaying = true;
        world.Input.FeedTap = player;
        ui.Prefs.Mode = recording.Mode == "Classic" ? GameMode.Classic : GameMode.Freestyle;
        ui.Start1();
        world.Dispatcher.Post(() =>
        {
            // The focus the run began with (the host sets it between frames; the first tick's feed kept it).
            WindowFocus.Of(world).Focused = recording.Frames[0].Focused;
            ui.BeginCanonicalRun(recording.Seed, recording.PracticeStart);
            world.Input.PointerHeldBefore = recording.PointerHeldBefore;
            world.Input.StickHeldBefore = recording.StickHeldBefore;
        });
        return player;
    }

    /// <summary>Plays one recorded tick (nothing once <see cref="Finished"/>).</summary>
    public void StepTick()
    {
        if (Finished) return;
        var events = Recording.Events;
        while (_event < events.Count && events[_event].Tick <= Tick)
        {
            var e = events[_event++];
            if (e.Kind != ReplayEventKind.Revive) continue;
            if (e.BeforeClock) GameSession.Of(_world).Ship?.HoiSinh(true);
            else _world.Dispatcher.Post(() => GameSession.Of(_world).Ship?.HoiSinh(true));
        }
        _world.Step(TickSeconds);
        Tick++;
        var checks = Recording.Checkpoints;
        while (_check < checks.Count && checks[_check].Tick < Tick)
        {
            var c = checks[_check++];
            if (c.Tick == Tick - 1 && FirstDivergence == null && RunStateHash.OfPlay(_world) != c.Hash) FirstDivergence = c.Tick;
        }
        if (Finished && FirstDivergence == null && RunStateHash.OfPlay(_world) != Recording.FinalHash) FirstDivergence = Tick - 1;
    }

    /// <summary>The score (coins) the replayed run has now.</summary>
    public long Score => GameSession.Of(_world).Ship?.coin ?? 0;

    /// <summary>The level (from 1) the replayed run is in now.</summary>
    public int Level => RunRecorder.RunLevel(GameSession.Of(_world));

    /// <summary>Hands the input back to the host (and to the world's recorder, if any).</summary>
    public void Stop()
    {
        if (_world.Input.FeedTap == this) _world.Input.FeedTap = _previousTap;
        GameSession.Of(_world).IsReplaying = false;
    }

    void IInputFeedTap.BeforeSnapshot(InputState input)
    {
        if (Finished) return;
        var frames = Recording.Frames;
        while (_frame + 1 < frames.Count && frames[_frame + 1].Tick <= Tick) _frame++;
        var f = frames[_frame];
        input.ReplaceFeed(f.Feed);
        WindowFocus.Of(_world).Focused = f.Focused;
    }
}
