/*
 * Checks when the manager tries again after a failure, how long it waits, and what happens to a
 * score that could not be delivered. Waits go to the rig's FakeRetryDelay, so they stay open until
 * RetryNow releases them and settles the answers that follow; its return value says whether
 * anything was waiting. A test therefore sets a failure on the client, lets the manager run into
 * it, clears it if the next try is to succeed, and only then calls RetryNow. Scores are followed
 * in three places: the manager's PendingScore, the PendingScoreFile on disk, and the scores the
 * client or server received.
 */
using System.Net;
using System.Net.Sockets;
using Starwake.Engine;
using Starwake.Engine.Storage;
using Starwake.Game.Services.Leaderboard;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Stores;

namespace Starwake.Game.Tests.Services.Leaderboard;

/// <summary>Reconnecting to the leaderboard and the score kept until a service acknowledges it.</summary>
[Collection("GameSingletons")]
public sealed class LeaderboardRetryTests
{
    /// <summary>
    /// A login that fails with one of these kinds asks for a wait and then another try.
    /// </summary>
    public static TheoryData<LeaderboardErrorKind> PassingFailures =>
        [LeaderboardErrorKind.Network, LeaderboardErrorKind.ServiceError, LeaderboardErrorKind.RateLimited];

    /// <summary>
    /// These kinds end the attempts when the login itself meets them. Unauthorized on a later
    /// request is different: there it means an ended session and leads to a new login.
    /// </summary>
    public static TheoryData<LeaderboardErrorKind> Refusals =>
        [LeaderboardErrorKind.Unauthorized, LeaderboardErrorKind.InvalidRequest, LeaderboardErrorKind.NotFound];

    [Theory]
    [MemberData(nameof(PassingFailures))]
    public void A_login_that_fails_for_a_passing_reason_is_tried_again_with_growing_waits_until_it_succeeds(LeaderboardErrorKind kind)
    {
        var client = new FakeLeaderboardClient { LoginFailure = FakeLeaderboardClient.Error(kind, "down") };
        using var rig = new LeaderboardRig(client).Start();

        for (int attempt = 1; attempt <= 6; attempt++)
        {
            // The count rises by one per round: Start made the first login and each RetryNow makes
            // the next, so after six rounds seven have failed and the wait after the seventh is
            // still open.
            Assert.Equal(attempt, client.Calls.Count(c => c.Method == "login"));
            Assert.Equal(1, rig.Retries.Waiting);
            Assert.Equal("", rig.Manager.loggedInPlayerId);
            Assert.True(rig.RetryNow());
        }

        // Cleared before the release, so the eighth login is the one that succeeds.
        client.LoginFailure = null;
        Assert.True(rig.RetryNow());

        Assert.Equal(8, client.Calls.Count(c => c.Method == "login"));
        Assert.Equal(FakeLeaderboardClient.MyId, rig.Manager.loggedInPlayerId);
        Assert.Equal(1, rig.Log.Count(LeaderboardManager.LoginLine));
        Assert.Equal(7, rig.Log.Count(LeaderboardManager.ErrorLine)); // each failed attempt reports itself
        Assert.Equal(0, rig.Retries.Waiting);
        Assert.False(rig.Manager.RetryScheduled);

        // Each wait is drawn from the upper half of a step that doubles from one second up to a minute.
        var asked = rig.Retries.Asked;
        Assert.Equal(7, asked.Count);
        for (int i = 0; i < asked.Count; i++)
        {
            // With i = 0, 1, 5 and 6 the step is 1, 2, 32 and 60 seconds, the last capped down
            // from 64, so the seventh wait must lie between 30 and 60. The draw is random, hence a
            // range and not a value.
            var step = TimeSpan.FromSeconds(Math.Min(Math.Pow(2, i), 60));
            Assert.InRange(asked[i], step / 2, step);
        }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_login_is_final_until_the_next_start(LeaderboardErrorKind kind)
    {
        var client = new FakeLeaderboardClient { LoginFailure = FakeLeaderboardClient.Error(kind, "no") };
        using var rig = new LeaderboardRig(client).Start();
        rig.Host.StepFrames(120);

        Assert.Empty(rig.Retries.Asked);
        Assert.False(rig.RetryNow());
        Assert.Single(client.Calls, c => c.Method == "login");
    }

    /// <summary>
    /// A wait of 45 seconds is taken as asked, while a day (86400) is cut to ten minutes (600).
    /// Either one replaces the usual first step of at most one second, and has no random part.
    /// </summary>
    [Theory]
    [InlineData(45, 45)]
    [InlineData(86400, 600)]
    public void A_busy_service_is_not_asked_again_before_its_Retry_After(int askedSeconds, int waitedSeconds)
    {
        var client = new FakeLeaderboardClient
        {
            LoginFailure = new LeaderboardError { Kind = LeaderboardErrorKind.RateLimited, Message = "slow down", RetryAfter = TimeSpan.FromSeconds(askedSeconds) },
        };
        using var rig = new LeaderboardRig(client).Start();

        Assert.Equal(TimeSpan.FromSeconds(waitedSeconds), Assert.Single(rig.Retries.Asked));
    }

    [Fact]
    public void A_server_down_at_start_is_reached_once_it_is_up_and_the_score_made_meanwhile_is_sent()
    {
        using var folder = new TempFolder();
        var kept = PendingScoreFile.InFolder(folder.Path);
        // Chosen before anything listens there: the client needs the address now, and the server
        // takes the same port later.
        int port = LoopbackLeaderboardServer.FreePort();
        using var rig = new LeaderboardRig(new HttpLeaderboardClient(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromSeconds(5)), pendingScore: kept).Start();
        Assert.StartsWith(nameof(LeaderboardErrorKind.Network), rig.Log.Lines[1]);
        Assert.Equal(1, rig.Retries.Waiting);

        // A run ends while the server is down: the score is refused unsent and kept on disk.
        rig.Manager.SendLeaderboard(700);
        rig.Settle();
        Assert.Equal(700, kept.Load());
        Assert.True(rig.RetryNow()); // still down
        Assert.Equal("", rig.Manager.loggedInPlayerId);
        // The failed try has asked for a new wait, without which the retries would stop here.
        Assert.Equal(1, rig.Retries.Waiting);

        using var server = new LoopbackLeaderboardServer(port);
        // One release is enough for both: the login succeeds, the kept 700 goes out after it, and
        // Settle runs on until that answer is handled too.
        Assert.True(rig.RetryNow());

        Assert.Equal(LoopbackLeaderboardServer.PlayerId, rig.Manager.loggedInPlayerId);
        Assert.Equal(1, rig.Log.Count(LeaderboardManager.LoginLine));
        Assert.Equal([700], server.ScoresReceived);
        Assert.Equal(1, rig.Log.Count(LeaderboardManager.ScoreSentLine));
        Assert.Null(kept.Load());
        Assert.False(File.Exists(kept.FilePath));
        Assert.Equal(0, rig.Retries.Waiting);

        // Nothing is sent twice; later scores go out as they come, and one below the board's is not kept.
        rig.Host.StepFrames(30);
        rig.Manager.SendLeaderboard(650);
        rig.Settle();
        // 650 is below the 700 on the board but is still sent; it is acknowledged, so nothing is
        // kept.
        Assert.Equal([700, 650], server.ScoresReceived);
        Assert.Null(kept.Load());
    }

    [Fact]
    public void A_kept_score_survives_a_restart_and_is_sent_once()
    {
        using var folder = new TempFolder();
        using (var first = new LeaderboardRig(
                   new FakeLeaderboardClient { LoginFailure = FakeLeaderboardClient.Error(LeaderboardErrorKind.Network, "down") },
                   pendingScore: PendingScoreFile.InFolder(folder.Path)).Start())
        {
            first.Manager.SendLeaderboard(640);
            first.Settle();
            // The player quits before the service comes back.
            first.Manager.Entity.Destroy();
            first.Host.Step();
        }

        // Read through a new PendingScoreFile, so the value must come from the disk and not from
        // the first rig.
        Assert.Equal(640, PendingScoreFile.InFolder(folder.Path).Load());

        // The next start reaches the board (here the built-in one) and sends the kept score.
        using (var second = new LeaderboardRig(new EmbeddedLeaderboardClient(folder.Path), pendingScore: PendingScoreFile.InFolder(folder.Path)).Start())
        {
            // Start alone did this: it settles the login and the kept score sent after it.
            Assert.Equal(1, second.Log.Count(LeaderboardManager.ScoreSentLine));
            Assert.False(File.Exists(PendingScoreFile.InFolder(folder.Path).FilePath));
            second.Manager.GetLeadboard();
            second.Settle();
            Assert.Single(second.Rows);
            Assert.Equal("640", second.RowCells(0)[2]);
        }

        // A third start finds no file, so its one call is the login and no score is sent again.
        var third = new FakeLeaderboardClient();
        using (new LeaderboardRig(third, pendingScore: PendingScoreFile.InFolder(folder.Path)).Start())
        {
            Assert.Empty(third.ScoresSent);
            Assert.Single(third.Calls);
        }
    }

    /// <summary>
    /// In the first row 500 is kept, 300 does not lower it and 800 replaces it. The last row shows
    /// that 0 is a real score, distinct from null, which means that none is kept.
    /// </summary>
    [Theory]
    [InlineData(new[] { 500, 300, 800 }, new[] { 500, 500, 800 })]
    [InlineData(new[] { 800, 500, 800, 200 }, new[] { 800, 800, 800, 800 })]
    [InlineData(new[] { 0, 1 }, new[] { 0, 1 })]
    public void A_better_score_replaces_a_worse_kept_one_and_never_the_other_way(int[] scores, int[] keptAfterEach)
    {
        using var folder = new TempFolder();
        var kept = PendingScoreFile.InFolder(folder.Path);
        var client = new FakeLeaderboardClient { LoginFailure = FakeLeaderboardClient.Error(LeaderboardErrorKind.Network, "down") };
        using var rig = new LeaderboardRig(client, pendingScore: kept).Start();

        for (int i = 0; i < scores.Length; i++)
        {
            rig.Manager.SendLeaderboard(scores[i]);
            rig.Settle();
            Assert.Equal(keptAfterEach[i], kept.Load());
            Assert.Equal(keptAfterEach[i], rig.Manager.PendingScore);
        }

        client.LoginFailure = null;
        // Marks off whatever the fake recorded while logged out, so that only sends after the new
        // login are compared.
        int sentBefore = client.ScoresSent.Count;
        Assert.True(rig.RetryNow());

        Assert.Equal([keptAfterEach[^1]], client.ScoresSent.Skip(sentBefore));
        Assert.Null(kept.Load());
        Assert.Null(rig.Manager.PendingScore);
    }

    [Fact]
    public void A_score_that_fails_for_a_passing_reason_while_logged_in_is_sent_again_after_a_wait()
    {
        using var folder = new TempFolder();
        var kept = PendingScoreFile.InFolder(folder.Path);
        var client = new FakeLeaderboardClient();
        using var rig = new LeaderboardRig(client, pendingScore: kept).Start();

        client.StatisticsFailure = FakeLeaderboardClient.Error(LeaderboardErrorKind.ServiceError, "store down");
        rig.Manager.SendLeaderboard(900);
        rig.Settle();
        Assert.Equal(900, kept.Load());
        Assert.Equal(1, rig.Retries.Waiting);
        Assert.True(rig.RetryNow());
        Assert.Equal([900, 900], client.ScoresSent);
        Assert.Equal(1, rig.Retries.Waiting);

        client.StatisticsFailure = null;
        Assert.True(rig.RetryNow());

        Assert.Equal([900, 900, 900], client.ScoresSent);
        Assert.Equal(900, client.BestScore);
        Assert.Null(kept.Load());
        Assert.Equal(0, rig.Retries.Waiting);
        // The session outlives a passing failure: the score is repeated without a new login.
        Assert.Single(client.Calls, c => c.Method == "login");
    }

    [Fact]
    public void An_ended_session_logs_in_again_and_then_sends_the_kept_score()
    {
        var client = new FakeLeaderboardClient();
        using var rig = new LeaderboardRig(client).Start();

        client.StatisticsFailure = FakeLeaderboardClient.Error(LeaderboardErrorKind.Unauthorized, "ticket expired");
        rig.Manager.SendLeaderboard(420);
        rig.Settle();
        Assert.Equal(420, rig.Manager.PendingScore);
        client.StatisticsFailure = null;
        // One release covers two steps, since a score refused as Unauthorized needs a new login
        // before it can be sent again; 420 thus appears twice in the scores sent.
        Assert.True(rig.RetryNow());

        Assert.Equal(2, client.Calls.Count(c => c.Method == "login"));
        Assert.Equal([420, 420], client.ScoresSent);
        Assert.Null(rig.Manager.PendingScore);
        Assert.Equal(0, rig.Retries.Waiting);
    }

    [Fact]
    public void A_listing_refused_for_an_ended_session_logs_in_again_after_a_wait()
    {
        var client = new FakeLeaderboardClient { Top = FakeLeaderboardClient.Entries(2) };
        using var rig = new LeaderboardRig(client).Start();

        client.ListingFailure = FakeLeaderboardClient.Error(LeaderboardErrorKind.Unauthorized, "ticket expired");
        rig.Manager.GetLeadboard();
        rig.Settle();
        Assert.Empty(rig.Rows);
        Assert.Equal(1, rig.Retries.Waiting);
        client.ListingFailure = null;
        // The wait leads to a new login; the test then asks for the listing again itself to see
        // the rows.
        Assert.True(rig.RetryNow());

        Assert.Equal(2, client.Calls.Count(c => c.Method == "login"));
        Assert.Equal(0, rig.Retries.Waiting);
        rig.Manager.GetLeadboard();
        rig.Settle();
        Assert.Equal(2, rig.Rows.Count);
    }

    [Fact]
    public void A_kept_score_file_that_cannot_be_read_is_reported_and_the_next_score_replaces_it()
    {
        using var folder = new TempFolder();
        var kept = PendingScoreFile.InFolder(folder.Path);
        // JSON cut off after its first property, written before the rig is built so that the
        // manager finds it at start.
        File.WriteAllText(kept.FilePath, "{\"statistic\":\"Score\",");
        var client = new FakeLeaderboardClient { LoginFailure = FakeLeaderboardClient.Error(LeaderboardErrorKind.Network, "down") };
        using var rig = new LeaderboardRig(client, pendingScore: kept).Start();

        Assert.Equal(1, rig.Log.Count(LeaderboardManager.PendingScoreUnreadableLine));
        Assert.Null(rig.Manager.PendingScore);
        rig.Manager.SendLeaderboard(50);
        rig.Settle();
        // The unreadable file counts as no kept score, so even 50 replaces it.
        Assert.Equal(50, kept.Load());
    }

    [Fact]
    public void The_frames_go_on_while_a_login_waits_for_a_server_that_never_answers()
    {
        // Accepts connections and says nothing: the login stays unanswered until the client's deadline.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        // The system completes connections for a started listener even though nothing here accepts
        // them, so the client connects and then waits for an answer.
        silent.Start();
        var url = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
        using var rig = new LeaderboardRig(new HttpLeaderboardClient(url, TimeSpan.FromMinutes(2)));

        // Steps the frames directly: Start would settle, and that throws after 20 seconds without
        // an answer.
        rig.Host.StepFrames(60);

        Assert.Equal(60, rig.World.Time.FrameCount);
        Assert.Equal(1, rig.Manager.PendingAnswers); // the login, still out
        Assert.Empty(rig.Log.Lines);
    }

    [Fact]
    public void Retries_never_draw_from_the_worlds_random_source()
    {
        var client = new FakeLeaderboardClient { LoginFailure = FakeLeaderboardClient.Error(LeaderboardErrorKind.Network, "down") };
        using var rig = new LeaderboardRig(client).Start();
        for (int i = 0; i < 5; i++) Assert.True(rig.RetryNow());
        Assert.True(rig.Retries.Asked.Distinct().Count() > 1);

        // Has the same seed as the rig's world, 3, so both sources give the same numbers unless
        // something drew from one of them; a single draw would shift the eight that are compared.
        var untouched = new World(new WorldOptions { Seed = 3, Prefs = PrefStore.InMemory() });
        Assert.Equal(Draws(untouched.Random), Draws(rig.World.Random));
    }

    private static uint[] Draws(RandomSource random) => Enumerable.Range(0, 8).Select(_ => random.NextUInt()).ToArray();
}
