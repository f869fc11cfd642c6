namespace Starwake.Engine;

/// <summary>
/// Turns the frame times a host measures into whole simulation ticks of a fixed length (1/60 s by default), so the
/// game advances the same way at any frame rate: at 60 Hz one tick a frame, under a slow renderer two, on a fast
/// monitor now and then none. The host calls <see cref="Advance"/> once per frame and steps the world that many
/// times by <see cref="TickSeconds"/>, then draws.
/// </summary>
/// <remarks>
/// The engine's one long-frame policy: a frame counts for at most <see cref="MaximumFrameSeconds"/> of game time
/// (<see cref="Time.DefaultMaximumDeltaTime"/>, the same bound the world clock puts on a single step). Real time
/// beyond it is dropped, and a frame never runs more than <see cref="MaxTicksPerFrame"/> ticks; when that cap bites
/// the rest of the backlog is forgotten. A stall (a dragged window, a breakpoint, a slow disk) therefore jumps the
/// game by a quarter of a second at most and cannot spiral into ever longer catch-up frames.
/// </remarks>
public sealed class TickClock
{
    private double _backlog;

    /// <param name="tickSeconds">Length of one tick in seconds (positive).</param>
    /// <param name="maximumFrameSeconds">Most game time a single frame may account for (at least one tick).</param>
    public TickClock(double tickSeconds = DefaultTickSeconds, double maximumFrameSeconds = Time.DefaultMaximumDeltaTime)
    {
        if (!(tickSeconds > 0) || double.IsInfinity(tickSeconds)) throw new ArgumentOutOfRangeException(nameof(tickSeconds));
        if (!(maximumFrameSeconds >= tickSeconds) || double.IsInfinity(maximumFrameSeconds))
            throw new ArgumentOutOfRangeException(nameof(maximumFrameSeconds), "must be finite and hold at least one tick");
        TickSeconds = tickSeconds;
        MaximumFrameSeconds = maximumFrameSeconds;
        MaxTicksPerFrame = (int)Math.Floor(maximumFrameSeconds / tickSeconds + 1e-9);
    }

    /// <summary>The game's tick: 1/60 s.</summary>
    public const double DefaultTickSeconds = 1.0 / 60.0;

    /// <summary>Seconds of game time per tick.</summary>
    public double TickSeconds { get; }

    /// <summary>The tick as the world's step argument.</summary>
    public float TickSecondsF => (float)TickSeconds;

    /// <summary>Most real time one frame counts for; the rest of a longer frame is dropped.</summary>
    public double MaximumFrameSeconds { get; }

    /// <summary>Most ticks one frame runs (<see cref="MaximumFrameSeconds"/> in whole ticks).</summary>
    public int MaxTicksPerFrame { get; }

    /// <summary>Real time accumulated but not yet run as a tick, in seconds (below one tick between frames).</summary>
    public double Backlog => _backlog;

    /// <summary>Ticks handed out since the clock was made.</summary>
    public long TotalTicks { get; private set; }

    /// <summary>Frames whose time was cut by the long-frame policy.</summary>
    public long ClippedFrames { get; private set; }

    /// <summary>
    /// Adds one frame of measured real time and returns how many ticks are due now (0 … <see cref="MaxTicksPerFrame"/>).
    /// A negative, NaN or zero frame time adds nothing; an infinite one counts as the longest frame.
    /// </summary>
    public int Advance(double frameSeconds)
    {
        if (double.IsNaN(frameSeconds) || frameSeconds <= 0) return 0;
        if (frameSeconds > MaximumFrameSeconds)
        {
            frameSeconds = MaximumFrameSeconds;
            ClippedFrames++;
        }
        _backlog += frameSeconds;
        // A thousandth of a tick (17 µs) of tolerance: measured frame times of one tick, summed in floating point,
        // fall a hair short of it, and must still give one tick each rather than an odd empty frame.
        int due = (int)Math.Floor(_backlog / TickSeconds + 1e-3);
        if (due > MaxTicksPerFrame)
        {
            due = MaxTicksPerFrame;
            _backlog = 0;
        }
        else _backlog = Math.Max(0, _backlog - due * TickSeconds);
        TotalTicks += due;
        return due;
    }

    /// <summary>Forgets the backlog (after a scene load or a pause the host does not want caught up).</summary>
    public void Reset() => _backlog = 0;
}
