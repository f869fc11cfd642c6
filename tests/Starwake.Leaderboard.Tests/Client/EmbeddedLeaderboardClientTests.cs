/*
 * Runs the embedded client against a database in a temporary folder, with no server involved. The
 * first test plays a whole session, disposes the client and opens a second one on the same folder
 * to show that account, name and score persist. The others cover refused input, an expired
 * session, a folder that can't be created, and the point at which files first appear. Failures are
 * read from the result's error, so an exception from the client would fail the test.
 */
using System.Security.Cryptography;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Client;

public sealed class EmbeddedLeaderboardClientTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task The_game_flow_works_in_process_and_survives_a_restart()
    {
        // The identifier file lies in the same folder as the database, so the later load returns
        // the same identifier and finds the same account.
        var device = DeviceIdentity.LoadOrCreate(folder.Path);
        string player;
        // The block disposes this client before the second one opens the same database.
        using (var client = new EmbeddedLeaderboardClient(folder.Path))
        {
            var login = await client.LoginWithCustomId(device, createAccount: true, getProfile: true);
            Assert.True(login.IsSuccess, login.ToString());
            Assert.True(login.Value.NewlyCreated);
            Assert.Null(login.Value.Profile!.DisplayName);
            player = login.Value.PlayerId;
            Assert.Equal(player, client.PlayerId);

            // The surrounding spaces are trimmed, and the stored form is what comes back.
            Assert.Equal("Nova", (await client.UpdateDisplayName(" Nova ")).Value);
            Assert.Equal(800, Assert.Single((await client.UpdateStatistics([new PlayerStatistic { Name = "Score", Value = 800 }])).Value!).Value);
            // A lower value doesn't replace a higher one: after 800, sending 20 still returns 800.
            Assert.Equal(800, Assert.Single((await client.UpdateStatistics([new PlayerStatistic { Name = "Score", Value = 20 }])).Value!).Value);

            // Positions count from zero here, so the only player is at 0.
            var expected = new LeaderboardEntry { Position = 0, PlayerId = player, DisplayName = "Nova", Value = 800 };
            Assert.Equal([expected], (await client.GetLeaderboard("Score", 0, 16)).Value);
            Assert.Equal([expected], (await client.GetLeaderboardAroundPlayer("Score", 16)).Value);
        }

        Assert.True(File.Exists(Path.Combine(folder.Path, EmbeddedLeaderboardClient.DatabaseFileName)));
        using var restarted = new EmbeddedLeaderboardClient(folder.Path);
        var again = await restarted.LoginWithCustomId(DeviceIdentity.LoadOrCreate(folder.Path), createAccount: true, getProfile: true);
        // The same player comes back with NewlyCreated false although createAccount was true,
        // since the account already exists.
        Assert.Equal(new LoginResult(player, false, new PlayerProfile { DisplayName = "Nova" }), again.Value);
        Assert.Equal(800, (await restarted.GetLeaderboard("Score", 0, 16)).Value!.Single().Value);
    }

    [Fact]
    public async Task Refusals_come_back_as_the_same_errors_as_from_the_server()
    {
        using var client = new EmbeddedLeaderboardClient(folder.Path);
        await client.LoginWithCustomId(NewDeviceId(), true, true);

        var name = await client.UpdateDisplayName("no");
        var score = await client.UpdateStatistics([new PlayerStatistic { Name = "Score", Value = -5 }]);
        var board = await client.GetLeaderboard("Lives", 0, 16);
        var login = await client.LoginWithCustomId("tooshort", true, true);

        Assert.Equal(LeaderboardErrorKind.InvalidRequest, name.Error!.Kind);
        Assert.Contains("displayName", name.Error.Details.Keys);
        Assert.Equal(LeaderboardErrorKind.InvalidRequest, score.Error!.Kind);
        Assert.Equal(LeaderboardErrorKind.NotFound, board.Error!.Kind);
        Assert.Equal(LeaderboardErrorKind.InvalidRequest, login.Error!.Kind);
        // The refused second login leaves the session of the first one in place.
        Assert.True(client.IsLoggedIn);
    }

    [Fact]
    public async Task An_expired_session_is_an_error_result()
    {
        var clock = new ManualTimeProvider();
        // The clock is moved by hand, so a one-hour ticket can expire without waiting.
        using var client = new EmbeddedLeaderboardClient(folder.Path, new LeaderboardStoreOptions { Time = clock, TicketLifetime = TimeSpan.FromHours(1) });
        await client.LoginWithCustomId(NewDeviceId(), true, true);

        clock.Advance(TimeSpan.FromHours(2));
        var result = await client.GetLeaderboard("Score", 0, 16);

        // The client still holds a ticket, so the error is Unauthorized and not NotLoggedIn.
        Assert.Equal(LeaderboardErrorKind.Unauthorized, result.Error!.Kind);
    }

    [Fact]
    public async Task An_unusable_data_folder_is_an_error_result_not_an_exception()
    {
        // A regular file can't contain a folder, so creating "data" beneath it fails on any
        // platform and under any user.
        var notAFolder = Path.Combine(folder.Path, "file");
        await File.WriteAllTextAsync(notAFolder, "x");
        using var client = new EmbeddedLeaderboardClient(Path.Combine(notAFolder, "data"));

        var result = await client.LoginWithCustomId(NewDeviceId(), true, true);

        Assert.Equal(LeaderboardErrorKind.ServiceError, result.Error!.Kind);
        Assert.False(client.IsLoggedIn);
    }

    [Fact]
    public async Task Constructing_the_client_touches_no_file()
    {
        using var client = new EmbeddedLeaderboardClient(Path.Combine(folder.Path, "later"));

        Assert.False(Directory.Exists(Path.Combine(folder.Path, "later")));
        // The first login is what creates the folder and the database.
        Assert.True((await client.LoginWithCustomId(NewDeviceId(), true, false)).IsSuccess);
        Assert.True(File.Exists(client.DatabasePath));
    }

    /// <summary>
    /// 16 random bytes become 32 hex digits, so each login in these tests uses a fresh account.
    /// </summary>
    private static string NewDeviceId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
}
