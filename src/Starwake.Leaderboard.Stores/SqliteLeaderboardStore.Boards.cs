using Microsoft.Data.Sqlite;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Leaderboard.Stores;

/// <summary>
/// The boards. A player's place is counted without walking the board: <c>rank_buckets</c> keeps,
/// per board, how many players have a best in each range of 2^16 values (level 2) and of 2^8
/// values (level 1), updated in the same transaction as the score. The players ahead of a best v
/// are then the level-2 buckets above v's, the level-1 buckets above v's inside v's level-2
/// bucket, the scores above v inside v's level-1 bucket, and the ties at v reached earlier (or
/// by a lower id) — a few short index ranges, whatever the size of the board. The rows around the
/// player are read from the player's own row outwards through the rank index, never with an OFFSET.
/// </summary>
public sealed partial class SqliteLeaderboardStore
{
    private const int FineShift = 8;
    private const int CoarseShift = 16;

    private const string RowColumns = "s.player_id, a.display_name, s.value, s.achieved_at, s.run_id";

    public Task<int> SubmitStatisticAsync(string statisticName, string playerId, int value, CancellationToken cancellationToken = default)
    {
        var now = NowMs();
        return workers.WriteAsync(connection => OfferBest(connection, statisticName, playerId, value, now, runId: null), cancellationToken);
    }

    /// <summary>Records a value on the board inside the writer's transaction; returns the player's best afterwards.</summary>
    private static int OfferBest(SqliteConnection connection, string board, string playerId, int value, long now, string? runId)
    {
        long? old = null;
        using (var select = connection.CreateCommand())
        {
            select.CommandText = "SELECT value FROM scores WHERE board = $board AND player_id = $player;";
            select.Parameters.AddWithValue("$board", board);
            select.Parameters.AddWithValue("$player", playerId);
            if (select.ExecuteScalar() is long found)
                old = found;
        }

        // Only a strictly better value replaces the best, so an equal one keeps its earlier time.
        if (old is { } previous && previous >= value)
            return (int)previous;

        using (var upsert = connection.CreateCommand())
        {
            upsert.CommandText = """
                INSERT INTO scores(board, player_id, value, achieved_at, run_id) VALUES ($board, $player, $value, $now, $run)
                ON CONFLICT(board, player_id) DO UPDATE SET value = excluded.value, achieved_at = excluded.achieved_at, run_id = excluded.run_id;
                """;
            upsert.Parameters.AddWithValue("$board", board);
            upsert.Parameters.AddWithValue("$player", playerId);
            upsert.Parameters.AddWithValue("$value", value);
            upsert.Parameters.AddWithValue("$now", now);
            upsert.Parameters.AddWithValue("$run", (object?)runId ?? DBNull.Value);
            upsert.ExecuteNonQuery();
        }

        if (old is { } replaced)
            CountInBuckets(connection, board, replaced, -1);
        CountInBuckets(connection, board, value, +1);
        return value;
    }

    public Task<IReadOnlyList<LeaderboardEntry>> GetTopAsync(string statisticName, int start, int max, CancellationToken cancellationToken = default) =>
        workers.ReadAsync<IReadOnlyList<LeaderboardEntry>>(
            connection =>
            {
                using var command = connection.CreateCommand();
                command.CommandText = $"""
                    SELECT {RowColumns} FROM scores s JOIN accounts a ON a.player_id = s.player_id
                    WHERE s.board = $board
                    ORDER BY s.value DESC, s.achieved_at ASC, s.player_id ASC
                    LIMIT $max OFFSET $start;
                    """;
                command.Parameters.AddWithValue("$board", statisticName);
                command.Parameters.AddWithValue("$max", max);
                command.Parameters.AddWithValue("$start", start);
                return Number(ReadRows(command), start);
            },
            cancellationToken);

    public Task<IReadOnlyList<LeaderboardEntry>> GetAroundPlayerAsync(string statisticName, string playerId, int max, CancellationToken cancellationToken = default) =>
        workers.ReadAsync<IReadOnlyList<LeaderboardEntry>>(
            connection =>
            {
                // A read transaction: the rank, the counts and the rows come from the same snapshot.
                using var transaction = connection.BeginTransaction(deferred: true);
                var total = Scalar(connection, "SELECT COALESCE(SUM(players), 0) FROM rank_buckets WHERE board = $board AND level = 2;", statisticName);
                var own = FindScore(connection, statisticName, playerId);
                if (own is null)
                {
                    var (_, count) = AroundWindow.Compute(total, -1, max);
                    return count == 0 ? [] : Number(Rows(connection, statisticName, Direction.Down, null, count), 0);
                }

                var rank = RankOf(connection, statisticName, own.Value);
                var (start, rows) = AroundWindow.Compute(total, rank, max);
                var above = Rows(connection, statisticName, Direction.Up, own.Value, (int)(rank - start));
                above.Reverse();
                var fromPlayer = Rows(connection, statisticName, Direction.Down, own.Value, rows - above.Count);
                transaction.Commit();
                return Number([.. above, .. fromPlayer], start);
            },
            cancellationToken);

    /// <summary>The player's zero-based place: how many bests are ahead of it.</summary>
    private static long RankOf(SqliteConnection connection, string board, ScoreKey own)
    {
        var fine = own.Value >> FineShift;
        var coarse = own.Value >> CoarseShift;
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT
              (SELECT COALESCE(SUM(players), 0) FROM rank_buckets WHERE board = $board AND level = 2 AND bucket > $coarse)
            + (SELECT COALESCE(SUM(players), 0) FROM rank_buckets WHERE board = $board AND level = 1 AND bucket > $fine AND bucket < $fineEnd)
            + (SELECT COUNT(*) FROM scores WHERE board = $board AND value > $value AND value < $valueEnd)
            + (SELECT COUNT(*) FROM scores WHERE board = $board AND value = $value AND achieved_at < $at)
            + (SELECT COUNT(*) FROM scores WHERE board = $board AND value = $value AND achieved_at = $at AND player_id < $player);
            """;
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$coarse", coarse);
        command.Parameters.AddWithValue("$fine", fine);
        command.Parameters.AddWithValue("$fineEnd", (coarse + 1) << (CoarseShift - FineShift));
        command.Parameters.AddWithValue("$value", own.Value);
        command.Parameters.AddWithValue("$valueEnd", (fine + 1) << FineShift);
        command.Parameters.AddWithValue("$at", own.AchievedAt);
        command.Parameters.AddWithValue("$player", own.PlayerId);
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Up to <paramref name="count"/> rows next to <paramref name="from"/>: <see cref="Direction.Down"/>
    /// from it (itself included) towards the bottom, <see cref="Direction.Up"/> from the row above it
    /// towards the top (nearest first). Each part is one seek into the rank index.
    /// </summary>
    private static List<LeaderboardEntry> Rows(SqliteConnection connection, string board, Direction direction, ScoreKey? from, int count)
    {
        var rows = new List<LeaderboardEntry>(Math.Max(0, count));
        if (count <= 0)
            return rows;
        string[] parts = from is null
            ? ["1 ORDER BY s.value DESC, s.achieved_at, s.player_id"]
            : direction == Direction.Down
                ? [
                    "s.value = $value AND s.achieved_at = $at AND s.player_id >= $player ORDER BY s.player_id",
                    "s.value = $value AND s.achieved_at > $at ORDER BY s.achieved_at, s.player_id",
                    "s.value < $value ORDER BY s.value DESC, s.achieved_at, s.player_id",
                ]
                : [
                    "s.value = $value AND s.achieved_at = $at AND s.player_id < $player ORDER BY s.player_id DESC",
                    "s.value = $value AND s.achieved_at < $at ORDER BY s.achieved_at DESC, s.player_id DESC",
                    "s.value > $value ORDER BY s.value ASC, s.achieved_at DESC, s.player_id DESC",
                ];
        foreach (var part in parts)
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT {RowColumns} FROM scores s JOIN accounts a ON a.player_id = s.player_id WHERE s.board = $board AND {part} LIMIT $limit;";
            command.Parameters.AddWithValue("$board", board);
            command.Parameters.AddWithValue("$limit", count - rows.Count);
            if (from is { } key)
            {
                command.Parameters.AddWithValue("$value", key.Value);
                command.Parameters.AddWithValue("$at", key.AchievedAt);
                command.Parameters.AddWithValue("$player", key.PlayerId);
            }

            rows.AddRange(ReadRows(command));
            if (rows.Count >= count)
                break;
        }

        return rows;
    }

    private static List<LeaderboardEntry> ReadRows(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        var entries = new List<LeaderboardEntry>();
        while (reader.Read())
        {
            entries.Add(new LeaderboardEntry
            {
                PlayerId = reader.GetString(0),
                DisplayName = reader.IsDBNull(1) ? null : reader.GetString(1),
                Value = reader.GetInt32(2),
                // Only entries of verified runs carry the run and its date; the plain boards answer as they always have.
                RunId = reader.IsDBNull(4) ? null : reader.GetString(4),
                AchievedAt = reader.IsDBNull(4) ? null : DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)),
            });
        }

        return entries;
    }

    private static List<LeaderboardEntry> Number(List<LeaderboardEntry> rows, long start)
    {
        for (var i = 0; i < rows.Count; i++)
            rows[i] = rows[i] with { Position = (int)(start + i) };
        return rows;
    }

    private static ScoreKey? FindScore(SqliteConnection connection, string board, string playerId)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value, achieved_at FROM scores WHERE board = $board AND player_id = $player;";
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$player", playerId);
        using var reader = command.ExecuteReader();
        return reader.Read() ? new ScoreKey(reader.GetInt64(0), reader.GetInt64(1), playerId) : null;
    }

    private static long Scalar(SqliteConnection connection, string sql, string board)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$board", board);
        return (long)command.ExecuteScalar()!;
    }

    private static void CountInBuckets(SqliteConnection connection, string board, long value, int change)
    {
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO rank_buckets(board, level, bucket, players) VALUES ($board, 1, $fine, $change), ($board, 2, $coarse, $change)
            ON CONFLICT(board, level, bucket) DO UPDATE SET players = players + excluded.players;
            """;
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$fine", value >> FineShift);
        command.Parameters.AddWithValue("$coarse", value >> CoarseShift);
        command.Parameters.AddWithValue("$change", change);
        command.ExecuteNonQuery();
    }

    // A file written before the counts existed gets them from its scores, once.
    private static void BuildRankBucketsOnce(SqliteConnection connection)
    {
        using var version = connection.CreateCommand();
        version.CommandText = "PRAGMA user_version;";
        if ((long)version.ExecuteScalar()! >= SchemaVersion)
            return;
        using var transaction = connection.BeginTransaction();
        Execute(connection, $"""
            DELETE FROM rank_buckets;
            INSERT INTO rank_buckets(board, level, bucket, players)
                SELECT board, 1, value >> {FineShift}, COUNT(*) FROM scores GROUP BY board, value >> {FineShift};
            INSERT INTO rank_buckets(board, level, bucket, players)
                SELECT board, 2, value >> {CoarseShift}, COUNT(*) FROM scores GROUP BY board, value >> {CoarseShift};
            PRAGMA user_version = {SchemaVersion};
            """);
        transaction.Commit();
    }

    private enum Direction
    {
        Up,
        Down,
    }

    /// <summary>A best's place in the order: value (higher first), then time reached, then player id.</summary>
    private readonly record struct ScoreKey(long Value, long AchievedAt, string PlayerId);
}
