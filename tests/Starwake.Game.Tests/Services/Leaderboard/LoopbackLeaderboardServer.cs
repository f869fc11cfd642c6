/*
 * Answers real HTTP requests on a loopback socket, so the game's HTTP client can be tested without
 * the service. The constructor starts listening and launches an accept loop, which hands each
 * connection to a task of its own. That task reads a request, records it, builds the answer and
 * writes it, until the client closes. Tests read the recorded requests while the tasks may still
 * be adding some, and Dispose ends the loop and the open reads through one cancellation token.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Starwake.Game.Tests.Services.Leaderboard;

/// <summary>
/// A leaderboard server on a loopback port of the test's choosing that speaks just enough of the service's HTTP
/// contract (login and score submission) for the game's real HTTP client, and records what it was sent.
/// </summary>
internal sealed class LoopbackLeaderboardServer : IDisposable
{
    public const string PlayerId = "player-loopback";

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// A concurrent queue, because several connection tasks add to it while the test reads.
    /// </summary>
    private readonly ConcurrentQueue<(string Method, string Path, string Body)> _requests = new();
    /// <summary>
    /// Guards _best, which connection tasks may update at the same time.
    /// </summary>
    private readonly Lock _gate = new();
    /// <summary>
    /// Null until a first score arrives, so a negative first score still counts as the best.
    /// </summary>
    private int? _best;

    public LoopbackLeaderboardServer(int port)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        // Listening begins before the constructor returns, so a client can connect straight away.
        // A port already in use throws here.
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>A loopback port nothing listens on now (bound once by the system, then released).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose. The real number is known only after Start, so it is read
        // from the endpoint then.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Returns a copy, so a list already taken does not change when more requests arrive.
    /// </summary>
    public IReadOnlyList<(string Method, string Path, string Body)> Requests => _requests.ToList();

    /// <summary>The "Score" values submitted, in arrival order.</summary>
    public IReadOnlyList<int> ScoresReceived =>
        Requests.Where(r => r.Path == "/v1/players/me/statistics")
            .SelectMany(r => JsonDocument.Parse(r.Body).RootElement.EnumerateArray().Select(s => s.GetProperty("value").GetInt32()))
            .ToList();

    public void Dispose()
    {
        // Cancelling makes the pending accept throw, and AcceptAsync takes that as its signal to
        // return.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient connection;
            try
            {
                connection = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            // Not awaited, since a client that keeps its connection open would otherwise block the
            // next one.
            _ = Task.Run(() => ServeAsync(connection));
        }
    }

    private async Task ServeAsync(TcpClient connection)
    {
        using (connection)
        {
            try
            {
                var stream = connection.GetStream();
                while (await ReadRequestAsync(stream) is { } request)
                {
                    // Recorded before the answer is written, so a client that has its answer can
                    // rely on the request being listed.
                    _requests.Enqueue(request);
                    var (status, json) = Answer(request.Method, request.Path, request.Body);
                    var body = Encoding.UTF8.GetBytes(json);
                    // The length counts UTF-8 bytes, not characters. The connection stays open
                    // afterwards, so the client finds the end of the body only by this number.
                    var head = $"HTTP/1.1 {status}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                    await stream.WriteAsync(body, _stop.Token);
                    await stream.FlushAsync(_stop.Token);
                }
            }
            catch (Exception)
            {
                // The client hung up or the server stopped.
            }
        }
    }

    private (string Status, string Json) Answer(string method, string path, string body)
    {
        if (method == "POST" && path == "/v1/login/custom-id")
            return ("200 OK", $$$"""{"playerId":"{{{PlayerId}}}","sessionTicket":"loopback-ticket","newlyCreated":false,"profile":{"displayName":"Loop"}}""");
        if (method == "POST" && path == "/v1/players/me/statistics")
        {
            int best;
            lock (_gate)
            {
                foreach (var s in JsonDocument.Parse(body).RootElement.EnumerateArray())
                {
                    int value = s.GetProperty("value").GetInt32();
                    // Keeps the highest value: 50 followed by 30 still answers 50, and a later 70
                    // answers 70.
                    if (_best is not int known || value > known) _best = value;
                }

                best = _best ?? 0;
            }

            return ("200 OK", $$$"""{"statistics":[{"name":"Score","value":{{{best}}}}]}""");
        }

        return ("404 Not Found", """{"title":"Not found","status":404}""");
    }

    private async Task<(string Method, string Path, string Body)?> ReadRequestAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reads one byte at a time to stop exactly at the blank line; a larger read could swallow
        // the start of the body.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // Zero bytes mean the client closed the connection; the null ends the loop in
            // ServeAsync.
            if (await stream.ReadAsync(one, _stop.Token) == 0) return null;
            head.Append((char)one[0]);
        }

        var lines = head.ToString().Split("\r\n");
        var requestLine = lines[0].Split(' ');
        // Without a Content-Length header this gives 0, and the body becomes an empty string.
        int length = lines.Skip(1)
            .Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            .Select(l => int.Parse(l["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture))
            .FirstOrDefault();
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, _stop.Token);
        return (requestLine[0], requestLine[1], Encoding.UTF8.GetString(body));
    }
}
