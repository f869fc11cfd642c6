namespace Starwake.Game.Replays;

/// <summary>What came from outside the world into a recorded run.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>A rewarded video was watched: the ship revives (before the event's tick).</summary>
    Revive = 1,
}
