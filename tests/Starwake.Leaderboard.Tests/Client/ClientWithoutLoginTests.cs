/*
 * Checks that a client reports trouble as an error result and not as an exception. A theory runs
 * both the embedded and the HTTP client through each request that needs a login and expects a
 * refusal before anything is sent or written. The other tests use the HTTP client alone, against a
 * closed port, with a cancelled token and against a listener that answers in HTML, and look at the
 * error kind that comes back from the login.
 */
using System.Security.Cryptography;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Tests.Support;
using Starwake.Leaderboard.Stores;

namespace Starwake.Leaderboard.Tests.Client;

public sealed class ClientWithoutLoginTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, string> Cases()
    {
        // Two kinds of client times four requests gives eight cases.
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "embedded", "http" })
        {
            foreach (var request in new[] { "name", "statistics", "top", "around" })
                data.Add(kind, request);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Requests_before_a_login_fail_without_being_sent(string kind, string request)
    {
        // The HTTP client points at a closed port: a request that went out would fail as Network instead.
        var dataFolder = Path.Combine(folder.Path, "data");
        using ILeaderboardClient client = kind == "embedded"
            ? new EmbeddedLeaderboardClient(dataFolder)
            : new HttpLeaderboardClient(ClosedPort.Url());

        // The switch runs just the one chosen request, and "around" takes the last arm.
        var error = request switch
        {
            "name" => (await client.UpdateDisplayName("Someone")).Error,
            "statistics" => (await client.UpdateStatistics([new PlayerStatistic { Name = "Score", Value = 1 }])).Error,
            "top" => (await client.GetLeaderboard("Score", 0, 16)).Error,
            _ => (await client.GetLeaderboardAroundPlayer("Score", 16)).Error,
        };

        Assert.NotNull(error);
        Assert.Equal(LeaderboardErrorKind.NotLoggedIn, error.Kind);
        Assert.Contains("not sent", error.Report, StringComparison.Ordinal);
        Assert.Null(client.PlayerId);
        // The folder exists only if the embedded client has opened its store, so its absence shows
        // the refusal came first. The HTTP client is not given this path.
        Assert.False(Directory.Exists(dataFolder));
    }

    [Fact]
    public async Task An_unreachable_server_gives_network_error_results()
    {
        using var client = new HttpLeaderboardClient(ClosedPort.Url(), TimeSpan.FromSeconds(5));

        var login = await client.LoginWithCustomId(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), true, true);

        Assert.Equal(LeaderboardErrorKind.Network, login.Error!.Kind);
        // No answer arrived, so there is no status to report.
        Assert.Null(login.Error.HttpStatus);
        Assert.Contains("could not be reached", login.Error.Report, StringComparison.Ordinal);
        Assert.False(client.IsLoggedIn);
        // The failed login must leave the client logged out, so the next request is refused
        // locally instead of trying the network again.
        Assert.Equal(LeaderboardErrorKind.NotLoggedIn, (await client.GetLeaderboard("Score", 0, 16)).Error!.Kind);
    }

    [Fact]
    public async Task A_cancelled_request_is_an_error_result()
    {
        using var client = new HttpLeaderboardClient(ClosedPort.Url());
        using var cancelled = new CancellationTokenSource();
        // Cancelling before the call makes the outcome independent of timing.
        await cancelled.CancelAsync();

        var login = await client.LoginWithCustomId(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), true, true, cancelled.Token);

        Assert.Equal(LeaderboardErrorKind.Cancelled, login.Error!.Kind);
    }

    [Fact]
    public async Task A_server_that_speaks_no_json_gives_an_error_result()
    {
        // A plain listener that answers every request with HTML, like a misconfigured proxy.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system choose a free port, so the real number can be read only after
        // Start.
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        var serve = Task.Run(async () =>
        {
            using var socket = await listener.AcceptSocketAsync();
            var buffer = new byte[8192];
            await socket.ReceiveAsync(buffer);
            // Content-Length 13 is exactly the length of the HTML body, so the answer is complete
            // and only its content is wrong.
            var reply = "HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: 13\r\nConnection: close\r\n\r\n<html></html>"u8.ToArray();
            await socket.SendAsync(reply);
        });
        using var client = new HttpLeaderboardClient(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromSeconds(10));

        var login = await client.LoginWithCustomId(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), true, true);
        // Awaiting the listener's task brings up any exception thrown inside it.
        await serve;

        Assert.Equal(LeaderboardErrorKind.ServiceError, login.Error!.Kind);
        Assert.False(client.IsLoggedIn);
    }
}
