/*
 * Checks that the verification options given as command-line text end up in the running server,
 * and that unusable values stop it from being built. The first test starts a server and reads the
 * pool's settings, then meets the body limit over HTTP; the second only calls
 * LeaderboardServer.Build.
 */
using Starwake.Leaderboard.Server;
using Starwake.Leaderboard.Stores;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Server;

/// <summary>The verification options of the command line reach the pool and the body limit.</summary>
public sealed class RunOptionsTests
{
    [Fact]
    public async Task TheCommandLineSetsThePoolAndTheRecordingCap()
    {
        await using var server = await TestServer.StartAsync(
            o => o.Verifier = new ToyVerifier(),
            args: ["--verify-workers", "3", "--verify-queue", "5", "--max-run-ticks", "77", "--max-run-bytes", "2048"]);

        var pool = ((LeaderboardService)server.Services.GetService(typeof(LeaderboardService))!).Runs!;
        // Three different numbers are used so that two swapped options would show.
        Assert.Equal((3, 5, 77L), (pool.Workers, pool.QueueLength, pool.MaxTicks));
        using var client = server.NewClient();
        Assert.True((await client.LoginWithCustomId(Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)), true, false)).IsSuccess);
        // One byte over the cap of 2048. The size is refused before the content matters, so zeros
        // will do.
        var tooLarge = await client.SubmitRun(new byte[2049]);
        Assert.Equal(413, tooLarge.Error!.HttpStatus);
    }

    [Theory]
    [InlineData("--verify-workers", "0")]
    [InlineData("--verify-workers", "many")]
    [InlineData("--verify-queue", "-1")]
    [InlineData("--max-run-ticks", "0")]
    [InlineData("--max-run-bytes", "100")]
    public void BadVerificationOptionsAreRefused(string option, string value)
    {
        // Build itself throws, so no server has to start. A cap of 100 bytes is refused although
        // it is a positive number, while 2048 is accepted above.
        var error = Assert.Throws<ArgumentException>(() => LeaderboardServer.Build(["--urls", "http://127.0.0.1:0", option, value]));

        Assert.Contains(option, error.Message, StringComparison.Ordinal);
    }
}
