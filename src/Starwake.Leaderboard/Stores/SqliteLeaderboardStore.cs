/*
 * Keeps accounts, session tickets and the best score per board and player in three SQLite tables.
 * The constructor prepares the folder, the file and the schema; each operation then gets its own
 * configured connection from Open and gives it back on disposal. Login identifiers and tickets are
 * stored only as hashes, so a lookup hashes the presented value again and compares. The work runs
 * synchronously: the returned tasks are already completed and the cancellation tokens are not
 * read. The scores index, ReadRows and the rank query in GetAroundPlayerAsync share one ranking
 * order and must change together.
 */
using Microsoft.Data.Sqlite;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Leaderboard.Stores;

/// <summary>
/// The store in one SQLite file (WAL). A connection per operation from the pool; writes take the
/// write lock up front so concurrent writers wait instead of failing on a lock upgrade.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    /// <summary>
    /// SQLite's primary result code for a violated constraint, whether unique, primary key or
    /// foreign key.
    /// </summary>
    private const int SqliteConstraint = 19;

    /// <summary>
    /// Runs at each construction, so every statement must tolerate a database that already has its
    /// tables; a changed column here does not alter an existing table. Times are Unix milliseconds.
    /// The primary key of scores allows one row per board and player, which the upsert in
    /// SubmitStatisticAsync relies on, and scores_by_rank lists its columns in ranking order so
    /// that a page can be read without sorting.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS accounts (
            player_id      TEXT    NOT NULL PRIMARY KEY,
            custom_id_hash BLOB    NOT NULL UNIQUE,
            display_name   TEXT    NULL,
            created_at     INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS tickets (
            ticket_hash BLOB    NOT NULL PRIMARY KEY,
            player_id   TEXT    NOT NULL REFERENCES accounts(player_id),
            expires_at  INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS tickets_by_expiry ON tickets(expires_at);
        CREATE TABLE IF NOT EXISTS scores (
            board       TEXT    NOT NULL,
            player_id   TEXT    NOT NULL REFERENCES accounts(player_id),
            value       INTEGER NOT NULL,
            achieved_at INTEGER NOT NULL,
            PRIMARY KEY (board, player_id)
        );
        CREATE INDEX IF NOT EXISTS scores_by_rank ON scores(board, value DESC, achieved_at, player_id);
        """;

    /// <summary>
    /// Also identifies the connection pool, so Open and Dispose have to use the same string.
    /// </summary>
    private readonly string connectionString;
    private readonly LeaderboardStoreOptions options;

    public SqliteLeaderboardStore(string databasePath, LeaderboardStoreOptions? options = null)
    {
        this.options = options ?? new LeaderboardStoreOptions();
        DatabasePath = Path.GetFullPath(databasePath);
        var folder = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // Must come before the first Open: SQLite would otherwise create the missing file itself,
        // with its default permissions.
        CreatePrivateFile(DatabasePath);

        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

        using var connection = Open();
        // The journal mode is recorded in the database file, so setting it once here is enough,
        // unlike the settings in Open.
        Execute(connection, "PRAGMA journal_mode=WAL;");
        Execute(connection, Schema);
    }

    public string DatabasePath { get; }

    /// <summary>
    /// Inserts first and reads afterwards, so two simultaneous logins with one new identifier end
    /// on the same account: one insert adds the row, the other does nothing, and both read it back.
    /// Without createAccount an unknown identifier gives null.
    /// </summary>
    public Task<PlayerAccount?> GetOrCreateAccountAsync(string customId, bool createAccount, CancellationToken cancellationToken = default)
    {
        var hash = Secrets.Hash(customId);
        using var connection = Open();
        if (createAccount)
        {
            // ON CONFLICT covers only custom_id_hash, so a duplicate player_id still raises a
            // constraint error and the loop draws a new id. Attempts 0 to 2 are retried; a failure
            // on attempt 3, the fourth insert, reaches the caller.
            for (var attempt = 0; ; attempt++)
            {
                try
                {
                    using var insert = connection.CreateCommand();
                    insert.CommandText = """
                        INSERT INTO accounts(player_id, custom_id_hash, created_at) VALUES ($id, $hash, $now)
                        ON CONFLICT(custom_id_hash) DO NOTHING;
                        """;
                    insert.Parameters.AddWithValue("$id", Secrets.NewPlayerId());
                    insert.Parameters.AddWithValue("$hash", hash);
                    insert.Parameters.AddWithValue("$now", NowMs());
                    // One changed row means this call made the account; zero means the identifier
                    // already had one.
                    var created = insert.ExecuteNonQuery() == 1;
                    var account = FindAccount(connection, hash);
                    return Task.FromResult<PlayerAccount?>(account! with { NewlyCreated = created });
                }
                catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint && attempt < 3)
                {
                    // A random player id collided: draw another.
                }
            }
        }

        return Task.FromResult(FindAccount(connection, hash));
    }

    public Task<IssuedTicket> IssueTicketAsync(string playerId, CancellationToken cancellationToken = default)
    {
        var ticket = Secrets.NewTicket();
        // Read once, so the purge and the new expiry are measured from the same instant.
        var now = options.Time.GetUtcNow();
        var expires = now + options.TicketLifetime;
        using var connection = Open();
        // Purge and insert stand or fall together: an unknown player breaks the foreign key, the
        // insert throws, and disposing the uncommitted transaction also undoes the purge.
        using var transaction = connection.BeginTransaction();
        using (var purge = connection.CreateCommand())
        {
            // The exact complement of the test in ValidateTicketAsync: a ticket with expires_at
            // 1000 is accepted at 999, and at 1000 it is refused and may be deleted.
            purge.CommandText = "DELETE FROM tickets WHERE expires_at <= $now;";
            purge.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
            purge.ExecuteNonQuery();
        }

        using (var insert = connection.CreateCommand())
        {
            insert.CommandText = "INSERT INTO tickets(ticket_hash, player_id, expires_at) VALUES ($hash, $player, $expires);";
            insert.Parameters.AddWithValue("$hash", Secrets.Hash(ticket));
            insert.Parameters.AddWithValue("$player", playerId);
            insert.Parameters.AddWithValue("$expires", expires.ToUnixTimeMilliseconds());
            insert.ExecuteNonQuery();
        }

        transaction.Commit();
        // The only time the clear ticket is available; the table keeps just its hash.
        return Task.FromResult(new IssuedTicket(ticket, playerId, expires));
    }

    public Task<string?> ValidateTicketAsync(string ticket, CancellationToken cancellationToken = default)
    {
        // A string that fails this check is answered with null before a connection is opened.
        if (!Secrets.LooksLikeTicket(ticket))
            return Task.FromResult<string?>(null);
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT player_id FROM tickets WHERE ticket_hash = $hash AND expires_at > $now;";
        command.Parameters.AddWithValue("$hash", Secrets.Hash(ticket));
        command.Parameters.AddWithValue("$now", NowMs());
        return Task.FromResult(command.ExecuteScalar() as string);
    }

    public Task<string?> GetDisplayNameAsync(string playerId, CancellationToken cancellationToken = default)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT display_name FROM accounts WHERE player_id = $id;";
        command.Parameters.AddWithValue("$id", playerId);
        // An unknown player yields no row and an unset name yields DBNull; the cast turns both
        // into null, so callers cannot tell them apart.
        return Task.FromResult(command.ExecuteScalar() as string);
    }

    public Task<string> SetDisplayNameAsync(string playerId, string displayName, CancellationToken cancellationToken = default)
    {
        // Validation throws before the database is touched, and the normalised form is what is
        // both stored and returned.
        var normalized = DisplayNameRules.Normalize(displayName);
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE accounts SET display_name = $name WHERE player_id = $id;";
        command.Parameters.AddWithValue("$name", normalized);
        command.Parameters.AddWithValue("$id", playerId);
        // SQLite counts matched rows even when the name stays the same, so anything but 1 means
        // that no account has this id.
        if (command.ExecuteNonQuery() != 1)
            throw new LeaderboardNotFoundException("No such player.");
        return Task.FromResult(normalized);
    }

    /// <summary>
    /// Returns the best value after the submission, not necessarily the one sent. With 500 stored,
    /// sending 400 leaves the row alone and returns 500, while sending 600 replaces it and returns
    /// 600. Upsert and select share a transaction, so no other writer can change the row between
    /// them.
    /// </summary>
    public Task<int> SubmitStatisticAsync(string statisticName, string playerId, int value, CancellationToken cancellationToken = default)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using (var upsert = connection.CreateCommand())
        {
            // Only a strictly better value replaces the best, so an equal one keeps its earlier time.
            upsert.CommandText = """
                INSERT INTO scores(board, player_id, value, achieved_at) VALUES ($board, $player, $value, $now)
                ON CONFLICT(board, player_id) DO UPDATE SET value = excluded.value, achieved_at = excluded.achieved_at
                WHERE excluded.value > scores.value;
                """;
            upsert.Parameters.AddWithValue("$board", statisticName);
            upsert.Parameters.AddWithValue("$player", playerId);
            upsert.Parameters.AddWithValue("$value", value);
            upsert.Parameters.AddWithValue("$now", NowMs());
            upsert.ExecuteNonQuery();
        }

        int best;
        using (var select = connection.CreateCommand())
        {
            select.CommandText = "SELECT value FROM scores WHERE board = $board AND player_id = $player;";
            select.Parameters.AddWithValue("$board", statisticName);
            select.Parameters.AddWithValue("$player", playerId);
            // The row exists by now, inserted here or earlier, and its value was written from an
            // int, so the conversion fits.
            best = Convert.ToInt32(select.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }

        transaction.Commit();
        return Task.FromResult(best);
    }

    public Task<IReadOnlyList<LeaderboardEntry>> GetTopAsync(string statisticName, int start, int max, CancellationToken cancellationToken = default)
    {
        using var connection = Open();
        return Task.FromResult(ReadRows(connection, statisticName, start, max));
    }

    public Task<IReadOnlyList<LeaderboardEntry>> GetAroundPlayerAsync(string statisticName, string playerId, int max, CancellationToken cancellationToken = default)
    {
        using var connection = Open();
        // A read transaction: the rank and the rows come from the same snapshot.
        using var transaction = connection.BeginTransaction(deferred: true);
        long total;
        using (var count = connection.CreateCommand())
        {
            count.CommandText = "SELECT COUNT(*) FROM scores WHERE board = $board;";
            count.Parameters.AddWithValue("$board", statisticName);
            total = (long)count.ExecuteScalar()!;
        }

        // Stays -1 when the player has no score on this board; AroundWindow.Compute receives it as
        // it is.
        long rank = -1;
        // The rank is the number of rows ahead of the player, so the leader has 0. With A at 900,
        // B at 700 reached at time 5 and C at 700 reached at time 3, C gets 1 and B gets 2. The
        // comparisons must mirror the ORDER BY in ReadRows, or the window would be placed around
        // the wrong row.
        using (var rankCommand = connection.CreateCommand())
        {
            rankCommand.CommandText = """
                SELECT (SELECT COUNT(*) FROM scores o
                        WHERE o.board = s.board
                          AND (o.value > s.value
                               OR (o.value = s.value AND (o.achieved_at < s.achieved_at
                                   OR (o.achieved_at = s.achieved_at AND o.player_id < s.player_id)))))
                FROM scores s WHERE s.board = $board AND s.player_id = $player;
                """;
            rankCommand.Parameters.AddWithValue("$board", statisticName);
            rankCommand.Parameters.AddWithValue("$player", playerId);
            if (rankCommand.ExecuteScalar() is long found)
                rank = found;
        }

        var (start, rows) = AroundWindow.Compute(total, rank, max);
        var entries = rows == 0 ? [] : ReadRows(connection, statisticName, start, rows);
        transaction.Commit();
        return Task.FromResult(entries);
    }

    /// <summary>
    /// WHERE 0 matches no row, so the query stays cheap as accounts grow, yet it still needs a file
    /// that opens and an accounts table. The listed failures become false; other exceptions
    /// propagate.
    /// </summary>
    public Task<bool> IsHealthyAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            using var connection = Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM accounts WHERE 0;";
            command.ExecuteScalar();
            return Task.FromResult(true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return Task.FromResult(false);
        }
    }

    public void Dispose()
    {
        // Pooled connections keep the file open (and the WAL un-checkpointed) until cleared.
        using var connection = new SqliteConnection(connectionString);
        // The pool is found through the connection string, so a connection that was never opened
        // is enough to name it.
        SqliteConnection.ClearPool(connection);
    }

    private static IReadOnlyList<LeaderboardEntry> ReadRows(SqliteConnection connection, string board, int start, int max)
    {
        using var command = connection.CreateCommand();
        // Foreign keys give every score an account, so the join drops no row and offsets agree
        // with the counts in GetAroundPlayerAsync.
        command.CommandText = """
            SELECT s.player_id, a.display_name, s.value FROM scores s
            JOIN accounts a ON a.player_id = s.player_id
            WHERE s.board = $board
            ORDER BY s.value DESC, s.achieved_at ASC, s.player_id ASC
            LIMIT $max OFFSET $start;
            """;
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$max", max);
        command.Parameters.AddWithValue("$start", start);
        using var reader = command.ExecuteReader();
        var entries = new List<LeaderboardEntry>();
        while (reader.Read())
        {
            // Count is read before the entry is added, so with start 10 the first row gets
            // position 10 and the next 11.
            entries.Add(new LeaderboardEntry
            {
                Position = start + entries.Count,
                PlayerId = reader.GetString(0),
                DisplayName = reader.IsDBNull(1) ? null : reader.GetString(1),
                Value = reader.GetInt32(2),
            });
        }

        return entries;
    }

    /// <summary>
    /// Cannot know whether the account is new, so it passes false; GetOrCreateAccountAsync sets
    /// NewlyCreated on its copy.
    /// </summary>
    private static PlayerAccount? FindAccount(SqliteConnection connection, byte[] hash)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT player_id, display_name FROM accounts WHERE custom_id_hash = $hash;";
        command.Parameters.AddWithValue("$hash", hash);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        return new PlayerAccount(reader.GetString(0), false, reader.IsDBNull(1) ? null : reader.GetString(1));
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // The file holds hashed credentials: readable by its owner only.
    private static void CreatePrivateFile(string path)
    {
        // UnixCreateMode is not supported on Windows, where SQLite creates the file on first open.
        // An existing file keeps the permissions it has.
        if (File.Exists(path) || OperatingSystem.IsWindows())
            return;
        try
        {
            // The mode is applied as the file is created, leaving no moment with wider access.
            // SQLite accepts the empty file as a new database.
            using var _ = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        catch (IOException) when (File.Exists(path))
        {
            // Created concurrently by another opener.
        }
    }

    /// <summary>
    /// These settings belong to a connection rather than to the file, so they are applied on every
    /// open. NORMAL under WAL may lose the latest commits in a power cut but keeps the database
    /// consistent. The caller must dispose the connection to return it to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        Execute(connection, "PRAGMA foreign_keys=ON; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000;");
        return connection;
    }

    /// <summary>
    /// Takes the time from the configured clock, as ticket expiry does; scores set in the same
    /// millisecond are ranked by player id.
    /// </summary>
    private long NowMs() => options.Time.GetUtcNow().ToUnixTimeMilliseconds();
}
