/*
 * Checks that request bodies are taken literally: field types, key spelling, required fields and
 * the content type must all fit, or the request is refused with a problem document. One table
 * covers statuses across the statistics, display-name and login routes, a second checks that the
 * detail points at the faulty field, and a last test confirms that refused bodies leave the board
 * empty. InitializeAsync starts a server for each case, and LoginAsync supplies the ticket that
 * the requests carry.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Server;

/// <summary>Request bodies are read exactly as documented: no guessing at what a client meant.</summary>
public sealed class StrictRequestTests : IAsyncLifetime
{
    /// <summary>
    /// Attribute arguments must be constants, so the table carries this marker and
    /// BodiesAreReadStrictly puts a random id in its place. The id is therefore unknown to the
    /// server, which the row expecting 404 depends on.
    /// </summary>
    private const string Device = "{device}";
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Theory]
    // The well-formed bodies pass (the controls of the table).
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","value":5}]""", "application/json", 200)]
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","value":5}]""", "application/json; charset=utf-8", 200)]
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","value":5}]""", "Application/JSON", 200)]
    [InlineData("PUT", "v1/players/me/display-name", """{"displayName":"Ace"}""", "application/json", 200)]
    [InlineData("POST", "v1/login/custom-id", """{"customId":"{device}","createAccount":true,"getProfile":true}""", "application/json", 200)]
    // The two flags of a login are optional (false): an unknown device without createAccount is 404.
    [InlineData("POST", "v1/login/custom-id", """{"customId":"{device}"}""", "application/json", 404)]
    // Wrong types.
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","value":"5"}]""", "application/json", 400)]
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","value":null}]""", "application/json", 400)]
    [InlineData("POST", "v1/players/me/statistics", """[{"name":5,"value":5}]""", "application/json", 400)]
    [InlineData("POST", "v1/login/custom-id", """{"customId":"{device}","createAccount":"true"}""", "application/json", 400)]
    [InlineData("POST", "v1/login/custom-id", """{"customId":"{device}","createAccount":1}""", "application/json", 400)]
    [InlineData("PUT", "v1/players/me/display-name", """{"displayName":12345}""", "application/json", 400)]
    // Missing fields.
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score"}]""", "application/json", 400)]
    [InlineData("POST", "v1/players/me/statistics", """[{"value":5}]""", "application/json", 400)]
    [InlineData("POST", "v1/login/custom-id", """{"createAccount":true}""", "application/json", 400)]
    // Keys are case-sensitive; unknown and repeated keys are refused.
    [InlineData("POST", "v1/players/me/statistics", """[{"Name":"Score","Value":5}]""", "application/json", 400)]
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","VALUE":5}]""", "application/json", 400)]
    [InlineData("POST", "v1/login/custom-id", """{"CustomId":"{device}","createAccount":true}""", "application/json", 400)]
    [InlineData("PUT", "v1/players/me/display-name", """{"displayname":"Ace"}""", "application/json", 400)]
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","value":5,"bonus":1}]""", "application/json", 400)]
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","value":5,"value":6}]""", "application/json", 400)]
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","value":5},]""", "application/json", 400)]
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","value":5 /* best */}]""", "application/json", 400)]
    // Bodies that are not application/json.
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","value":5}]""", "text/plain", 415)]
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","value":5}]""", "application/x-www-form-urlencoded", 415)]
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","value":5}]""", "application/problem+json", 415)]
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","value":5}]""", "application/json; charset=utf-16", 415)]
    [InlineData("POST", "v1/players/me/statistics", """[{"name":"Score","value":5}]""", null, 415)]
    [InlineData("PUT", "v1/players/me/display-name", """{"displayName":"Ace"}""", "text/json", 415)]
    [InlineData("POST", "v1/login/custom-id", """{"customId":"{device}","createAccount":true}""", "multipart/form-data; boundary=x", 415)]
    public async Task BodiesAreReadStrictly(string method, string path, string body, string? contentType, int expected)
    {
        // Every row is sent with a valid ticket, even those for login, so no refusal can be put
        // down to missing credentials.
        var ticket = await LoginAsync();
        // ByteArrayContent sets no content type of its own, which lets the null row go out without
        // the header. The bytes are UTF-8 in each row, so the utf-16 row is refused for what it
        // declares.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body.Replace(Device, NewDeviceId(), StringComparison.Ordinal)));
        // The text goes into the header as it stands, without the client parsing it first, so
        // spellings such as "Application/JSON" reach the server unchanged.
        if (contentType is not null)
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(expected, (int)response.StatusCode);
        // Each refusal, whether 400, 404 or 415, must come as a problem document whose own status
        // field repeats the HTTP status. For a 200 only the status is checked.
        if (expected >= 400)
        {
            Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
            var problem = await response.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LeaderboardProblem);
            Assert.Equal(expected, problem!.Status);
        }
    }

    /// <summary>
    /// The paths count from the body's root, so $[0] is the first statistic. A missing field is
    /// reported at the object that lacks it, a wrong type at the property itself, and an unknown
    /// key under the spelling the client sent, as in $[0].Value.
    /// </summary>
    [Theory]
    [InlineData("v1/players/me/statistics", """[{"name":"Score"}]""", "the required field \"value\" (at $[0])")]
    [InlineData("v1/players/me/statistics", """[{"value":3}]""", "the required field \"name\" (at $[0])")]
    [InlineData("v1/players/me/statistics", """[{"name":"Score","value":"5"}]""", "(at $[0].value)")]
    [InlineData("v1/players/me/statistics", """[{"name":"Score","Value":5}]""", "(at $[0].Value)")]
    public async Task ARefusalNamesTheField(string path, string body, string says)
    {
        var ticket = await LoginAsync();
        // StringContent adds the charset to the header, giving "application/json; charset=utf-8",
        // which the table above shows to be accepted. The 400 therefore comes from the body.
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);

        using var response = await server.Http.SendAsync(request);
        var problem = await response.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LeaderboardProblem);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Only a part of the detail is compared, so the wording around the field and its path can
        // change without breaking the test.
        Assert.Contains(says, problem!.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_refused_body_changes_nothing()
    {
        var ticket = await LoginAsync();
        // Three different mistakes: a number sent as text, a missing value and a key in the wrong
        // case. Two of them carry 900, so a lenient reading would leave a visible score.
        foreach (var body in new[] { """[{"name":"Score","value":"900"}]""", """[{"name":"Score"}]""", """[{"NAME":"Score","value":900}]""" })
        {
            // A request message can be sent only once, so each body gets a new one.
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/players/me/statistics") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
            Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.SendAsync(request)).StatusCode);
        }

        // The board is read with the same ticket once all the bodies are refused. The server
        // belongs to this test alone, so an entry could only come from one of them.
        using var board = new HttpRequestMessage(HttpMethod.Get, "v1/leaderboards/Score");
        board.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        var listing = await (await server.Http.SendAsync(board)).Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LeaderboardResponse);
        Assert.Empty(listing!.Entries);
    }

    /// <summary>
    /// 16 random bytes give 32 hex digits. Every call returns another id, so logins and table rows
    /// do not share an account.
    /// </summary>
    private static string NewDeviceId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    private async Task<string> LoginAsync()
    {
        // With two dollar signs the double braces insert a value and the single ones stay literal
        // JSON. The body is written by hand, like those under test, so it does not depend on how
        // the contract types serialize.
        var response = await server.Http.PostAsync("v1/login/custom-id", new StringContent($$"""{"customId":"{{NewDeviceId()}}","createAccount":true}""", Encoding.UTF8, "application/json"));
        // Stops at a failed login with its status, so that it does not show up later as a puzzling
        // refusal in the test proper.
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LoginResponse))!.SessionTicket;
    }
}
