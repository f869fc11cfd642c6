/*
 * Drives run submission through a real server over HTTP: a recording is posted, replayed by a
 * ToyVerifier, and then ranked, stored unranked or refused. Each test gets its own server from
 * InitializeAsync, with limits small enough to reach on purpose. The verifier and the log provider
 * are shared between the test and the server, so a test can hold replays at a gate, count them and
 * read what was logged. The helpers at the end log in, build authorized requests, post recordings
 * and read boards.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Server;

/// <summary>Recorded runs through the real server: re-played, then ranked with the replay's score or refused.</summary>
public sealed class RunSubmissionTests : IAsyncLifetime
{
    /// <summary>
    /// The server replays with this same instance, so Calls and MostAtOnce show what its pool did.
    /// xUnit creates a new test class object for each case, so the counts start afresh.
    /// </summary>
    private readonly ToyVerifier verifier = new();
    private readonly CapturingLoggerProvider logs = new();
    private TestServer server = null!;

    /// <summary>
    /// The tests below rely on these numbers: two workers and one queue place make a fourth run too
    /// many, 1001 inputs pass the tick limit, and 4097 bytes pass the size cap.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await TestServer.StartAsync(
            options =>
            {
                options.Verifier = verifier;
                options.VerifyWorkers = 2;
                options.VerifyQueueLength = 1;
                options.MaxRunTicks = 1000;
                options.MaxRunBytes = 4096;
            },
            builder => builder.Logging.AddProvider(logs));

    public async Task DisposeAsync()
    {
        // Opens the gate before the server is disposed. A test that fails while replays are held
        // would otherwise leave workers waiting during the shutdown.
        verifier.Gate?.Set();
        await server.DisposeAsync();
    }

    [Fact]
    public async Task A_verified_run_is_ranked_on_its_modes_board_with_the_replays_score()
    {
        var (pilot, pilotTicket) = await LoginAsync("Ace");
        var (_, rivalTicket) = await LoginAsync("Rival");

        // One input is one tick and the score is their sum: 5 + 0 + 7 + 3 + 200 = 215 over 5
        // ticks.
        var recording = ToyRecording.Make(RunModes.Classic, [5, 0, 7, 3, 200]);
        var answer = await PostRunAsync(pilotTicket, recording);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var run = (await answer.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.RunResponse))!;
        Assert.Equal(RunModes.Classic, run.Mode);
        Assert.Equal(215, run.Score);
        Assert.Equal(5, run.Ticks);
        Assert.True(run.Ranked);
        Assert.Equal(215, run.Best);

        // A lower run later is stored but leaves the best (and its run) on the board.
        var lower = await (await PostRunAsync(pilotTicket, ToyRecording.Make(RunModes.Classic, [1, 1]))).Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.RunResponse);
        Assert.Equal(215, lower!.Best);
        // The rival plays the other mode, so each board must list exactly one entry; a run placed
        // on the wrong board would break both Single checks below.
        Assert.Equal(HttpStatusCode.OK, (await PostRunAsync(rivalTicket, ToyRecording.Make(RunModes.Freestyle, [9]))).StatusCode);

        var classic = await GetBoardAsync(pilotTicket, RunModes.Classic);
        var entry = Assert.Single(classic.Entries);
        // The entry must still name the first run. The later run scored 1 + 1 = 2, so neither its
        // value nor its id may replace the 215.
        Assert.Equal((pilot, "Ace", 215, run.RunId), (entry.PlayerId, entry.DisplayName, entry.Value, entry.RunId));
        Assert.NotNull(entry.AchievedAt);
        Assert.Equal(9, Assert.Single((await GetBoardAsync(pilotTicket, RunModes.Freestyle)).Entries).Value);
        // The number board of old is untouched by runs, and its entries carry no run.
        Assert.Empty((await GetBoardAsync(pilotTicket, "Score")).Entries);

        // The ranked run's recording, byte for byte, to anyone.
        using var fetched = await server.Http.GetAsync($"v1/runs/{run.RunId}");
        Assert.Equal(HttpStatusCode.OK, fetched.StatusCode);
        Assert.Equal("application/octet-stream", fetched.Content.Headers.ContentType!.MediaType);
        // The request carries no ticket, and the bytes must equal the upload, so the recording can
        // be replayed by whoever fetches it.
        Assert.Equal(recording, await fetched.Content.ReadAsByteArrayAsync());
        Assert.Contains(logs.Lines, line => line.Contains($"run {run.RunId} verified", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_score_board_and_around_me_answer_as_before_next_to_the_run_boards()
    {
        var (_, ticket) = await LoginAsync("Ace");
        using var statistics = Request(HttpMethod.Post, "v1/players/me/statistics", ticket);
        statistics.Content = JsonContent.Create(new[] { new PlayerStatistic { Name = "Score", Value = 40 } });
        Assert.Equal(HttpStatusCode.OK, (await server.Http.SendAsync(statistics)).StatusCode);
        await PostRunAsync(ticket, ToyRecording.Make(RunModes.Freestyle, [4, 4]));

        using var score = await server.Http.SendAsync(Request(HttpMethod.Get, "v1/leaderboards/Score", ticket));
        // The raw text is searched because a deserialized entry would show null both for an absent
        // field and for one sent as null. Only the text proves that the fields are left out of a
        // number board.
        var text = await score.Content.ReadAsStringAsync();
        Assert.DoesNotContain("runId", text, StringComparison.Ordinal);
        Assert.DoesNotContain("achievedAt", text, StringComparison.Ordinal);
        using var around = await server.Http.SendAsync(Request(HttpMethod.Get, "v1/leaderboards/Freestyle/around-me?max=5", ticket));
        var row = Assert.Single((await around.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LeaderboardResponse))!.Entries);
        // The two inputs of the posted run add up to 4 + 4 = 8, and around-me must carry the run
        // id just as the full board does.
        Assert.Equal(8, row.Value);
        Assert.NotNull(row.RunId);

        // A client cannot post a number to a board of verified runs.
        using var claimed = Request(HttpMethod.Post, "v1/players/me/statistics", ticket);
        claimed.Content = JsonContent.Create(new[] { new PlayerStatistic { Name = RunModes.Freestyle, Value = 999_999 } });
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.SendAsync(claimed)).StatusCode);
    }

    /// <summary>
    /// Each row holds the key of the switch in the test below, the HTTP status and the refusal
    /// reason. 422 goes with recordings that can be read but fail the check, and 400 with bodies
    /// that are not accepted as a recording of a ranked mode.
    /// </summary>
    public static TheoryData<string, int, string> Tampering => new()
    {
        { "one input changed", 422, nameof(RunRefusal.Diverged) },
        { "claimed score raised", 422, nameof(RunRefusal.Diverged) },
        { "content hash changed", 422, nameof(RunRefusal.OtherVersion) },
        { "longer than the tick limit", 422, nameof(RunRefusal.TooLong) },
        { "truncated", 400, nameof(RunRefusal.Malformed) },
        { "garbage", 400, nameof(RunRefusal.Malformed) },
        { "empty", 400, nameof(RunRefusal.Malformed) },
        { "not a mode with a board", 400, nameof(RunRefusal.Malformed) },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public async Task A_tampered_recording_is_refused_with_its_reason_and_nothing_is_ranked(string tampering, int status, string reason)
    {
        var (_, ticket) = await LoginAsync("Cheat");
        var honest = ToyRecording.Make(RunModes.Classic, [10, 20, 30, 40]);
        // The poked file is resealed and expected to be Diverged, not Malformed: the changed input
        // has to be caught by the replay and not as a damaged file. The raised claim says
        // 1,000,000 where the inputs add up to 100. The long recording has 1001 ticks against a
        // limit of 1000, and the truncated one lacks its last three bytes.
        var body = tampering switch
        {
            "one input changed" => ToyRecording.Reseal(Poke(honest, ToyRecording.FirstInputOffset(RunModes.Classic) + 2, 90)),
            "claimed score raised" => ToyRecording.Make(RunModes.Classic, [10, 20, 30, 40], claimedScore: 1_000_000),
            "content hash changed" => ToyRecording.Make(RunModes.Classic, [10, 20, 30, 40], contentHash: "content-0000"),
            "longer than the tick limit" => ToyRecording.Make(RunModes.Classic, Enumerable.Repeat(1, 1001).ToArray()),
            "truncated" => honest[..^3],
            "garbage" => RandomNumberGenerator.GetBytes(700),
            "empty" => [],
            "not a mode with a board" => ToyRecording.Make("Tutorial", [10]),
            _ => throw new ArgumentOutOfRangeException(nameof(tampering)),
        };

        using var answer = await PostRunAsync(ticket, body);

        Assert.Equal(status, (int)answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType!.MediaType);
        var problem = (await answer.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LeaderboardProblem))!;
        Assert.Equal(reason, problem.Reason);
        // The account has posted nothing else, so an entry here could only come from the refused
        // recording.
        Assert.Empty((await GetBoardAsync(ticket, RunModes.Classic)).Entries);
        // Logged with the reason, never with the ticket.
        Assert.Contains(logs.Lines, line => line.Contains("run refused", StringComparison.Ordinal) && line.Contains(reason, StringComparison.Ordinal));
        // The ticket is a credential: whoever reads it in a log could act as the player.
        Assert.DoesNotContain(logs.Lines, line => line.Contains(ticket, StringComparison.Ordinal));
        // The honest file still goes through.
        Assert.Equal(HttpStatusCode.OK, (await PostRunAsync(ticket, honest)).StatusCode);
    }

    [Fact]
    public async Task A_practice_run_is_stored_but_never_ranked_nor_served()
    {
        var (_, ticket) = await LoginAsync("Learner");

        // The run is replayed and scored like a ranked one (50 + 50 = 100), but Best stays null
        // because no board takes part.
        using var answer = await PostRunAsync(ticket, ToyRecording.Make(RunModes.Freestyle, [50, 50], ranked: false));

        var run = (await answer.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.RunResponse))!;
        Assert.False(run.Ranked);
        Assert.Null(run.Best);
        Assert.Equal(100, run.Score);
        Assert.Empty((await GetBoardAsync(ticket, RunModes.Freestyle)).Entries);
        // Even the correct id answers 404, so a practice run looks the same from outside as one
        // that does not exist.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync($"v1/runs/{run.RunId}")).StatusCode);
    }

    /// <summary>
    /// The ids differ in shape: 32 lower-case hex digits, free text, and the same digits in upper
    /// case. They must share one answer, so a badly formed id is neither a 400 nor a server error.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("not-a-run")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    public async Task An_unknown_run_is_not_found(string runId)
    {
        using var answer = await server.Http.GetAsync($"v1/runs/{runId}");
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }

    [Fact]
    public async Task When_the_queue_is_full_a_run_is_answered_503_with_retry_after_and_later_taken()
    {
        var (_, ticket) = await LoginAsync("Busy");
        // The gate is closed before the first post, so each replay that starts stays in its
        // worker. Without a gate, as in the other tests, replays run straight through.
        verifier.Gate = new ManualResetEventSlim(false);
        var recording = ToyRecording.Make(RunModes.Classic, [1, 2, 3]);

        // Two workers play, one run waits: the pool holds three.
        var held = new List<Task<HttpResponseMessage>> { PostRunAsync(ticket, recording), PostRunAsync(ticket, recording) };
        // Both workers must have taken their run before the third is posted. If one of the first
        // two still sat in the single queue place, the third could be refused instead of waiting.
        await verifier.WaitStartedAsync(2);
        held.Add(PostRunAsync(ticket, recording));
        // Pending counts the runs being played as well as those waiting, 2 + 1 = 3. Only at that
        // point is the next post certain to find the pool full.
        await WaitUntilAsync(() => ((Starwake.Leaderboard.Stores.LeaderboardService)server.Services.GetService(typeof(Starwake.Leaderboard.Stores.LeaderboardService))!).Runs!.Pending == 3);

        using var refused = await PostRunAsync(ticket, recording);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero, "a 503 says when to come back");
        // Still two: the third run waits without being played, and the refused one never reached
        // the verifier.
        Assert.Equal(2, verifier.Calls);

        // The held posts can only finish once the gate opens. All three must succeed, which shows
        // that the refusal cost the accepted runs nothing, and posting the same recording again
        // afterwards works because places are free.
        verifier.Gate.Set();
        foreach (var answer in await Task.WhenAll(held))
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await PostRunAsync(ticket, recording)).StatusCode);
        // Four runs have been played by now, yet never more than the two that VerifyWorkers allows
        // at the same time.
        Assert.Equal(2, verifier.MostAtOnce);
    }

    [Fact]
    public async Task A_recording_over_the_cap_is_413_with_or_without_a_length()
    {
        var (_, ticket) = await LoginAsync("Big");
        // One byte over the cap of 4096 set in InitializeAsync.
        var large = new byte[4097];

        // A byte array has a known length, so this request declares its size up front in
        // Content-Length.
        using var declared = await PostRunAsync(ticket, large);
        using var chunked = Request(HttpMethod.Post, "v1/players/me/runs", ticket);
        chunked.Content = new StreamContent(new MemoryStream(large));
        chunked.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        // Chunked transfer sends no Content-Length, so the server can notice the excess only while
        // reading the body. The answer must be the same 413.
        chunked.Headers.TransferEncodingChunked = true;
        using var streamed = await server.Http.SendAsync(chunked);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, declared.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, streamed.StatusCode);
        // Neither body got as far as a replay; an oversized upload must not cost worker time.
        Assert.Equal(0, verifier.Calls);
        // At the cap exactly it is read (and refused for what it is, not for its size).
        Assert.Equal(HttpStatusCode.BadRequest, (await PostRunAsync(ticket, new byte[4096])).StatusCode);
    }

    [Fact]
    public async Task A_run_needs_a_ticket_and_a_recording_body()
    {
        var (_, ticket) = await LoginAsync("Plain");
        var recording = ToyRecording.Make(RunModes.Classic, [1]);

        // The body and content type are right and only the ticket is missing, so the 401 can have
        // no other cause.
        using var anonymous = new HttpRequestMessage(HttpMethod.Post, "v1/players/me/runs") { Content = new ByteArrayContent(recording) };
        anonymous.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        // The reverse case: a valid ticket and valid recording bytes, but labelled as JSON. The
        // label alone must lead to the 415.
        using var json = Request(HttpMethod.Post, "v1/players/me/runs", ticket);
        json.Content = new ByteArrayContent(recording);
        json.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");

        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Http.SendAsync(anonymous)).StatusCode);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await server.Http.SendAsync(json)).StatusCode);
        Assert.Equal(0, verifier.Calls);
    }

    /// <summary>
    /// Works on a copy because the caller posts the untouched recording again at the end of its
    /// test.
    /// </summary>
    private static byte[] Poke(byte[] data, int offset, byte value)
    {
        var copy = data.ToArray();
        copy[offset] = value;
        return copy;
    }

    /// <summary>
    /// Polls for about 30 s at most (3000 × 10 ms). The condition is evaluated once more after the
    /// loop, so running out of time fails the test instead of letting it go on.
    /// </summary>
    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        for (var i = 0; i < 3000 && !condition(); i++)
            await Task.Delay(10);
        Assert.True(condition());
    }

    /// <summary>
    /// Each call creates a new account from a random id, so players never collide, and then sets
    /// the display name with the ticket just received. The rename is asserted here because board
    /// entries are compared by that name.
    /// </summary>
    private async Task<(string Player, string Ticket)> LoginAsync(string name)
    {
        using var login = await server.Http.PostAsJsonAsync("v1/login/custom-id",
            new LoginRequest { CustomId = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), CreateAccount = true });
        var response = (await login.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LoginResponse))!;
        using var rename = Request(HttpMethod.Put, "v1/players/me/display-name", response.SessionTicket);
        rename.Content = JsonContent.Create(new DisplayNameRequest { DisplayName = name });
        Assert.Equal(HttpStatusCode.OK, (await server.Http.SendAsync(rename)).StatusCode);
        return (response.PlayerId, response.SessionTicket);
    }

    private static HttpRequestMessage Request(HttpMethod method, string path, string ticket)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return request;
    }

    /// <summary>
    /// The request is not disposed here: the method returns the task without awaiting it, so a
    /// using would dispose the request while it is still being sent. Returning the pending task
    /// also lets a test have several posts open at once.
    /// </summary>
    private Task<HttpResponseMessage> PostRunAsync(string ticket, byte[] recording)
    {
        var request = Request(HttpMethod.Post, "v1/players/me/runs", ticket);
        request.Content = new ByteArrayContent(recording);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return server.Http.SendAsync(request);
    }

    /// <summary>
    /// The status is checked before the body is read, so an error answer cannot pass for an empty
    /// board in the tests that expect no entries.
    /// </summary>
    private async Task<LeaderboardResponse> GetBoardAsync(string ticket, string board)
    {
        using var answer = await server.Http.SendAsync(Request(HttpMethod.Get, $"v1/leaderboards/{board}?max=100", ticket));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (await answer.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LeaderboardResponse))!;
    }
}
