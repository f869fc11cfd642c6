using System.Text;
using Starwake.Leaderboard.Stores;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Stores;

public sealed class SqliteLeaderboardStoreTests : LeaderboardStoreContract
{
    private readonly TempFolder folder = new();

    private string DatabasePath => Path.Combine(folder.Path, "board.db");

    public override void Dispose()
    {
        base.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void TheFileIsInWalModeAndReadableOnlyByItsOwner()
    {
        using var store = new SqliteLeaderboardStore(DatabasePath);

        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath}");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", command.ExecuteScalar());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DatabasePath));
    }

    protected override ILeaderboardStore Open(LeaderboardStoreOptions options) => new SqliteLeaderboardStore(DatabasePath, options);

    protected override async Task<string> DumpStoredTextAsync()
    {
        var text = new StringBuilder();
        foreach (var file in Directory.GetFiles(folder.Path))
        {
            await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.Latin1);
            text.Append(await reader.ReadToEndAsync());
        }

        return text.ToString();
    }
}
