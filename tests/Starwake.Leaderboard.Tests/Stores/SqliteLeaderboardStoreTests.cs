/*
 * Runs the LeaderboardStoreContract checks against a SQLite file in a temporary folder and adds
 * tests of the file itself: its journal mode and permissions, concurrent writes and the upgrade on
 * open. Stores opened within a test share DatabasePath, so a second store sees what the first one
 * left. Some tests also open the file with a plain SQLite connection, to inspect or alter it
 * behind the store's back.
 */
using System.Text;
using Starwake.Leaderboard.Stores;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Stores;

public sealed class SqliteLeaderboardStoreTests : LeaderboardStoreContract
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share a folder.
    /// </summary>
    private readonly TempFolder folder = new();

    private string DatabasePath => Path.Combine(folder.Path, "board.db");

    public override void Dispose()
    {
        base.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void The_file_is_in_wal_mode_and_readable_only_by_its_owner()
    {
        // The store comes first because opening it sets up the file; WAL mode is recorded in the
        // file, so the separate connection below can see it.
        using var store = new SqliteLeaderboardStore(DatabasePath);

        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath}");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", command.ExecuteScalar());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DatabasePath));
    }

    [Fact]
    public async Task A_refused_write_among_concurrent_ones_undoes_only_itself()
    {
        var players = new List<string>();
        using (var store = new SqliteLeaderboardStore(DatabasePath))
        {
            for (var i = 0; i < 50; i++)
                players.Add((await store.GetOrCreateAccountAsync(Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)), true))!.PlayerId);

            // Submissions and refused renames of players that do not exist, all queued at once so they share transactions.
            var submissions = players.Select((p, i) => store.SubmitStatisticAsync("Score", p, (i + 1) * 10)).ToList();
            // These ids are the index as 16 hex digits, so 10 becomes 000000000000000A.
            var refusals = players.Select((_, i) => store.SetDisplayNameAsync($"{i:X16}", "Ghost Pilot")).ToList();
            var names = players.Select(p => store.SetDisplayNameAsync(p, "Real Pilot")).ToList();

            // Task.WhenAll keeps the order of its input, so the results line up with the scores
            // 10, 20, up to 500.
            Assert.Equal(players.Select((_, i) => (i + 1) * 10), await Task.WhenAll(submissions));
            // Each refusal is awaited by itself, since awaiting them together would surface just
            // one exception.
            foreach (var refusal in refusals)
                await Assert.ThrowsAsync<LeaderboardNotFoundException>(() => refusal);
            Assert.All(await Task.WhenAll(names), n => Assert.Equal("Real Pilot", n));
        }

        // What was answered is in the file.
        using var reopened = new SqliteLeaderboardStore(DatabasePath);
        var top = await reopened.GetTopAsync("Score", 0, 100);
        // Scores rise with the index, so the last player, with 500, leads and the board is the
        // list reversed.
        Assert.Equal(Enumerable.Reverse(players), top.Select(e => e.PlayerId));
        Assert.All(top, e => Assert.Equal("Real Pilot", e.DisplayName));
    }

    [Fact]
    public async Task A_file_written_before_the_rank_counts_gets_them_on_open()
    {
        var players = new List<string>();
        using (var store = new SqliteLeaderboardStore(DatabasePath))
        {
            for (var i = 0; i < 30; i++)
            {
                var player = (await store.GetOrCreateAccountAsync(Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)), true))!.PlayerId;
                // Scores fall from 30000 to 1000, so players[i] ends up at zero-based position i.
                await store.SubmitStatisticAsync("Score", player, (30 - i) * 1000);
                players.Add(player);
            }
        }

        // As an older server left it: scores only, no counts.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            // With pooling off, disposing this connection really closes its handle on the file
            // before the store reopens it.
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "DROP TABLE rank_buckets; PRAGMA user_version = 0;";
            command.ExecuteNonQuery();
        }

        using var reopened = new SqliteLeaderboardStore(DatabasePath);
        var around = await reopened.GetAroundPlayerAsync("Score", players[20], 5);

        // Five entries centred on index 20 are two above, the player and two below: 18 to 22.
        Assert.Equal(players.Skip(18).Take(5), around.Select(e => e.PlayerId));
        Assert.Equal([18, 19, 20, 21, 22], around.Select(e => e.Position));
    }

    protected override ILeaderboardStore Open(LeaderboardStoreOptions options) => new SqliteLeaderboardStore(DatabasePath, options);

    protected override async Task<string> DumpStoredTextAsync()
    {
        var text = new StringBuilder();
        // The folder is read whole, so text still waiting in SQLite's write-ahead log is included.
        foreach (var file in Directory.GetFiles(folder.Path))
        {
            // The wide sharing mode lets the file be read while a store still has it open.
            await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // Latin-1 maps each byte to one character, so ASCII text stays searchable among the
            // binary pages.
            using var reader = new StreamReader(stream, Encoding.Latin1);
            text.Append(await reader.ReadToEndAsync());
        }

        return text.ToString();
    }
}
