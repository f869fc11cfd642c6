/*
 * Sends the leaderboard requests and hands back the raw status with the parsed body. Each public
 * method builds a URI and a body, and all of them go through SendAsync, which attaches the ticket
 * and decides what counts as an answer. Callers can thus tell three cases apart: OK with a body,
 * another status without one, and no status at all. FaultRun depends on this to separate a refused
 * ticket from a server that is down.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Starwake.Leaderboard.Contracts;

namespace Starwake.LeaderboardLoad;

/// <summary>
/// The HTTP routes called directly, so the fault run sees each answer's exact status (the game's
/// client would fold them into error kinds). A null status means no answer (refused, reset, timed out).
/// </summary>
internal static class RawApi
{
    private static readonly LeaderboardJsonContext Json = LeaderboardJsonContext.Default;

    public static async Task<(HttpStatusCode? Status, LoginResponse? Login)> LoginAsync(HttpClient http, Uri server, string deviceId, bool create, CancellationToken ct)
    {
        var body = new LoginRequest { CustomId = deviceId, CreateAccount = create, GetProfile = false };
        return await SendAsync(http, HttpMethod.Post, new Uri(server, "v1/login/custom-id"), null, JsonContent.Create(body, Json.LoginRequest), Json.LoginResponse, ct).ConfigureAwait(false);
    }

    public static async Task<(HttpStatusCode? Status, int? Best)> SubmitAsync(HttpClient http, Uri server, string ticket, int value, CancellationToken ct)
    {
        // The doubled dollar sign leaves single braces literal and fills only the double ones, so
        // 1200 is sent as [{"name":"Score","value":1200}].
        var content = new StringContent($$"""[{"name":"Score","value":{{value}}}]""", Encoding.UTF8, "application/json");
        var (status, response) = await SendAsync(http, HttpMethod.Post, new Uri(server, "v1/players/me/statistics"), ticket, content, Json.StatisticsResponse, ct).ConfigureAwait(false);
        // Best is null unless the status was OK. An OK reply must hold exactly one statistic,
        // matching the one sent, or Single throws.
        return (status, response?.Statistics.Single().Value);
    }

    public static async Task<(HttpStatusCode? Status, IReadOnlyList<LeaderboardEntry>? Entries)> TopAsync(HttpClient http, Uri server, string ticket, int start, int max, CancellationToken ct)
    {
        var (status, response) = await SendAsync(http, HttpMethod.Get, new Uri(server, $"v1/leaderboards/Score?start={start}&max={max}"), ticket, null, Json.LeaderboardResponse, ct).ConfigureAwait(false);
        return (status, response?.Entries);
    }

    public static async Task<(HttpStatusCode? Status, IReadOnlyList<LeaderboardEntry>? Entries)> AroundAsync(HttpClient http, Uri server, string ticket, int max, CancellationToken ct)
    {
        var (status, response) = await SendAsync(http, HttpMethod.Get, new Uri(server, $"v1/leaderboards/Score/around-me?max={max}"), ticket, null, Json.LeaderboardResponse, ct).ConfigureAwait(false);
        return (status, response?.Entries);
    }

    /// <summary>The whole board, a page of 100 at a time (bounded at 10,000 pages).</summary>
    public static async Task<List<LeaderboardEntry>?> WholeBoardAsync(HttpClient http, Uri server, string ticket, CancellationToken ct)
    {
        var board = new List<LeaderboardEntry>();
        // A page shorter than 100 ends the walk: 250 entries take three requests, the last
        // returning 50, and 200 also take three, the last being empty. The bound allows a million
        // entries.
        for (var page = 0; page < 10_000; page++)
        {
            var (status, entries) = await TopAsync(http, server, ticket, page * 100, 100, ct).ConfigureAwait(false);
            // One failed page discards what was gathered, so a caller cannot mistake part of a
            // board for the whole.
            if (status != HttpStatusCode.OK || entries is null)
                return null;
            board.AddRange(entries);
            if (entries.Count < 100)
                break;
        }

        return board;
    }

    private static async Task<(HttpStatusCode? Status, T? Body)> SendAsync<T>(
        HttpClient http, HttpMethod method, Uri uri, string? ticket, HttpContent? content, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, CancellationToken ct)
        where T : class
    {
        // Disposing the request also disposes its content, so the body built by the caller needs
        // no clean-up there.
        using var request = new HttpRequestMessage(method, uri) { Content = content };
        if (ticket is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        // The token test in the filter applies to all three exception types. If the client's own
        // timeout fires while ct is live, the result is a null status; once ct is cancelled, the
        // exception passes through and stops the caller. Malformed JSON is not caught.
        try
        {
            using var response = await http.SendAsync(request, ct).ConfigureAwait(false);
            // Only 200 has its body read; any other status, even another success code, comes back
            // with a null body.
            if (response.StatusCode != HttpStatusCode.OK)
                return (response.StatusCode, null);
            return (response.StatusCode, await response.Content.ReadFromJsonAsync(type, ct).ConfigureAwait(false));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException && !ct.IsCancellationRequested)
        {
            // No answer: the server is down or was killed mid-request; nothing was acknowledged.
            return (null, null);
        }
    }
}
