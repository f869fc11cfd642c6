/*
 * Posts a recorded run to the server, which replays it and either ranks it or names the reason for
 * refusing it. Each test case gets its own server from InitializeAsync, logs in for a ticket
 * through LoginAsync and uploads bytes through PostRunAsync. One test sends the recording
 * unchanged and follows it to the board and back out as a download; the other sends altered
 * versions chosen by name from the Tampering table.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Server;

/// <summary>A run the game itself recorded, sent to the real server with its default verifier (the game's own replay).</summary>
public sealed class RealRunTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(options => options.VerifyWorkers = 2);

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task A_recorded_run_is_replayed_and_ranked_with_the_replays_score()
    {
        // The decoded form of the bytes posted below; the server's answer is compared with its
        // score, level and ticks.
        var recording = RecordedGameRun.Recording;
        var ticket = await LoginAsync();

        using var answer = await PostRunAsync(ticket, RecordedGameRun.Bytes);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var run = (await answer.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.RunResponse))!;
        // The cast gives both tuples the same element types, so they can be compared as one value.
        Assert.Equal((RunModes.Classic, recording.Score, recording.Level, recording.Ticks, true), (run.Mode, (long)run.Score, run.Level, run.Ticks, run.Ranked));
        using var board = new HttpRequestMessage(HttpMethod.Get, "v1/leaderboards/Classic");
        board.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        // The server is new, so this run must be the only entry, and the entry has to point back
        // to it by RunId.
        var entry = Assert.Single((await (await server.Http.SendAsync(board)).Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LeaderboardResponse))!.Entries);
        Assert.Equal((run.RunId, run.Score), (entry.RunId, entry.Value));
        // The stored run comes back byte for byte as uploaded, and the download needs no ticket.
        Assert.Equal(RecordedGameRun.Bytes, await server.Http.GetByteArrayAsync($"v1/runs/{run.RunId}"));
    }

    /// <summary>
    /// 400 means that the bytes cannot be read as a recording; 422 means that they can, but the run
    /// is not accepted. The first column must match an arm of the switch in the test below.
    /// </summary>
    public static TheoryData<string, int, string> Tampering => new()
    {
        { "one input changed", 422, nameof(RunRefusal.Diverged) },
        { "claimed score raised", 422, nameof(RunRefusal.Diverged) },
        { "content hash changed", 422, nameof(RunRefusal.OtherVersion) },
        { "truncated", 400, nameof(RunRefusal.Malformed) },
        { "garbage", 400, nameof(RunRefusal.Malformed) },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public async Task A_tampered_recording_of_the_game_is_refused_with_its_reason(string tampering, int status, string reason)
    {
        var bytes = RecordedGameRun.Bytes;
        // A raised score leaves the inputs alone, so the replay ends 1000 below the claim. XOR
        // with 1 flips the lowest bit, so the hash surely differs (6 becomes 7, 7 becomes 6).
        // Truncation keeps the first nine tenths, and a name without an arm throws.
        var body = tampering switch
        {
            "one input changed" => RecordedGameRun.Changed(rec =>
            {
                // The pointer's place moved by a quarter of the screen at one change in the middle of the run.
                var target = rec.Frames.FindIndex(f => f.Tick > rec.Ticks / 2 && f.Feed.Held);
                // FindIndex gives -1 when the pointer is not held at any change in the second
                // half; the last change is used then.
                if (target < 0)
                    target = rec.Frames.Count - 1;
                // The nested with-expressions copy the frame and its feed with only the position
                // changed. The claimed score stays, so the replay no longer matches it.
                rec.Frames[target] = rec.Frames[target] with { Feed = rec.Frames[target].Feed with { Position = rec.Frames[target].Feed.Position + new Starwake.Engine.Vec2(270f, 0f) } };
            }),
            "claimed score raised" => RecordedGameRun.Changed(rec => rec.Score += 1000),
            "content hash changed" => RecordedGameRun.WithContentHash(RecordedGameRun.Recording.ContentHash ^ 1),
            "truncated" => bytes[..(bytes.Length * 9 / 10)],
            "garbage" => RandomNumberGenerator.GetBytes(3000),
            _ => throw new ArgumentOutOfRangeException(nameof(tampering)),
        };
        var ticket = await LoginAsync();

        using var answer = await PostRunAsync(ticket, body);

        Assert.Equal(status, (int)answer.StatusCode);
        Assert.Equal(reason, (await answer.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LeaderboardProblem))!.Reason);
    }

    /// <summary>
    /// A new random device for each call, with the account created on the spot.
    /// </summary>
    private async Task<string> LoginAsync()
    {
        using var login = await server.Http.PostAsJsonAsync("v1/login/custom-id",
            new LoginRequest { CustomId = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), CreateAccount = true });
        return (await login.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LoginResponse))!.SessionTicket;
    }

    /// <summary>
    /// The recording travels as raw bytes, not JSON. The response is returned unchecked because the
    /// tampering cases expect a refusal.
    /// </summary>
    private Task<HttpResponseMessage> PostRunAsync(string ticket, byte[] recording)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "v1/players/me/runs") { Content = new ByteArrayContent(recording) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return server.Http.SendAsync(request);
    }
}
