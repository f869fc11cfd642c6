/*
 * Runs the same run-submission tests through the HTTP client and the embedded client, chosen by a
 * string in the test data. Both verify recordings with ToyVerifier, and the recordings come from
 * ToyRecording, so each expected score can be worked out from the inputs. The tests follow a run
 * from submission to the board and back, check the reasons for refusals, and cover an embedded
 * client that has no verifier.
 */
using System.Security.Cryptography;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Client;

/// <summary>Both of the game's clients send runs and fetch ranked ones the same way, with the same refusals.</summary>
public sealed class RunClientTests : IAsyncLifetime
{
    private readonly TempFolder folder = new();
    private TestServer server = null!;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own server and folder,
    /// including the embedded cases that don't use the server.
    /// </summary>
    public async Task InitializeAsync() => server = await TestServer.StartAsync(options =>
    {
        options.Verifier = new ToyVerifier();
        options.VerifyWorkers = 2;
    });

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        folder.Dispose();
    }

    [Theory]
    [InlineData("http")]
    [InlineData("embedded")]
    public async Task A_run_is_verified_ranked_and_fetched_back_through_the_client(string kind)
    {
        using var client = NewClient(kind);
        // The recording is valid, so only the missing login can be the reason for this refusal.
        Assert.Equal(LeaderboardErrorKind.NotLoggedIn, (await client.SubmitRun(ToyRecording.Make(RunModes.Classic, [1]))).Error!.Kind);
        Assert.True((await client.LoginWithCustomId(NewDeviceId(), true, false)).IsSuccess);
        // The toy score is the sum of the inputs: 40 + 2 = 42.
        var recording = ToyRecording.Make(RunModes.Freestyle, [40, 2]);

        var run = await client.SubmitRun(recording);

        Assert.True(run.IsSuccess, run.ToString());
        // This is the player's first run in the mode, so Best equals its score.
        Assert.Equal((RunModes.Freestyle, 42, true, 42), (run.Value.Mode, run.Value.Score, run.Value.Ranked, run.Value.Best));
        var entry = Assert.Single((await client.GetLeaderboard(RunModes.Freestyle, 0, 10)).Value!);
        Assert.Equal(run.Value.RunId, entry.RunId);
        // The stored recording must come back byte for byte.
        Assert.Equal(recording, (await client.GetRun(entry.RunId!)).Value);
        // This has the shape of a run identifier but belongs to no run, so the answer is NotFound.
        Assert.Equal(LeaderboardErrorKind.NotFound, (await client.GetRun(new string('0', 32))).Error!.Kind);
    }

    [Theory]
    [InlineData("http", "diverged", nameof(RunRefusal.Diverged))]
    [InlineData("embedded", "diverged", nameof(RunRefusal.Diverged))]
    [InlineData("http", "garbage", nameof(RunRefusal.Malformed))]
    [InlineData("embedded", "garbage", nameof(RunRefusal.Malformed))]
    public async Task A_refused_run_is_an_invalid_request_with_its_reason(string kind, string tampering, string reason)
    {
        using var client = NewClient(kind);
        Assert.True((await client.LoginWithCustomId(NewDeviceId(), true, false)).IsSuccess);
        // Input 5 gives a score of 5 while the recording claims 50, so checking it diverges. The
        // 64 random bytes are no recording at all.
        var body = tampering == "garbage" ? RandomNumberGenerator.GetBytes(64) : ToyRecording.Make(RunModes.Classic, [5], claimedScore: 50);

        var run = await client.SubmitRun(body);

        Assert.False(run.IsSuccess);
        Assert.Equal(LeaderboardErrorKind.InvalidRequest, run.Error.Kind);
        // The reason is the name of the RunRefusal member, the same text from both clients.
        Assert.Equal(reason, run.Error.Reason);
        Assert.Contains(reason, run.Error.Report, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_embedded_client_without_a_verifier_takes_no_run()
    {
        using var client = new EmbeddedLeaderboardClient(folder.Path);
        Assert.True((await client.LoginWithCustomId(NewDeviceId(), true, false)).IsSuccess);

        var run = await client.SubmitRun(ToyRecording.Make(RunModes.Classic, [5]));

        Assert.Equal(LeaderboardErrorKind.ServiceError, run.Error!.Kind);
        // The refused run left nothing behind, and a known mode without runs gives an empty board,
        // not an error.
        Assert.Empty((await client.GetLeaderboard(RunModes.Classic, 0, 10)).Value!);
    }

    /// <summary>
    /// Embedded clients open the test's own folder, while HTTP clients talk to the server started
    /// in InitializeAsync.
    /// </summary>
    private ILeaderboardClient NewClient(string kind) =>
        kind == "http" ? server.NewClient() : new EmbeddedLeaderboardClient(folder.Path, verifier: new ToyVerifier());

    private static string NewDeviceId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
}
