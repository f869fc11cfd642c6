namespace Starwake.Game.Replays;

/// <summary>
/// An outside event of a recorded run, applied before its tick's input (run ticks count from 0): in the frame's
/// dispatcher turn (after the frame's clock step, as the rewarded video's result arrives), or before the frame
/// begins at all when <paramref name="BeforeClock"/> (a host that acts between frames).
/// </summary>
public readonly record struct ReplayEvent(long Tick, ReplayEventKind Kind, bool BeforeClock = false);
