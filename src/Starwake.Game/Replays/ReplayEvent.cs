namespace Starwake.Game.Replays;

/// <summary>An outside event of a recorded run, applied before its tick's input (run ticks count from 0).</summary>
public readonly record struct ReplayEvent(long Tick, ReplayEventKind Kind);
