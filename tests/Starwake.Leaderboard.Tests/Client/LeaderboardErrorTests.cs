/*
 * Pins down the text of an error's report and the two states of a result, using values built by
 * hand and no client.
 */
using Starwake.Leaderboard.Client;

namespace Starwake.Leaderboard.Tests.Client;

public sealed class LeaderboardErrorTests
{
    [Fact]
    public void The_report_lists_kind_status_message_details_and_wait()
    {
        // The details are given with "max" first and the wait as 2.2 seconds. The report sorts the
        // keys, gives each message its own line and rounds the wait up to 3.
        var error = new LeaderboardError
        {
            Kind = LeaderboardErrorKind.InvalidRequest,
            HttpStatus = 400,
            Message = "One or more validation errors occurred.",
            Details = new Dictionary<string, string[]> { ["max"] = ["too big"], ["displayName"] = ["too short", "bad char"] },
            RetryAfter = TimeSpan.FromSeconds(2.2),
        };

        Assert.Equal(
            "InvalidRequest (HTTP 400): One or more validation errors occurred.\ndisplayName: too short\ndisplayName: bad char\nmax: too big\nRetry after 3 s",
            error.Report);
    }

    [Fact]
    public void A_result_is_either_a_value_or_an_error()
    {
        var ok = LeaderboardResult<int>.Success(4);
        var failed = LeaderboardResult<int>.Failure(new LeaderboardError { Kind = LeaderboardErrorKind.Network, Message = "down" });

        Assert.True(ok.IsSuccess);
        Assert.Equal(4, ok.Value);
        Assert.Null(ok.Error);
        Assert.False(failed.IsSuccess);
        // Without a status, details or a wait, only the kind and message remain.
        Assert.Equal("Network: down", failed.Error.Report);
    }
}
