/*
 * Drives the HTTP client against a scripted peer that sends raw bytes, to test the deadline and
 * the size cap. Each script writes an answer that stalls, never ends or just fits, and the test
 * then checks the error kind and, for most scripts, that the client closed the connection. Waits
 * on the client are bounded by Guard, so a hang shows up as a failed assertion or a timeout. Each
 * limit is tested with the other set well out of reach, so it is clear which one ended the
 * request.
 */
using System.Security.Cryptography;
using System.Text;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Client;

/// <summary>The HTTP client against servers that answer and then misbehave: it must neither hang nor swallow.</summary>
public sealed class HttpClientLimitsTests
{
    /// <summary>
    /// Plain ASCII, so its Length of 65 is also its size in bytes; the Content-Length headers and
    /// the cap test depend on that.
    /// </summary>
    private const string LoginJson = """{"playerId":"p-1","sessionTicket":"ticket-1","newlyCreated":true}""";

    // How long the test waits for the client at most: far beyond the deadlines used, far below a hang.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Short enough to keep the tests quick, and far below Guard so that the two can't be confused.
    /// </summary>
    private static readonly TimeSpan ShortDeadline = TimeSpan.FromMilliseconds(300);

    public static TheoryData<string> Stalls() => ["headers only", "half the body", "a byte at a time"];

    [Theory]
    [MemberData(nameof(Stalls))]
    public async Task A_server_that_stalls_after_its_headers_fails_the_request_at_the_deadline(string stall)
    {
        await using var peer = new ScriptedPeer(async (p, stream, stop) =>
        {
            switch (stall)
            {
                case "headers only":
                    await p.SendAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {LoginJson.Length}\r\n\r\n", stop);
                    break;
                // Sends 32 of the 65 announced bytes, so the client is left waiting in the middle
                // of the body.
                case "half the body":
                    await p.SendAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {LoginJson.Length}\r\n\r\n{LoginJson[..(LoginJson.Length / 2)]}", stop);
                    break;
                default:
                    // Never idle for long, so only a deadline over the whole answer ends it.
                    await p.SendAsync(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 500000\r\n\r\n", stop);
                    // At 20 ms a byte the full body would take about 10,000 seconds, so the
                    // deadline comes long before the end.
                    for (var sent = 0; sent < 500000; sent++)
                    {
                        await p.SendAsync(stream, " ", stop);
                        await Task.Delay(20, stop);
                    }

                    break;
            }

            // Keeps the connection open after the script's last byte; closing it here would end
            // the answer early and hide the stall.
            await ScriptedPeer.WaitForHangUpAsync(stream, stop);
        });
        using var client = new HttpLeaderboardClient(peer.Url, ShortDeadline);

        var login = client.LoginWithCustomId(NewDeviceId(), true, true);
        // WhenAny returns whichever task finishes first, so a hanging login yields the delay task
        // and fails the next assertion.
        var finished = await Task.WhenAny(login, Task.Delay(Guard));

        Assert.Same(login, finished);
        var error = (await login).Error;
        Assert.NotNull(error);
        Assert.Equal(LeaderboardErrorKind.Network, error.Kind);
        // The 300 ms deadline is reported in seconds, as 0.3.
        Assert.Contains("did not answer within 0.3 s", error.Report, StringComparison.Ordinal);
        Assert.False(client.IsLoggedIn);
        // The client hung up: the peer's stream ends instead of waiting for ever.
        Assert.Same(peer.FirstConnectionEnded, await Task.WhenAny(peer.FirstConnectionEnded, Task.Delay(Guard)));
    }

    public static TheoryData<string> EndlessBodies() => ["chunked", "declared too long", "until closed"];

    [Theory]
    [MemberData(nameof(EndlessBodies))]
    public async Task An_endless_answer_fails_at_the_size_cap_and_is_not_read_further(string framing)
    {
        const int cap = 64 * 1024;
        await using var peer = new ScriptedPeer(async (p, stream, stop) =>
        {
            // Three ways to frame a body: chunks without a last one, a declared length of ten
            // billion bytes, which is more than 32 bits can hold, and no length at all, where only
            // closing ends the body.
            var head = framing switch
            {
                "chunked" => "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n",
                "declared too long" => "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 10000000000\r\n\r\n",
                _ => "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n",
            };
            await p.SendAsync(stream, head, stop);
            var block = Encoding.ASCII.GetBytes(new string(' ', 8192));
            // A chunk is its size in hex, a line break, the data and another line break. For 8192
            // bytes the size line reads "2000".
            var chunk = Encoding.ASCII.GetBytes($"{block.Length:x}\r\n").Concat(block).Concat("\r\n"u8.ToArray()).ToArray();
            // The loop has no exit of its own: it ends when SendAsync throws, because the client
            // hung up or the peer is being stopped.
            while (true)
                await p.SendAsync(stream, framing == "chunked" ? chunk : block, stop);
        });
        // A deadline far longer than reading the cap takes, so the cap is what ends the request.
        using var client = new HttpLeaderboardClient(peer.Url, TimeSpan.FromSeconds(15), maxResponseBytes: cap);

        var login = client.LoginWithCustomId(NewDeviceId(), true, true);
        var finished = await Task.WhenAny(login, Task.Delay(Guard));

        Assert.Same(login, finished);
        var error = (await login).Error;
        Assert.NotNull(error);
        Assert.Equal(LeaderboardErrorKind.ServiceError, error.Kind);
        Assert.Contains($"larger than {cap} bytes", error.Report, StringComparison.Ordinal);
        Assert.False(client.IsLoggedIn);

        // The client dropped the connection: the peer's writes fail once the socket buffers are full.
        Assert.Same(peer.FirstConnectionEnded, await Task.WhenAny(peer.FirstConnectionEnded, Task.Delay(Guard)));
        // An IOException means a write failed on the dropped connection; a stop by the test would
        // have ended the script in another way.
        Assert.IsAssignableFrom<IOException>(await peer.FirstConnectionEnded);
        // What was sent at all is the cap plus what the kernel's buffers held: nothing like an endless read.
        Assert.InRange(peer.BytesSent, 0, 64L * 1024 * 1024);
    }

    [Fact]
    public async Task Endless_response_headers_are_refused()
    {
        await using var peer = new ScriptedPeer(async (p, stream, stop) =>
        {
            // The header line is never finished, so the client can't get as far as the body and
            // its cap.
            await p.SendAsync(stream, "HTTP/1.1 200 OK\r\nX-Padding: ", stop);
            var block = Encoding.ASCII.GetBytes(new string('a', 8192));
            while (true)
                await p.SendAsync(stream, block, stop);
        });
        using var client = new HttpLeaderboardClient(peer.Url, TimeSpan.FromSeconds(15));

        var login = client.LoginWithCustomId(NewDeviceId(), true, true);

        Assert.Same(login, await Task.WhenAny(login, Task.Delay(Guard)));
        // The kind is Network here, unlike the ServiceError for an endless body, since no complete
        // response head was received.
        Assert.Equal(LeaderboardErrorKind.Network, (await login).Error!.Kind);
        Assert.Same(peer.FirstConnectionEnded, await Task.WhenAny(peer.FirstConnectionEnded, Task.Delay(Guard)));
        Assert.InRange(peer.BytesSent, 0, 64L * 1024 * 1024);
    }

    /// <summary>
    /// Offset 0 sets the cap to the body's 65 bytes and the login succeeds; offset -1 sets it to
    /// 64, one byte too few.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public async Task An_answer_exactly_at_the_cap_is_read_and_one_byte_more_is_refused(int capOffset, bool succeeds)
    {
        await using var peer = new ScriptedPeer(async (p, stream, stop) =>
        {
            await p.SendAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {LoginJson.Length}\r\n\r\n{LoginJson}", stop);
            // The connection stays open, so the client must recognise the end of the answer from
            // Content-Length alone.
            await Task.Delay(Timeout.Infinite, stop);
        });
        using var client = new HttpLeaderboardClient(peer.Url, TimeSpan.FromSeconds(15), maxResponseBytes: LoginJson.Length + capOffset);

        // WaitAsync throws a TimeoutException after Guard, which also fails the test.
        var login = await client.LoginWithCustomId(NewDeviceId(), true, true).WaitAsync(Guard);

        Assert.Equal(succeeds, login.IsSuccess);
        Assert.Equal(succeeds, client.IsLoggedIn);
        if (!succeeds)
            Assert.Equal(LeaderboardErrorKind.ServiceError, login.Error!.Kind);
    }

    [Fact]
    public async Task A_given_http_clients_timeout_becomes_the_deadline_over_the_whole_request()
    {
        await using var peer = new ScriptedPeer(async (p, stream, stop) =>
        {
            await p.SendAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {LoginJson.Length}\r\n\r\n", stop);
            await ScriptedPeer.WaitForHangUpAsync(stream, stop);
        });
        // The caller's own HttpClient is passed in, and its Timeout is the only limit set in this
        // test.
        using var http = new HttpClient { BaseAddress = peer.Url, Timeout = ShortDeadline };
        using var client = new HttpLeaderboardClient(http);

        var login = client.LoginWithCustomId(NewDeviceId(), true, true);

        // The timeout is taken over as the client's Deadline, which must also cover a body that
        // stalls after the headers.
        Assert.Equal(ShortDeadline, client.Deadline);
        Assert.Same(login, await Task.WhenAny(login, Task.Delay(Guard)));
        Assert.Equal(LeaderboardErrorKind.Network, (await login).Error!.Kind);
    }

    [Fact]
    public void The_limits_must_be_positive()
    {
        // The constructor itself throws, so no request is made to this address.
        Assert.Throws<ArgumentOutOfRangeException>(() => new HttpLeaderboardClient(new Uri("http://127.0.0.1:1/"), TimeSpan.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HttpLeaderboardClient(new Uri("http://127.0.0.1:1/"), maxResponseBytes: 0));
    }

    private static string NewDeviceId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
}
