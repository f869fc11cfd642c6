/*
 * Saves a run as a sequence of separate Redis commands: the hash, the player's list, the board
 * through OfferBestAsync, then pruning. No transaction spans them, so a failure midway leaves the
 * earlier writes in place. Reading goes straight to the hash by run id and consults neither list
 * nor board.
 */
using StackExchange.Redis;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Leaderboard.Stores;

/// <summary>
/// Verified runs: a hash per run (<c>run:{id}</c>) and a list of each player's runs, newest first. The run is
/// written before its score is offered to the board, so a board never points at a run that is not there.
/// </summary>
public sealed partial class RedisLeaderboardStore
{
    public async Task<SavedRun> SaveRunAsync(NewRun run, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(run);
        var runId = Secrets.NewRunId();
        var now = options.Time.GetUtcNow().ToUnixTimeMilliseconds();
        await Db.HashSetAsync(RunKey(runId),
        [
            new HashEntry("player", run.PlayerId),
            new HashEntry("mode", run.Mode),
            new HashEntry("score", run.Score),
            new HashEntry("level", run.Level),
            new HashEntry("ticks", run.Ticks),
            new HashEntry("ranked", run.Ranked ? 1 : 0),
            new HashEntry("at", now),
            new HashEntry("recording", run.Recording),
        ]).ConfigureAwait(false);
        var list = PlayerRunsKey(run.PlayerId);
        await Db.ListLeftPushAsync(list, runId).ConfigureAwait(false);

        // The same timestamp goes to the run and the board, so both give one date. The result is
        // the best after the offer: a 700 against a standing 900 returns 900.
        int? best = run.Ranked ? await OfferBestAsync(run.Mode, run.PlayerId, run.Score, now, runId).ConfigureAwait(false) : null;
        // Pruning follows the offer so that the board links it reads already include this run, and
        // a run it has just replaced can go.
        await PruneAsync(run.PlayerId, list).ConfigureAwait(false);
        return new SavedRun(runId, best);
    }

    public async Task<StoredRun?> GetRunAsync(string runId, CancellationToken cancellationToken = default)
    {
        if (!Secrets.LooksLikeRunId(runId))
            return null;
        // The order of these names fixes the indexes used below.
        var fields = await Db.HashGetAsync(RunKey(runId), ["player", "mode", "score", "level", "ticks", "ranked", "at", "recording"]).ConfigureAwait(false);
        // A missing hash reads as all nulls, so an unknown or pruned run gives null, as does an
        // incomplete one.
        if (fields.Any(f => f.IsNull))
            return null;
        return new StoredRun(
            runId,
            fields[0]!,
            fields[1]!,
            (int)fields[2],
            (int)fields[3],
            (long)fields[4],
            (int)fields[5] != 0,
            DateTimeOffset.FromUnixTimeMilliseconds((long)fields[6]),
            (byte[])fields[7]!);
    }

    // Runs past the newest ones are dropped unless a board still shows them.
    private async Task PruneAsync(string playerId, RedisKey list)
    {
        // New ids are pushed at index 0, so this range starts at the first run beyond the limit. A
        // run spared below stays listed and is checked again on the next save.
        var older = await Db.ListRangeAsync(list, ILeaderboardStore.KeptRunsPerPlayer, -1).ConfigureAwait(false);
        if (older.Length == 0)
            return;
        var shown = new HashSet<string>(StringComparer.Ordinal);
        foreach (var mode in RunModes.All)
        {
            var linked = await Db.HashGetAsync(RunsKey(mode), playerId).ConfigureAwait(false);
            if (!linked.IsNull)
                shown.Add(linked!);
        }

        foreach (var id in older.Select(v => (string)v!))
        {
            if (shown.Contains(id))
                continue;
            // The hash goes first: if the list removal then fails, the id is still listed and a
            // later prune retries it.
            await Db.KeyDeleteAsync(RunKey(id)).ConfigureAwait(false);
            await Db.ListRemoveAsync(list, id).ConfigureAwait(false);
        }
    }

    private RedisKey RunKey(string runId) => prefix + "run:" + runId;

    private RedisKey PlayerRunsKey(string playerId) => prefix + "player:" + playerId + ":runs";
}
