/*
 * Drives the leaderboard server over real HTTP, partly through the game's own client and partly
 * with hand-written requests on server.Http, where exact bytes, headers or status codes matter.
 * xUnit builds a new instance of the class for each test case, so InitializeAsync gives each one
 * its own server and manual clock, and DisposeAsync stops that server afterwards. Tests that need
 * a session log in first, since the ticket from the login is what the player and board routes
 * check. The static helpers build device IDs, JSON bodies and ticket-like strings.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Server;

public sealed class HttpApiTests : IAsyncLifetime
{
    /// <summary>
    /// Handed to the server as its time source, so a test can pass a day of ticket lifetime by
    /// advancing it instead of waiting.
    /// </summary>
    private readonly ManualTimeProvider clock = new();
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test method runs; a constructor could
    /// not await the start.
    /// </summary>
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(options => options.Time = clock);

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The steps build on each other: the scores and the name set early are what the board and the
    /// second login are checked against later.
    /// </summary>
    [Fact]
    public async Task The_game_flow_works_through_the_http_client()
    {
        // Kept in a variable because the login near the end must present the same ID to find the
        // same account.
        var device = NewDeviceId();
        using var pilot = server.NewClient();
        using var rival = server.NewClient();

        var login = await pilot.LoginWithCustomId(device, createAccount: true, getProfile: true);
        Assert.True(login.IsSuccess, login.ToString());
        Assert.True(login.Value.NewlyCreated);
        Assert.Null(login.Value.Profile!.DisplayName);
        Assert.Equal(login.Value.PlayerId, pilot.PlayerId);

        // The server answers with the name as stored, with the outer spaces trimmed, and that
        // trimmed form is what the board shows below.
        var name = await pilot.UpdateDisplayName("  Ace Pilot ");
        Assert.Equal("Ace Pilot", name.Value);
        Assert.Equal(500, Assert.Single((await pilot.UpdateStatistics([new PlayerStatistic { Name = "Score", Value = 500 }])).Value!).Value);
        // A lower score does not replace a higher one: after 500, sending 300 is accepted but
        // answers 500, the value still held.
        Assert.Equal(500, Assert.Single((await pilot.UpdateStatistics([new PlayerStatistic { Name = "Score", Value = 300 }])).Value!).Value);

        // The rival never sets a name, so its board entry must carry a null DisplayName rather
        // than be left out.
        Assert.True((await rival.LoginWithCustomId(NewDeviceId(), true, true)).IsSuccess);
        await rival.UpdateStatistics([new PlayerStatistic { Name = "Score", Value = 700 }]);

        // Positions count from 0 and the highest value comes first, so the rival's 700 stands
        // above the pilot's 500. The entries are compared by value, in order.
        var top = await pilot.GetLeaderboard("Score", 0, 16);
        Assert.Equal(
            [
                new LeaderboardEntry { Position = 0, PlayerId = rival.PlayerId!, DisplayName = null, Value = 700 },
                new LeaderboardEntry { Position = 1, PlayerId = pilot.PlayerId!, DisplayName = "Ace Pilot", Value = 500 },
            ],
            top.Value);
        // With two players and room for 16, the window around the pilot covers the whole board, so
        // it must equal the list from the top.
        var around = await pilot.GetLeaderboardAroundPlayer("Score", 16);
        Assert.Equal(top.Value, around.Value);

        // A fresh client with the old device ID stands for the next start of the game. It must get
        // the same player, and NewlyCreated is false even though createAccount is true.
        using var nextStart = server.NewClient();
        var again = await nextStart.LoginWithCustomId(device, createAccount: true, getProfile: true);
        Assert.Equal(new LoginResult(login.Value.PlayerId, false, new PlayerProfile { DisplayName = "Ace Pilot" }), again.Value);
        // Without getProfile the profile itself is null, unlike the first login, where a profile
        // came back with a null name inside it.
        var noProfile = await nextStart.LoginWithCustomId(device, createAccount: true, getProfile: false);
        Assert.Null(noProfile.Value!.Profile);
    }

    [Fact]
    public async Task The_wire_format_is_camel_case()
    {
        // The body is written by hand and the answer read as a plain document, so a naming change
        // made on both sides of the shared contracts would still fail here.
        var response = await server.Http.PostAsync("v1/login/custom-id", Json("""{"customId":"0123456789abcdef0123","createAccount":true,"getProfile":true}"""));

        response.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var root = body.RootElement;
        Assert.Equal(JsonValueKind.String, root.GetProperty("playerId").ValueKind);
        // 43 characters is what 32 bytes take in unpadded Base64: 44 with the closing '=', 43
        // without it.
        Assert.Equal(43, root.GetProperty("sessionTicket").GetString()!.Length);
        Assert.True(root.GetProperty("newlyCreated").GetBoolean());
        // GetProperty throws on a missing name, so displayName has to be written as an explicit
        // null, not omitted.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("profile").GetProperty("displayName").ValueKind);
    }

    [Fact]
    public async Task Login_without_create_for_an_unknown_device_is_404()
    {
        using var client = server.NewClient();

        var result = await client.LoginWithCustomId(NewDeviceId(), createAccount: false, getProfile: true);

        Assert.Equal(LeaderboardErrorKind.NotFound, result.Error!.Kind);
        Assert.Equal(404, result.Error.HttpStatus);
        Assert.False(client.IsLoggedIn);
    }

    [Theory]
    [InlineData("v1/login/custom-id", "POST", "{")]
    [InlineData("v1/login/custom-id", "POST", "")]
    [InlineData("v1/login/custom-id", "POST", "null")]
    [InlineData("v1/login/custom-id", "POST", "[]")]
    [InlineData("v1/login/custom-id", "POST", """{"customId":5,"createAccount":true}""")]
    [InlineData("v1/login/custom-id", "POST", """{"customId":"short","createAccount":true}""")]
    [InlineData("v1/login/custom-id", "POST", """{"customId":"0123456789abcdef 0123","createAccount":true}""")]
    [InlineData("v1/players/me/statistics", "POST", """{"name":"Score","value":1}""")]
    [InlineData("v1/players/me/statistics", "POST", """[{"name":"Score","value":-1}]""")]
    [InlineData("v1/players/me/statistics", "POST", """[{"name":"Score","value":3000000000}]""")]
    [InlineData("v1/players/me/statistics", "POST", """[{"name":"Score","value":1.5}]""")]
    [InlineData("v1/players/me/statistics", "POST", """[{"name":"Lives","value":1}]""")]
    [InlineData("v1/players/me/statistics", "POST", """[{"name":"Score","value":1},{"name":"Score","value":2}]""")]
    [InlineData("v1/players/me/statistics", "POST", "[]")]
    [InlineData("v1/players/me/display-name", "PUT", """{"displayName":"ab"}""")]
    [InlineData("v1/players/me/display-name", "PUT", """{"displayName":"a\u0000bc"}""")]
    [InlineData("v1/players/me/display-name", "PUT", """{}""")]
    [InlineData("v1/leaderboards/Score?max=0", "GET", null)]
    [InlineData("v1/leaderboards/Score?max=101", "GET", null)]
    [InlineData("v1/leaderboards/Score?start=-1", "GET", null)]
    [InlineData("v1/leaderboards/Score?start=zero", "GET", null)]
    [InlineData("v1/leaderboards/Score/around-me?max=-3", "GET", null)]
    public async Task BadRequestsAre400ProblemDetails(string path, string method, string? body)
    {
        // A valid ticket goes with every row, so a 401 cannot take the place of the 400 under
        // test.
        var ticket = await LoginAsync();
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        // Null means no content at all, as for the GET rows; an empty string still sends a JSON
        // content type with zero bytes.
        if (body is not null)
            request.Content = Json(body);

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        var problem = await response.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LeaderboardProblem);
        Assert.Equal(400, problem!.Status);
        Assert.False(string.IsNullOrEmpty(problem.Title));
    }

    [Fact]
    public async Task A_refused_display_name_names_the_field_in_the_clients_report()
    {
        using var client = server.NewClient();
        await client.LoginWithCustomId(NewDeviceId(), true, true);

        var result = await client.UpdateDisplayName("x\u200By");

        Assert.Equal(LeaderboardErrorKind.InvalidRequest, result.Error!.Kind);
        Assert.Equal(400, result.Error.HttpStatus);
        // Details is keyed by the JSON field name, and the report repeats that key with the HTTP
        // status, so a player's report shows which field was refused.
        Assert.Contains("displayName", result.Error.Details.Keys);
        Assert.Contains("displayName: ", result.Error.Report, StringComparison.Ordinal);
        Assert.Contains("HTTP 400", result.Error.Report, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_unknown_board_is_404()
    {
        using var client = server.NewClient();
        await client.LoginWithCustomId(NewDeviceId(), true, true);

        // The client is logged in, so the unknown board is the only cause. The same name sent as a
        // statistic gives 400 instead, because there it is in the body and not in the path.
        var result = await client.GetLeaderboard("Lives", 0, 16);

        Assert.Equal(404, result.Error!.HttpStatus);
    }

    /// <summary>
    /// The limit is inclusive: 4096 bytes pass and 4097 do not. Rows with withLength false announce
    /// no length, so the server has to notice the excess while reading.
    /// </summary>
    [Theory]
    [InlineData(4096, true, HttpStatusCode.OK)]
    [InlineData(4097, true, HttpStatusCode.BadRequest)]
    [InlineData(4097, false, HttpStatusCode.BadRequest)]
    [InlineData(100_000, true, HttpStatusCode.BadRequest)]
    [InlineData(100_000, false, HttpStatusCode.BadRequest)]
    public async Task Bodies_over_4_ki_b_are_400(int size, bool withLength, HttpStatusCode expected)
    {
        // Valid JSON padded with whitespace, so only the size can be the reason.
        var json = """{"customId":"0123456789abcdef0123","createAccount":true}""";
        // The JSON is plain ASCII, so characters equal bytes: its 56 characters plus 4040 spaces
        // make exactly 4096.
        var bytes = Encoding.UTF8.GetBytes(json + new string(' ', size - json.Length));
        HttpContent content = withLength ? new ByteArrayContent(bytes) : new StreamContent(new MemoryStream(bytes));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/login/custom-id") { Content = content };
        // A MemoryStream can report its length, so StreamContent alone would still send
        // Content-Length; asking for chunked transfer is what leaves it out.
        if (!withLength)
            request.Headers.TransferEncodingChunked = true;

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        // The limit in the message shows that the size caused the 400, not some other check.
        if (expected == HttpStatusCode.BadRequest)
            Assert.Contains("4096 bytes", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("GET", "v1/leaderboards/Score")]
    [InlineData("GET", "v1/leaderboards/Score/around-me")]
    [InlineData("POST", "v1/players/me/statistics")]
    [InlineData("PUT", "v1/players/me/display-name")]
    public async Task Requests_without_a_valid_ticket_are_401(string method, string path)
    {
        // A working ticket is needed to build the near misses below: one with its end altered and
        // one sent under another scheme.
        var real = await LoginAsync();
        // In order: no header, a scheme without a ticket, a random ticket of the usual length, a
        // wrongly shaped one, a real one with its last two characters replaced, and a real one
        // under Basic. The replacement looks at the second-last character so that it surely
        // changes: an ending "x7" becomes "yy", "a7" becomes "xx".
        string?[] authorizations =
        [
            null,
            "Bearer",
            "Bearer " + Base64Url(RandomNumberGenerator.GetBytes(32)),
            "Bearer not-a-ticket",
            "Bearer " + real[..^2] + (real[^2] == 'x' ? "yy" : "xx"),
            "Basic " + real,
        ];
        foreach (var authorization in authorizations)
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            // Added without validation so that odd values reach the server exactly as written.
            if (authorization is not null)
                request.Headers.TryAddWithoutValidation("Authorization", authorization);
            // The bodies are valid for their routes, so only the missing or wrong ticket can cause
            // the refusal.
            if (method != "GET")
                request.Content = Json(method == "PUT" ? """{"displayName":"Valid"}""" : """[{"name":"Score","value":1}]""");

            using var response = await server.Http.SendAsync(request);

            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Equal("Bearer", response.Headers.WwwAuthenticate.Single().Scheme);
            Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        }
    }

    [Fact]
    public async Task An_expired_ticket_is_401_and_the_client_says_so()
    {
        using var client = server.NewClient();
        await client.LoginWithCustomId(NewDeviceId(), true, true);

        // The ticket lasts 24 hours from login. At 23:59:59 a read still works, and two seconds
        // later, at 24:00:01, it is refused, so the read in between has not extended it.
        clock.Advance(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1));
        Assert.True((await client.GetLeaderboard("Score", 0, 16)).IsSuccess);
        clock.Advance(TimeSpan.FromSeconds(2));
        var expired = await client.GetLeaderboard("Score", 0, 16);

        Assert.Equal(LeaderboardErrorKind.Unauthorized, expired.Error!.Kind);
        Assert.Equal(401, expired.Error.HttpStatus);
    }

    [Fact]
    public async Task Health_is_200_on_a_working_store()
    {
        // Sent without a ticket: the probe must answer to callers that have no session.
        using var response = await server.Http.GetAsync("health");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task Unknown_routes_are_404_problem_details()
    {
        // No ticket is sent either, so an unknown path answers 404 and not 401, with the same
        // problem format as the known routes.
        using var response = await server.Http.GetAsync("v1/nothing-here");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// 16 random bytes give 32 hex characters, which meets the custom ID rules and keeps each login
    /// on an account of its own.
    /// </summary>
    private static string NewDeviceId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// The URL form of Base64: padding dropped, '+' and '/' swapped for '-' and '_'.
    /// </summary>
    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    /// <summary>
    /// Logs in a new device without the client, for tests that set the Authorization header
    /// themselves. A failed login throws here instead of surfacing later as a puzzling 401.
    /// </summary>
    private async Task<string> LoginAsync()
    {
        var response = await server.Http.PostAsync("v1/login/custom-id", Json($$"""{"customId":"{{NewDeviceId()}}","createAccount":true}"""));
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LoginResponse))!.SessionTicket;
    }
}
