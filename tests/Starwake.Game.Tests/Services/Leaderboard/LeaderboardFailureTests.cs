/*
 * Runs the leaderboard manager into failures and checks that they are reported in the log, or
 * dropped once the component is gone, while the caller carries on. Each test builds a
 * LeaderboardRig around a real or fake client; Start steps one frame and handles the login answer,
 * and later requests need Settle before their results can be read. Mark and LinesSince cut the log
 * at a chosen point, so a count covers just what came after it. A reported failure takes two
 * lines: the fixed ErrorLine, then the error kind with its message.
 */
using System.Net;
using System.Net.Sockets;
using Starwake.Game.Services.Leaderboard;
using Starwake.Game.Session;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Stores;

namespace Starwake.Game.Tests.Services.Leaderboard;

public sealed class LeaderboardFailureTests
{
    // A loopback port that nothing listens on: bound once by the system, then released.
    private static Uri ClosedLoopbackAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Read before Stop: a listener started on port 0 reports the port the system assigned only
        // while it is active.
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    [Fact]
    public void An_unreachable_server_gives_the_two_error_lines_and_the_game_carries_on()
    {
        using var rig = new LeaderboardRig(new HttpLeaderboardClient(ClosedLoopbackAddress(), TimeSpan.FromSeconds(5)));
        int mark = rig.Mark();
        rig.Start();

        // Network is a kind the manager retries, but the rig's FakeRetryDelay holds that wait, so
        // the log shows a single attempt: two lines.
        var lines = rig.LinesSince(mark);
        Assert.Equal(2, lines.Count);
        Assert.Equal(LeaderboardManager.ErrorLine, lines[0]);
        Assert.StartsWith(nameof(LeaderboardErrorKind.Network), lines[1]);
        Assert.Equal("", rig.Manager.loggedInPlayerId);
        Assert.False(rig.NameWindow.ActiveSelf);

        // Requests made while logged out are not sent, and their callers go on.
        mark = rig.Mark();
        rig.Manager.SendLeaderboard(900);
        rig.Manager.GetLeaderboardAroundPlayer();
        rig.Settle();
        rig.Host.StepFrames(30);

        // Two requests at two lines each make four, in the order they were made; the 30 extra
        // frames would bring out a line that came late.
        var later = rig.LinesSince(mark);
        Assert.Equal(4, later.Count);
        Assert.Equal(LeaderboardManager.ErrorLine, later[0]);
        Assert.StartsWith(nameof(LeaderboardErrorKind.NotLoggedIn), later[1]);
        Assert.Equal(LeaderboardManager.ErrorLine, later[2]);
        Assert.StartsWith(nameof(LeaderboardErrorKind.NotLoggedIn), later[3]);
        Assert.Empty(rig.Rows);
        Assert.False(rig.Client.IsLoggedIn);
    }

    [Fact]
    public void A_failed_login_is_not_retried()
    {
        var client = new FakeLeaderboardClient { LoginFailure = FakeLeaderboardClient.Error(LeaderboardErrorKind.Unauthorized, "no") };
        using var rig = new LeaderboardRig(client).Start();
        rig.Host.StepFrames(120);
        rig.Settle();

        Assert.Single(client.Calls, c => c.Method == "login");
        Assert.Equal([LeaderboardManager.ErrorLine, "Unauthorized: no"], rig.Log.Lines);
    }

    [Fact]
    public void A_score_sent_before_any_login_fails_through_the_error_handler_with_the_real_client()
    {
        using var folder = new TempFolder();
        // Too short for the service: the login is refused, so the score cannot be sent.
        using var rig = new LeaderboardRig(new EmbeddedLeaderboardClient(folder.Path), deviceId: "short-id").Start();
        Assert.Equal(2, rig.Log.Lines.Count);

        int mark = rig.Mark();
        rig.Manager.SendLeaderboard(120); // returns at once
        rig.Settle();

        var lines = rig.LinesSince(mark);
        Assert.Equal(2, lines.Count);
        Assert.Equal(LeaderboardManager.ErrorLine, lines[0]);
        Assert.StartsWith(nameof(LeaderboardErrorKind.NotLoggedIn), lines[1]);
        Assert.DoesNotContain(LeaderboardManager.ScoreSentLine, rig.Log.Lines);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_client_that_breaks_its_promise_still_never_interrupts_the_caller(bool throws, bool faults)
    {
        var client = new FakeLeaderboardClient();
        using var rig = new LeaderboardRig(client).Start();
        // Set only after Start, so the login succeeds and just the score and the listing meet the
        // broken client.
        client.ThrowOnCall = throws;
        client.FaultAnswers = faults;

        int mark = rig.Mark();
        rig.Manager.SendLeaderboard(10);
        rig.Manager.GetLeadboard();
        rig.Settle();

        var lines = rig.LinesSince(mark);
        Assert.Equal(4, lines.Count);
        Assert.Equal(LeaderboardManager.ErrorLine, lines[0]);
        Assert.StartsWith(nameof(LeaderboardErrorKind.ServiceError), lines[1]);
        // The panel opens although its listing failed; the four lines are two for the score and
        // two for the listing.
        Assert.True(rig.Panel.ActiveSelf);
    }

    [Fact]
    public void Every_handler_runs_on_the_thread_that_steps_the_world()
    {
        var client = new FakeLeaderboardClient
        {
            Top = FakeLeaderboardClient.Entries(2),
            Around = FakeLeaderboardClient.Entries(2, 5),
            NameFailure = null,
        };
        using var rig = new LeaderboardRig(client).Start();
        rig.Manager.NameInput!.Text = "Lyra";
        rig.Manager.SubmitName();
        rig.Manager.SendLeaderboard(77);
        rig.Manager.GetLeadboard();
        rig.Manager.GetLeaderboardAroundPlayer();
        rig.Settle();
        // Changed after Settle, so the two listings above succeed and just the next one fails.
        client.ListingFailure = FakeLeaderboardClient.Error(LeaderboardErrorKind.Network, "down");
        rig.Manager.GetLeadboard();
        rig.Settle();

        // Without this check an empty list of threads would let the next assertion pass while
        // proving nothing.
        Assert.NotEmpty(client.CompletionThreads);
        Assert.DoesNotContain(rig.MainThreadId, client.CompletionThreads);
        var written = rig.Threads.Lines;
        Assert.Equal(1 + 1 + 1 + 2 + 2 + 2, written.Count); // login, name, score, 2 + 2 rows, 2 error lines
        Assert.All(written, w => Assert.Equal(rig.MainThreadId, w.ThreadId));
    }

    [Fact]
    public void An_answer_that_arrives_after_the_component_is_gone_is_dropped()
    {
        var client = new FakeLeaderboardClient { Top = FakeLeaderboardClient.Entries(3) };
        using var rig = new LeaderboardRig(client).Start();
        // Held only after the login is done: Start settles, and a held login answer would make
        // that time out.
        client.HoldAnswers = true;
        rig.Manager.GetLeadboard();
        // Taken while the component is alive, because the rig reaches it through the manager.
        var rowsParent = rig.RowsParent;

        rig.Manager.Entity.Destroy();
        rig.Host.Step();
        Assert.True(rig.Manager.Entity.IsDestroyed);
        Assert.Null(GameSession.Of(rig.World).Leaderboard);
        int mark = rig.Mark();
        client.ReleaseAll();
        rig.Settle();
        rig.Host.StepFrames(3);

        Assert.Empty(rig.LinesSince(mark));
        // A dropped answer is still counted off; if it were not, Settle above would time out.
        Assert.Equal(0, rig.Manager.PendingAnswers);
        Assert.Equal(0, rowsParent.ChildCount);
    }
}
