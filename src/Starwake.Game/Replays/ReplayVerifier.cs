using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Game.Replays;

/// <summary>
/// Re-plays a recording headless in a world of its own (the real game scene, no window, no sound, no ads) and says
/// how it ended. Thread-safe: every call builds its own world.
/// </summary>
public sealed class ReplayVerifier : IRunVerifier
{
    private readonly string _contentRoot;
    private readonly string? _waveTable;

    /// <param name="contentRoot">The game's content folder; by default the "Content" folder beside the program.</param>
    /// <param name="waveTable">A wave table text to play instead of the built-in one (it is part of the content digest).</param>
    public ReplayVerifier(string? contentRoot = null, string? waveTable = null)
    {
        _contentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "Content");
        _waveTable = waveTable;
    }

    public RunVerdict Verify(ReadOnlyMemory<byte> recording, long maxTicks, CancellationToken cancel)
    {
        RunRecording rec;
        try { rec = RecordingCodec.Read(recording.Span); }
        catch (RecordingException ex) { return new RunVerdict("", 0, 0, 0, false, ex.Refusal, ex.Message); }
        return Verify(rec, maxTicks, cancel);
    }

    /// <summary>
    /// Whether this game can play <paramref name="rec"/> at all: <see cref="RunRefusal.OtherVersion"/> (with the
    /// reason) for another game version or other content, else <see cref="RunRefusal.None"/>.
    /// </summary>
    public RunRefusal CheckVersion(RunRecording rec, out string detail)
    {
        detail = "";
        if (rec.GameVersion != ContentHash.GameVersion)
        {
            detail = $"recorded by game version {rec.GameVersion}, this is {ContentHash.GameVersion}";
            return RunRefusal.OtherVersion;
        }
        if (rec.ContentHash != ContentHash.Of(CreateWorld(rec)))
        {
            detail = "recorded with other content (wave table or game configuration)";
            return RunRefusal.OtherVersion;
        }
        return RunRefusal.None;
    }

    /// <summary>Re-plays an already read recording.</summary>
    public RunVerdict Verify(RunRecording rec, long maxTicks, CancellationToken cancel)
    {
        RunVerdict Refuse(RunRefusal why, string detail) => new(rec.Mode, 0, 0, 0, false, why, detail);
        if (rec.GameVersion != ContentHash.GameVersion)
            return Refuse(RunRefusal.OtherVersion, $"recorded by game version {rec.GameVersion}, this is {ContentHash.GameVersion}");
        if (rec.Ticks > maxTicks) return Refuse(RunRefusal.TooLong, $"{rec.Ticks} ticks, the limit is {maxTicks}");

        var world = CreateWorld(rec);
        if (rec.ContentHash != ContentHash.Of(world))
            return Refuse(RunRefusal.OtherVersion, "recorded with other content (wave table or game configuration)");
        if (!GameScenes.TryBootHeadless(world, out var host))
            return Refuse(RunRefusal.Malformed, "the game scene did not open");

        var player = ReplayPlayer.Start(world, rec);
        while (!player.Finished)
        {
            if ((player.Tick & 1023) == 0) cancel.ThrowIfCancellationRequested();
            player.StepTick();
        }
        long score = player.Score;
        int level = player.Level;
        if (player.FirstDivergence is long tick)
            return new RunVerdict(rec.Mode, score, level, player.Tick, false, RunRefusal.Diverged, $"state differs from tick {tick}");
        if (score != rec.Score)
            return new RunVerdict(rec.Mode, score, level, player.Tick, false, RunRefusal.Diverged, $"score {score}, the recording claims {rec.Score}");
        if (level != rec.Level)
            return new RunVerdict(rec.Mode, score, level, player.Tick, false, RunRefusal.Diverged, $"level {level}, the recording claims {rec.Level}");
        // Ranked only when the recording says so and the replayed run was one (no assist in its preferences, not a
        // practice start): a recording cannot claim a rank its run did not have.
        bool ranked = rec.Ranked && Session.GameSession.Of(world).IsRanked;
        return new RunVerdict(rec.Mode, score, level, player.Tick, ranked, RunRefusal.None, "as recorded");
    }

    /// <summary>An in-memory preference store holding the options <paramref name="rec"/> was recorded with.</summary>
    public static PrefStore PrefsOf(RunRecording rec, Log? log = null)
    {
        var prefs = PrefStore.InMemory(log);
        foreach (var p in rec.Prefs)
        {
            if (p.IsFloat) prefs.SetFloat(p.Key, (float)p.Value);
            else prefs.SetInt(p.Key, (int)p.Value);
        }
        return prefs;
    }

    /// <summary>A headless world for <paramref name="rec"/>: its preferences, the game's scenes registered, not booted yet.</summary>
    internal World CreateWorld(RunRecording rec)
    {
        var prefs = PrefsOf(rec);
        var world = new World(new WorldOptions { Seed = rec.Seed, RethrowHookExceptions = false, Prefs = prefs, ContentRoot = _contentRoot });
        new GameScenes { WaveTable = _waveTable, Ads = _ => null }.Register(world);
        return world;
    }
}
