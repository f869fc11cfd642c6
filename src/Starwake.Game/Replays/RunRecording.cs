using Starwake.Engine.Storage;

namespace Starwake.Game.Replays;

/// <summary>
/// A recorded run: what it was played with (header), the input per tick (changes only), the outside events, the play
/// hash every <see cref="RecordingCodec.CheckpointEvery"/> ticks and how it ended. <see cref="RecordingCodec"/>
/// writes and reads it.
/// </summary>
public sealed class RunRecording
{
    /// <summary>The game's version that played it (<see cref="ContentHash.GameVersion"/>).</summary>
    public required string GameVersion { get; init; }

    /// <summary>The digest of the content that steers play (<see cref="ContentHash"/>).</summary>
    public required ulong ContentHash { get; init; }

    /// <summary>"Classic" or "Freestyle".</summary>
    public required string Mode { get; init; }

    /// <summary>The seed both random streams were set from at the run's start.</summary>
    public required int Seed { get; init; }

    /// <summary>Whether the pointer was held in the frame before the run's first tick (its first edge depends on it).</summary>
    public bool PointerHeldBefore { get; init; }

    /// <summary>The stick directions held in the frame before the run's first tick (their presses depend on it).</summary>
    public int StickHeldBefore { get; init; }

    /// <summary>The Classic level (from 1) a practice run was started at, or 0 for a run from the first level.</summary>
    public int PracticeStart { get; init; }

    /// <summary>False for runs that may not be ranked (practice, assists).</summary>
    public bool Ranked { get; init; } = true;

    /// <summary>Every preference at the run's start, sorted by key: steering scheme, options, assists.</summary>
    public required IReadOnlyList<PrefValue> Prefs { get; init; }

    public List<ReplayFrame> Frames { get; } = new();
    public List<ReplayEvent> Events { get; } = new();
    public List<ReplayCheckpoint> Checkpoints { get; } = new();

    /// <summary>Run ticks played, from the first to the one the run ended in.</summary>
    public long Ticks { get; set; }

    /// <summary>The score (coins) the run ended with.</summary>
    public long Score { get; set; }

    /// <summary>The level (from 1) the run ended in.</summary>
    public int Level { get; set; }

    /// <summary>The play hash at the end of the last tick.</summary>
    public ulong FinalHash { get; set; }

    public RunEnd End { get; set; } = RunEnd.GameOver;
}
