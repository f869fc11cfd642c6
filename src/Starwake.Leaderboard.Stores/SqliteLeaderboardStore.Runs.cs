/*
 * Saves a player's recorded runs and reads one back by its id. A save is one unit of work on the
 * writer: it inserts the run, offers a ranked score to the board, then prunes the player's older
 * runs, so an exception in any step undoes all three. Reads go to the reader threads. The column
 * step at the end belongs to start-up: the constructor calls it before the workers exist.
 */
using Microsoft.Data.Sqlite;

namespace Starwake.Leaderboard.Stores;

/// <summary>
/// Verified runs: the recording and what re-playing it gave, one row each in <c>runs</c>. A ranked run
/// offers its score to the board of its mode in the same transaction, and the board's row points back
/// at the run (<c>scores.run_id</c>).
/// </summary>
public sealed partial class SqliteLeaderboardStore
{
    public Task<SavedRun> SaveRunAsync(NewRun run, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(run);
        // The id and the time are fixed here, before the work is queued, so recorded_at is the
        // moment of the call and not of the write. The board offer gets the same two values.
        var runId = Secrets.NewRunId();
        var now = NowMs();
        return workers.WriteAsync(
            connection =>
            {
                using (var insert = connection.CreateCommand())
                {
                    insert.CommandText = """
                        INSERT INTO runs(run_id, player_id, mode, score, level, ticks, ranked, recorded_at, recording)
                        VALUES ($id, $player, $mode, $score, $level, $ticks, $ranked, $now, $recording);
                        """;
                    insert.Parameters.AddWithValue("$id", runId);
                    insert.Parameters.AddWithValue("$player", run.PlayerId);
                    insert.Parameters.AddWithValue("$mode", run.Mode);
                    insert.Parameters.AddWithValue("$score", run.Score);
                    insert.Parameters.AddWithValue("$level", run.Level);
                    insert.Parameters.AddWithValue("$ticks", run.Ticks);
                    insert.Parameters.AddWithValue("$ranked", run.Ranked ? 1 : 0);
                    insert.Parameters.AddWithValue("$now", now);
                    insert.Parameters.Add("$recording", SqliteType.Blob).Value = run.Recording;
                    insert.ExecuteNonQuery();
                }

                // The prune below reads scores.run_id, so the offer has to come first for it to
                // see the board's current links. An unranked run leaves the boards alone and
                // reports a null best.
                int? best = run.Ranked ? OfferBest(connection, run.Mode, run.PlayerId, run.Score, now, runId) : null;

                // Runs held by a board do not use up the kept number: with a limit of 3 and runs 1
                // to 5, where a board shows run 1, only run 2 goes. The IS NOT NULL test matters
                // because NOT IN over a list containing NULL is never true, so one board row
                // without a run would stop the delete entirely.
                using (var prune = connection.CreateCommand())
                {
                    // Keep the newest runs and every run a board shows; drop the rest of this player's.
                    prune.CommandText = """
                        DELETE FROM runs WHERE player_id = $player
                          AND run_id NOT IN (SELECT run_id FROM scores WHERE player_id = $player AND run_id IS NOT NULL)
                          AND run_id NOT IN (SELECT run_id FROM runs WHERE player_id = $player ORDER BY recorded_at DESC, rowid DESC LIMIT $kept);
                        """;
                    prune.Parameters.AddWithValue("$player", run.PlayerId);
                    prune.Parameters.AddWithValue("$kept", ILeaderboardStore.KeptRunsPerPlayer);
                    prune.ExecuteNonQuery();
                }

                return new SavedRun(runId, best);
            },
            cancellationToken);
    }

    public Task<StoredRun?> GetRunAsync(string runId, CancellationToken cancellationToken = default)
    {
        // Text that cannot be a run id gets the same null as an unknown one, without queueing a
        // read.
        if (!Secrets.LooksLikeRunId(runId))
            return Task.FromResult<StoredRun?>(null);
        return workers.ReadAsync(
            connection =>
            {
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT player_id, mode, score, level, ticks, ranked, recorded_at, recording FROM runs WHERE run_id = $id;";
                command.Parameters.AddWithValue("$id", runId);
                using var reader = command.ExecuteReader();
                if (!reader.Read())
                    return null;
                // The ordinals follow the SELECT list, so a column added or moved there must be
                // moved here too. ranked was written as 1 or 0, and recorded_at is in Unix
                // milliseconds.
                return new StoredRun(
                    runId,
                    reader.GetString(0),
                    reader.GetString(1),
                    reader.GetInt32(2),
                    reader.GetInt32(3),
                    reader.GetInt64(4),
                    reader.GetInt64(5) != 0,
                    DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(6)),
                    (byte[])reader.GetValue(7));
            },
            cancellationToken);
    }

    // A file written before runs were kept gets the board's link to them, once.
    private static void AddRunColumnOnce(SqliteConnection connection)
    {
        // The scores table in Schema has no run_id, so a new file passes through here as well.
        // SQLite has no "add column if not exists" and a second ALTER would fail, hence the count,
        // which is 0 or 1. Rows already present get NULL.
        using var columns = connection.CreateCommand();
        columns.CommandText = "SELECT COUNT(*) FROM pragma_table_info('scores') WHERE name = 'run_id';";
        if ((long)columns.ExecuteScalar()! == 0)
            Execute(connection, "ALTER TABLE scores ADD COLUMN run_id TEXT NULL;");
    }
}
