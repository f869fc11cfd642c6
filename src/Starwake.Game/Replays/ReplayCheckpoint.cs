namespace Starwake.Game.Replays;

/// <summary>The run's play hash (<see cref="Session.RunStateHash.OfPlay"/>) at the end of run tick <see cref="Tick"/>.</summary>
public readonly record struct ReplayCheckpoint(long Tick, ulong Hash);
