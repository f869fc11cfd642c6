using System.Buffers;
using System.Globalization;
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
/// <remarks>
/// One deadline covers each whole request, from connecting to the last byte of the answer, so a
/// server that sends its headers and then stalls (or trickles) cannot keep a request pending; and
/// an answer is read only up to <see cref="MaxResponseBytes"/>, so an endless body fails at the cap
/// instead of growing the game.
/// </remarks>
public sealed class HttpLeaderboardClient : ILeaderboardClient
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The largest answer read, in bytes: a full listing of the most entries a server gives is a few tens of KB.</summary>
    public const int DefaultMaxResponseBytes = 1 << 20;

    private const int ReadChunkBytes = 16 * 1024;

    private static readonly LeaderboardJsonContext Json = LeaderboardJsonContext.Default;

    private readonly HttpClient http;
    private readonly bool ownsHttp;
    private volatile ClientSession? session;

    /// <summary>
    /// Makes its own connection pool; <paramref name="baseAddress"/> is the server's root, e.g. http://127.0.0.1:5080/.
    /// <paramref name="timeout"/> is the deadline of each whole request (default <see cref="DefaultTimeout"/>),
    /// <paramref name="maxResponseBytes"/> the largest answer read (default <see cref="DefaultMaxResponseBytes"/>).
    /// </summary>
    public HttpLeaderboardClient(Uri baseAddress, TimeSpan? timeout = null, int? maxResponseBytes = null)
        : this(CreateHttpClient(baseAddress, timeout ?? DefaultTimeout), ownsHttpClient: true, timeout, maxResponseBytes)
    {
    }

    /// <summary>
    /// Uses <paramref name="httpClient"/>, whose BaseAddress must be set and end with '/'; disposes it only when owned.
    /// The deadline (by default the HttpClient's Timeout, when it has one, else <see cref="DefaultTimeout"/>) then
    /// covers the whole request, body included, and the size cap applies too.
    /// </summary>
    public HttpLeaderboardClient(HttpClient httpClient, bool ownsHttpClient = false, TimeSpan? timeout = null, int? maxResponseBytes = null)
    {
        ArgumentNullException.ThrowIfNull(httpClient.BaseAddress, nameof(httpClient));
        var deadline = timeout ?? (httpClient.Timeout == Timeout.InfiniteTimeSpan ? DefaultTimeout : httpClient.Timeout);
        if (deadline <= TimeSpan.Zero && deadline != Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(timeout), "The request deadline must be positive.");
        var cap = maxResponseBytes ?? DefaultMaxResponseBytes;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cap, nameof(maxResponseBytes));
        http = httpClient;
        ownsHttp = ownsHttpClient;
        Deadline = deadline;
        MaxResponseBytes = cap;
    }

    /// <summary>The longest a request may take, headers and body together.</summary>
    public TimeSpan Deadline { get; }

    /// <summary>
    /// The deadline of a run's submission, which waits for the server to re-play it: at least a minute, as
    /// a long run takes a while even far faster than real time.
    /// </summary>
    public TimeSpan RunDeadline => Deadline == Timeout.InfiniteTimeSpan || Deadline > TimeSpan.FromMinutes(1) ? Deadline : TimeSpan.FromMinutes(1);

    /// <summary>The largest answer body read, in bytes (after decompression).</summary>
    public int MaxResponseBytes { get; }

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

    public Task<LeaderboardResult<RunResponse>> SubmitRun(ReadOnlyMemory<byte> recording, CancellationToken cancellationToken = default) =>
        Authenticated(
            current => SendCoreAsync(HttpMethod.Post, "v1/players/me/runs",
                () => new ReadOnlyMemoryContent(recording) { Headers = { ContentType = new MediaTypeHeaderValue("application/octet-stream") } },
                bytes => JsonSerializer.Deserialize(bytes, Json.RunResponse), current, RunDeadline, cancellationToken),
            response => response);

    public Task<LeaderboardResult<byte[]>> GetRun(string runId, CancellationToken cancellationToken = default) =>
        SendCoreAsync(HttpMethod.Get, $"v1/runs/{Uri.EscapeDataString(runId ?? "")}", null, bytes => bytes, null, Deadline, cancellationToken);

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
            // An answer left unread (refused at the cap) closes its connection instead of being drained.
            MaxResponseDrainSize = 0,
        };
        // The client's own deadline (over the whole request) governs; HttpClient.Timeout stops at the headers.
        return new HttpClient(handler) { BaseAddress = root, Timeout = Timeout.InfiniteTimeSpan };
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

    private Task<LeaderboardResult<TResponse>> SendAsync<TRequest, TResponse>(
        HttpMethod method,
        string path,
        TRequest? body,
        JsonTypeInfo<TRequest>? bodyType,
        JsonTypeInfo<TResponse> responseType,
        ClientSession? current,
        CancellationToken cancellationToken)
        where TResponse : class =>
        SendCoreAsync(
            method,
            path,
            body is not null && bodyType is not null
                ? () => new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body, bodyType))
                {
                    Headers = { ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" } },
                }
                : null,
            bytes => JsonSerializer.Deserialize(bytes, responseType),
            current,
            Deadline,
            cancellationToken);

    private async Task<LeaderboardResult<TResponse>> SendCoreAsync<TResponse>(
        HttpMethod method,
        string path,
        Func<HttpContent>? content,
        Func<byte[], TResponse?> parse,
        ClientSession? current,
        TimeSpan timeout,
        CancellationToken cancellationToken)
        where TResponse : class
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        if (timeout != Timeout.InfiniteTimeSpan)
            deadline.CancelAfter(timeout);
        try
        {
            using var request = new HttpRequestMessage(method, path);
            if (current is not null)
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", current.Ticket);
            if (content is not null)
                request.Content = content();

            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var bytes = await ReadBodyAsync(response.Content, deadline.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                var value = parse(bytes);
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
        catch (Exception e) when (e is OperationCanceledException || (deadline.IsCancellationRequested && e is IOException or HttpRequestException))
        {
            // The deadline ended the request, whichever way the cancelled read or connect reported it.
            return ClientErrors.Fail<TResponse>(Error(LeaderboardErrorKind.Network,
                string.Create(CultureInfo.InvariantCulture, $"The service did not answer within {timeout.TotalSeconds:0.###} s.")));
        }
        catch (ResponseTooLargeException e)
        {
            return ClientErrors.Fail<TResponse>(Error(LeaderboardErrorKind.ServiceError, e.Message));
        }
        catch (HttpRequestException e)
        {
            return ClientErrors.Fail<TResponse>(Error(LeaderboardErrorKind.Network, $"The service could not be reached: {e.Message}"));
        }
        catch (IOException e)
        {
            // The connection broke while the answer was being read.
            return ClientErrors.Fail<TResponse>(Error(LeaderboardErrorKind.Network, $"The connection to the service broke: {e.Message}"));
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

    // Reads the answer in chunks, refusing it as soon as it is known to exceed the cap: a declared length over
    // the cap is refused before reading, an undeclared one (chunked, or decompressed) when the cap is passed.
    private async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken cancellationToken)
    {
        if (content.Headers.ContentLength is long declared && declared > MaxResponseBytes)
            throw new ResponseTooLargeException(MaxResponseBytes);
        var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var initial = (int)Math.Min(content.Headers.ContentLength ?? ReadChunkBytes, MaxResponseBytes);
            using var body = new MemoryStream(initial);
            var chunk = ArrayPool<byte>.Shared.Rent(ReadChunkBytes);
            try
            {
                while (true)
                {
                    var read = await stream.ReadAsync(chunk.AsMemory(0, ReadChunkBytes), cancellationToken).ConfigureAwait(false);
                    if (read == 0)
                        return body.ToArray();
                    if (body.Length + read > MaxResponseBytes)
                        throw new ResponseTooLargeException(MaxResponseBytes);
                    body.Write(chunk, 0, read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }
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
            Reason = problem?.Reason,
            RetryAfter = retryAfter,
        };
    }

    private static LeaderboardError Error(LeaderboardErrorKind kind, string message, int? status = null) =>
        new() { Kind = kind, Message = message, HttpStatus = status };
}
