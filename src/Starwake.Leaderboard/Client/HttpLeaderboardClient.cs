using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Leaderboard.Client;

/// <summary>
/// The client for a shared leaderboard server. The ticket travels as a bearer token and never
/// appears in an error report. Completions arrive on thread-pool threads.
/// </summary>
public sealed class HttpLeaderboardClient : ILeaderboardClient
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static readonly LeaderboardJsonContext Json = LeaderboardJsonContext.Default;

    private readonly HttpClient http;
    private readonly bool ownsHttp;
    private volatile ClientSession? session;

    /// <summary>Makes its own connection pool; <paramref name="baseAddress"/> is the server's root, e.g. http://127.0.0.1:5080/.</summary>
    public HttpLeaderboardClient(Uri baseAddress, TimeSpan? timeout = null)
        : this(CreateHttpClient(baseAddress, timeout ?? DefaultTimeout), ownsHttpClient: true)
    {
    }

    /// <summary>Uses <paramref name="httpClient"/>, whose BaseAddress must be set and end with '/'; disposes it only when owned.</summary>
    public HttpLeaderboardClient(HttpClient httpClient, bool ownsHttpClient = false)
    {
        ArgumentNullException.ThrowIfNull(httpClient.BaseAddress, nameof(httpClient));
        http = httpClient;
        ownsHttp = ownsHttpClient;
    }

    public bool IsLoggedIn => session is not null;

    public string? PlayerId => session?.PlayerId;

    public async Task<LeaderboardResult<LoginResult>> LoginWithCustomId(string customId, bool createAccount, bool getProfile, CancellationToken cancellationToken = default)
    {
        var body = new LoginRequest { CustomId = customId, CreateAccount = createAccount, GetProfile = getProfile };
        var result = await SendAsync(HttpMethod.Post, "v1/login/custom-id", body, Json.LoginRequest, Json.LoginResponse, null, cancellationToken).ConfigureAwait(false);
        if (!result.IsSuccess)
            return ClientErrors.Fail<LoginResult>(result.Error);
        var response = result.Value;
        session = new ClientSession(response.PlayerId, response.SessionTicket);
        return LeaderboardResult<LoginResult>.Success(new LoginResult(response.PlayerId, response.NewlyCreated, response.Profile));
    }

    public Task<LeaderboardResult<string>> UpdateDisplayName(string displayName, CancellationToken cancellationToken = default) =>
        Authenticated(
            current => SendAsync(HttpMethod.Put, "v1/players/me/display-name", new DisplayNameRequest { DisplayName = displayName },
                Json.DisplayNameRequest, Json.DisplayNameResponse, current, cancellationToken),
            response => response.DisplayName);

    public Task<LeaderboardResult<IReadOnlyList<PlayerStatistic>>> UpdateStatistics(IReadOnlyList<PlayerStatistic> statistics, CancellationToken cancellationToken = default) =>
        Authenticated(
            current => SendAsync(HttpMethod.Post, "v1/players/me/statistics", statistics?.ToList() ?? [],
                Json.ListPlayerStatistic, Json.StatisticsResponse, current, cancellationToken),
            response => response.Statistics);

    public Task<LeaderboardResult<IReadOnlyList<LeaderboardEntry>>> GetLeaderboard(string statisticName, int start, int max, CancellationToken cancellationToken = default) =>
        Authenticated(
            current => SendAsync<object, LeaderboardResponse>(HttpMethod.Get,
                $"v1/leaderboards/{Uri.EscapeDataString(statisticName ?? "")}?start={start}&max={max}",
                null, null, Json.LeaderboardResponse, current, cancellationToken),
            response => response.Entries);

    public Task<LeaderboardResult<IReadOnlyList<LeaderboardEntry>>> GetLeaderboardAroundPlayer(string statisticName, int max, CancellationToken cancellationToken = default) =>
        Authenticated(
            current => SendAsync<object, LeaderboardResponse>(HttpMethod.Get,
                $"v1/leaderboards/{Uri.EscapeDataString(statisticName ?? "")}/around-me?max={max}",
                null, null, Json.LeaderboardResponse, current, cancellationToken),
            response => response.Entries);

    public void Dispose()
    {
        if (ownsHttp)
            http.Dispose();
    }

    private static HttpClient CreateHttpClient(Uri baseAddress, TimeSpan timeout)
    {
        var root = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
        };
        return new HttpClient(handler) { BaseAddress = root, Timeout = timeout };
    }

    private async Task<LeaderboardResult<TOut>> Authenticated<TIn, TOut>(
        Func<ClientSession, Task<LeaderboardResult<TIn>>> send, Func<TIn, TOut> select)
    {
        var current = session;
        if (current is null)
            return ClientErrors.Fail<TOut>(ClientErrors.NotLoggedIn);
        var result = await send(current).ConfigureAwait(false);
        return result.IsSuccess ? LeaderboardResult<TOut>.Success(select(result.Value)) : ClientErrors.Fail<TOut>(result.Error);
    }

    private async Task<LeaderboardResult<TResponse>> SendAsync<TRequest, TResponse>(
        HttpMethod method,
        string path,
        TRequest? body,
        JsonTypeInfo<TRequest>? bodyType,
        JsonTypeInfo<TResponse> responseType,
        ClientSession? current,
        CancellationToken cancellationToken)
        where TResponse : class
    {
        try
        {
            using var request = new HttpRequestMessage(method, path);
            if (current is not null)
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", current.Ticket);
            if (body is not null && bodyType is not null)
                request.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body, bodyType))
                {
                    Headers = { ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" } },
                };

            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                var value = JsonSerializer.Deserialize(bytes, responseType);
                return value is null
                    ? ClientErrors.Fail<TResponse>(Error(LeaderboardErrorKind.ServiceError, "The service sent an empty answer.", (int)response.StatusCode))
                    : LeaderboardResult<TResponse>.Success(value);
            }

            return ClientErrors.Fail<TResponse>(FromProblem(response, bytes));
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return ClientErrors.Fail<TResponse>(ClientErrors.Cancelled);
        }
        catch (OperationCanceledException)
        {
            return ClientErrors.Fail<TResponse>(Error(LeaderboardErrorKind.Network, $"The service did not answer within {http.Timeout.TotalSeconds:0.#} s."));
        }
        catch (HttpRequestException e)
        {
            return ClientErrors.Fail<TResponse>(Error(LeaderboardErrorKind.Network, $"The service could not be reached: {e.Message}"));
        }
        catch (JsonException)
        {
            return ClientErrors.Fail<TResponse>(Error(LeaderboardErrorKind.ServiceError, "The service sent an answer that is not valid JSON."));
        }
        catch (Exception e)
        {
            // Nothing escapes to the game's frame.
            return ClientErrors.Fail<TResponse>(Error(LeaderboardErrorKind.ServiceError, $"The request failed: {e.GetType().Name}: {e.Message}"));
        }
    }

    private static LeaderboardError FromProblem(HttpResponseMessage response, byte[] body)
    {
        var status = (int)response.StatusCode;
        LeaderboardProblem? problem = null;
        try
        {
            if (body.Length > 0)
                problem = JsonSerializer.Deserialize(body, Json.LeaderboardProblem);
        }
        catch (JsonException)
        {
            // Not a problem-details body: report the status alone.
        }

        var kind = response.StatusCode switch
        {
            HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.UnprocessableEntity => LeaderboardErrorKind.InvalidRequest,
            HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden => LeaderboardErrorKind.Unauthorized,
            HttpStatusCode.NotFound => LeaderboardErrorKind.NotFound,
            HttpStatusCode.TooManyRequests => LeaderboardErrorKind.RateLimited,
            _ => LeaderboardErrorKind.ServiceError,
        };
        var message = problem?.Detail ?? problem?.Title ?? response.ReasonPhrase ?? "The service refused the request.";
        if (problem?.Title is { } title && problem.Detail is { } detail && detail != title)
            message = $"{title} {detail}";
        TimeSpan? retryAfter = response.Headers.RetryAfter switch
        {
            { Delta: TimeSpan delta } => delta,
            { Date: DateTimeOffset date } => date - DateTimeOffset.UtcNow,
            _ => null,
        };
        return new LeaderboardError
        {
            Kind = kind,
            HttpStatus = status,
            Message = message,
            Details = problem?.Errors ?? new Dictionary<string, string[]>(),
            RetryAfter = retryAfter,
        };
    }

    private static LeaderboardError Error(LeaderboardErrorKind kind, string message, int? status = null) =>
        new() { Kind = kind, Message = message, HttpStatus = status };
}
