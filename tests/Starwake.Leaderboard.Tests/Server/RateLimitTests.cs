using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Server;

public sealed class RateLimitTests
{
    [Fact]
    public async Task TooManyRequestsFromOneAddressAre429WithRetryAfter()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.PermitsPerAddress = 3;
            o.RateLimitWindow = TimeSpan.FromMinutes(10);
        });

        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await LoginAsync(server)).StatusCode);
        using var refused = await LoginAsync(server);

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        var retryAfter = refused.Headers.RetryAfter?.Delta;
        Assert.NotNull(retryAfter);
        Assert.InRange(retryAfter.Value, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(10));
        Assert.Equal("application/problem+json", refused.Content.Headers.ContentType?.MediaType);
        // The health probe is not counted.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("health")).StatusCode);
    }

    [Fact]
    public async Task EachTicketHasItsOwnBudget()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.PermitsPerAddress = 1000;
            o.PermitsPerTicket = 2;
            o.RateLimitWindow = TimeSpan.FromMinutes(10);
        });
        var first = await TicketAsync(server);
        var second = await TicketAsync(server);

        Assert.Equal(HttpStatusCode.OK, (await ListAsync(server, first)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await ListAsync(server, first)).StatusCode);
        using var refused = await ListAsync(server, first);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter?.Delta);
        Assert.Equal(HttpStatusCode.OK, (await ListAsync(server, second)).StatusCode);
    }

    [Fact]
    public async Task TheClientReportsRateLimitingWithTheWait()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.PermitsPerAddress = 1000;
            o.PermitsPerTicket = 1;
            o.RateLimitWindow = TimeSpan.FromMinutes(10);
        });
        using var client = server.NewClient();
        await client.LoginWithCustomId(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), true, true);

        Assert.True((await client.GetLeaderboard("Score", 0, 16)).IsSuccess);
        var refused = await client.GetLeaderboard("Score", 0, 16);

        Assert.Equal(LeaderboardErrorKind.RateLimited, refused.Error!.Kind);
        Assert.Equal(429, refused.Error.HttpStatus);
        Assert.NotNull(refused.Error.RetryAfter);
        Assert.Contains("Retry after", refused.Error.Report, StringComparison.Ordinal);
    }

    private static Task<HttpResponseMessage> LoginAsync(TestServer server) =>
        server.Http.PostAsync(
            "v1/login/custom-id",
            new StringContent($$"""{"customId":"{{Convert.ToHexString(RandomNumberGenerator.GetBytes(16))}}","createAccount":true}""", Encoding.UTF8, "application/json"));

    private static async Task<string> TicketAsync(TestServer server)
    {
        using var response = await LoginAsync(server);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LoginResponse))!.SessionTicket;
    }

    private static Task<HttpResponseMessage> ListAsync(TestServer server, string ticket)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "v1/leaderboards/Score?start=0&max=16");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return server.Http.SendAsync(request);
    }
}
