/*
 * Prepares the database file and serves accounts, tickets and display names from it. The
 * constructor creates the file and brings its tables up to date on the calling thread, and only
 * then starts the workers, so queued work finds a finished schema. Operations hand a delegate to
 * the writer or the readers and return its task. Custom ids and tickets are stored and looked up
 * by hash. The workers' connections come from Open, which gives them the same settings, and
 * Dispose stops the workers before it clears the pool.
 */
using Microsoft.Data.Sqlite;

namespace Starwake.Leaderboard.Stores;

/// <summary>
/// The store in one SQLite file (WAL). The work runs on the store's own threads
/// (<see cref="SqliteWorkers"/>): one writer, a few readers, each keeping its connection open, so
/// callers await without blocking thread-pool threads. This file: the file, its schema, accounts,
/// tickets and names; the boards are in SqliteLeaderboardStore.Boards.cs.
/// </summary>
public sealed partial class SqliteLeaderboardStore : ILeaderboardStore
{
    /// <summary>
    /// SQLite's primary result code for a broken constraint, whether unique, primary key, foreign
    /// key or not null. Account creation uses it to recognise an id collision.
    /// </summary>
    private const int SqliteConstraint = 19;

    // user_version 2: the rank_buckets counts exist and match the scores.
    private const int SchemaVersion = 2;

    /// <summary>
    /// Runs at each start, and IF NOT EXISTS leaves existing tables untouched. A column added to a
    /// table here therefore does not reach older files; that takes a step of its own, as
    /// AddRunColumnOnce does for scores.run_id. Times are Unix milliseconds, and scores_by_rank
    /// puts the earlier of two equal scores first.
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
        CREATE TABLE IF NOT EXISTS runs (
            run_id      TEXT    NOT NULL PRIMARY KEY,
            player_id   TEXT    NOT NULL REFERENCES accounts(player_id),
            mode        TEXT    NOT NULL,
            score       INTEGER NOT NULL,
            level       INTEGER NOT NULL,
            ticks       INTEGER NOT NULL,
            ranked      INTEGER NOT NULL,
            recorded_at INTEGER NOT NULL,
            recording   BLOB    NOT NULL
        );
        CREATE INDEX IF NOT EXISTS runs_by_player ON runs(player_id, recorded_at);
        CREATE TABLE IF NOT EXISTS rank_buckets (
            board   TEXT    NOT NULL,
            level   INTEGER NOT NULL,
            bucket  INTEGER NOT NULL,
            players INTEGER NOT NULL,
            PRIMARY KEY (board, level, bucket)
        ) WITHOUT ROWID;
        """;

    private readonly string connectionString;
    private readonly LeaderboardStoreOptions options;
    private readonly string pragmas;
    private readonly SqliteWorkers workers;

    public SqliteLeaderboardStore(string databasePath, LeaderboardStoreOptions? options = null, SqliteDurability durability = SqliteDurability.Normal)
    {
        this.options = options ?? new LeaderboardStoreOptions();
        Durability = durability;
        // These settings belong to a connection and not to the file, so they are kept as text for
        // Open to run each time. Under WAL, NORMAL can lose the latest commits in a power cut
        // without corrupting the file, while FULL syncs at each commit. The busy timeout is 30
        // seconds, in milliseconds.
        pragmas = $"PRAGMA foreign_keys=ON; PRAGMA synchronous={(durability == SqliteDurability.Full ? "FULL" : "NORMAL")}; PRAGMA busy_timeout=30000;";
        // Made absolute once, so a later change of the current directory cannot point new
        // connections at another file.
        DatabasePath = Path.GetFullPath(databasePath);
        var folder = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // Has to come before the first Open, because ReadWriteCreate would let SQLite create the
        // file with default permissions. SQLite accepts the empty file as a new database.
        CreatePrivateFile(DatabasePath);

        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

        using (var connection = Open())
        {
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, Schema);
            AddRunColumnOnce(connection);
            BuildRankBucketsOnce(connection);
        }

        // Comes last because the threads start at once, though each opens its connection only at
        // its first item. If a step above throws, no thread has been started.
        workers = new SqliteWorkers(Open, readers: 4);
    }

    public string DatabasePath { get; }

    public SqliteDurability Durability { get; }

    public Task<PlayerAccount?> GetOrCreateAccountAsync(string customId, bool createAccount, CancellationToken cancellationToken = default)
    {
        var hash = Secrets.Hash(customId);
        // A lookup that may not create stays off the writer's queue and gives null for an unknown
        // custom id.
        if (!createAccount)
            return workers.ReadAsync(connection => FindAccount(connection, hash), cancellationToken);
        return workers.WriteAsync<PlayerAccount?>(
            connection =>
            {
                // ON CONFLICT covers only custom_id_hash, so a clash on player_id still throws.
                // Attempts 0, 1 and 2 are retried with a new id; a failure at attempt 3, the
                // fourth try, goes to the caller.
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
                        // One row means this call made the account; zero means the hash was
                        // already there. Two calls with the same custom id thus return the same
                        // player, with NewlyCreated true and then false. Either way the row exists
                        // in this transaction, so the lookup below cannot come back null.
                        var created = insert.ExecuteNonQuery() == 1;
                        return FindAccount(connection, hash)! with { NewlyCreated = created };
                    }
                    catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint && attempt < 3)
                    {
                        // A random player id collided: draw another.
                    }
                }
            },
            cancellationToken);
    }

    public Task<IssuedTicket> IssueTicketAsync(string playerId, CancellationToken cancellationToken = default)
    {
        // The plain ticket exists only in the returned value; the table gets its hash, so a lost
        // ticket cannot be read back and a new one must be issued.
        var ticket = Secrets.NewTicket();
        var now = options.Time.GetUtcNow();
        var expires = now + options.TicketLifetime;
        return workers.WriteAsync(
            connection =>
            {
                using (var purge = connection.CreateCommand())
                {
                    // Expired tickets are cleared whenever a new one is issued. The bound mirrors
                    // the one in ValidateTicketAsync: a ticket with expires_at 1000 is valid at
                    // 999, and at 1000 it is refused and may be deleted.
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
                    // An unknown player breaks the foreign key and throws here, which also undoes
                    // the purge above, since both share one savepoint.
                    insert.ExecuteNonQuery();
                }

                return new IssuedTicket(ticket, playerId, expires);
            },
            cancellationToken);
    }

    public Task<string?> ValidateTicketAsync(string ticket, CancellationToken cancellationToken = default)
    {
        // Malformed text is answered without hashing or a read, with the same null as an unknown
        // or expired ticket.
        if (!Secrets.LooksLikeTicket(ticket))
            return Task.FromResult<string?>(null);
        var hash = Secrets.Hash(ticket);
        // The time of the call decides whether the ticket has expired, not the time a reader gets
        // to it.
        var now = NowMs();
        return workers.ReadAsync(
            connection =>
            {
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT player_id FROM tickets WHERE ticket_hash = $hash AND expires_at > $now;";
                command.Parameters.AddWithValue("$hash", hash);
                command.Parameters.AddWithValue("$now", now);
                return command.ExecuteScalar() as string;
            },
            cancellationToken);
    }

    public Task<string?> GetDisplayNameAsync(string playerId, CancellationToken cancellationToken = default) =>
        workers.ReadAsync(
            connection =>
            {
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT display_name FROM accounts WHERE player_id = $id;";
                command.Parameters.AddWithValue("$id", playerId);
                // Null covers two cases: no such player, where there is no row, and a player
                // without a name, where the value is DBNull and the cast yields null.
                return command.ExecuteScalar() as string;
            },
            cancellationToken);

    public Task<string> SetDisplayNameAsync(string playerId, string displayName, CancellationToken cancellationToken = default)
    {
        // Runs on the caller's side before anything is queued, so an exception from it is thrown
        // by the call itself and not through the task. The normalized text is what is stored and
        // returned, and it may differ from the input.
        var normalized = DisplayNameRules.Normalize(displayName);
        return workers.WriteAsync(
            connection =>
            {
                using var command = connection.CreateCommand();
                command.CommandText = "UPDATE accounts SET display_name = $name WHERE player_id = $id;";
                command.Parameters.AddWithValue("$name", normalized);
                command.Parameters.AddWithValue("$id", playerId);
                // player_id is the primary key, so the count is 1 or 0, and 0 means the account
                // does not exist.
                if (command.ExecuteNonQuery() != 1)
                    throw new LeaderboardNotFoundException("No such player.");
                return normalized;
            },
            cancellationToken);
    }

    /// <summary>
    /// Cancellation is not among the caught exceptions, so it reaches the caller instead of reading
    /// as unhealthy. After Dispose the answer is false, because ObjectDisposedException is an
    /// InvalidOperationException.
    /// </summary>
    public async Task<bool> IsHealthyAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            return await workers.ReadAsync(
                connection =>
                {
                    using var command = connection.CreateCommand();
                    // Matches no rows, so its cost does not grow with the table, yet it still
                    // needs a connection that opens and an accounts table.
                    command.CommandText = "SELECT COUNT(*) FROM accounts WHERE 0;";
                    command.ExecuteScalar();
                    return true;
                },
                cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>A PRAGMA's value as the store's own connections see it (for the tests of the durability setting).</summary>
    internal Task<long> PragmaAsync(string name) =>
        workers.ReadAsync(
            connection =>
            {
                using var command = connection.CreateCommand();
                command.CommandText = name switch
                {
                    "synchronous" => "PRAGMA synchronous;",
                    "foreign_keys" => "PRAGMA foreign_keys;",
                    _ => throw new ArgumentOutOfRangeException(nameof(name), name, "Not a PRAGMA the tests read."),
                };
                return (long)command.ExecuteScalar()!;
            },
            CancellationToken.None);

    public void Dispose()
    {
        // Closes both queues, lets the threads finish what is already queued, and waits up to 30
        // seconds for each. The threads dispose their connections as they end, which returns them
        // to the pool cleared below.
        workers.Dispose();
        // Pooled connections keep the file open (and the WAL un-checkpointed) until cleared.
        using var connection = new SqliteConnection(connectionString);
        // The connection is never opened; it only identifies the pool through its connection
        // string.
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>
    /// Runs on a reader's or the writer's connection alike. The hash is unique, so there is at most
    /// one row. NewlyCreated is false here, and the creating path overrides it with its own result.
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
        // An existing file keeps the permissions it has. Windows is skipped because .NET does not
        // support UnixCreateMode there.
        if (File.Exists(path) || OperatingSystem.IsWindows())
            return;
        try
        {
            // CreateNew fails if the file has appeared since the check, so the mode is only given
            // to a file made here. Other I/O errors pass through when no file exists afterwards.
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
    /// The constructor calls this directly, and each worker thread calls it for its first
    /// connection and again after an error has made it drop one.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        Execute(connection, pragmas);
        return connection;
    }

    /// <summary>
    /// Reads the clock from the options, so a substituted clock governs stored times and ticket
    /// expiry alike.
    /// </summary>
    private long NowMs() => options.Time.GetUtcNow().ToUnixTimeMilliseconds();
}
