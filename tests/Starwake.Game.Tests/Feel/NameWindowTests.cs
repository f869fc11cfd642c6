/*
 * Drives the leaderboard's name window through LeaderboardRig and a FakeLeaderboardClient, from
 * typed text to what the player sees. A name can be stopped in three places: by the manager's
 * length check before anything is sent, by the service's refusal after sending, and by the field
 * while characters are typed. In all three the reason lands in NameProblem. A refused submission
 * keeps the window open, and an accepted one closes it. Submissions are followed by Settle, so the
 * answer has been handled before the asserts read the result.
 */
using Starwake.Engine.UI;
using Starwake.Game.Services.Leaderboard;
using Starwake.Game.Tests.Services.Leaderboard;
using Starwake.Leaderboard.Client;

namespace Starwake.Game.Tests.Feel;

// The name window says why a name is not taken, under the field, and keeps out what the font cannot draw.
public sealed class NameWindowTests
{
    /// <summary>
    /// The second case holds a single letter between spaces. Its raw length is six, so it is
    /// refused as too short only if the surrounding spaces are not counted.
    /// </summary>
    [Theory]
    [InlineData("ab", LeaderboardManager.NameTooShort)]
    [InlineData("   x  ", LeaderboardManager.NameTooShort)]
    public void A_name_out_of_bounds_is_refused_with_its_reason_and_nothing_is_sent(string name, string reason)
    {
        var client = new FakeLeaderboardClient();
        using var rig = new LeaderboardRig(client).Start();
        // Starting the rig may already have called the client, so the count is taken here and
        // compared after the submission instead of expecting zero.
        int calls = client.Calls.Count;
        rig.Manager.NameInput!.Text = name;
        rig.Manager.SubmitName();
        rig.Settle();
        Assert.Equal(calls, client.Calls.Count);
        Assert.Equal(reason, rig.Manager.NameProblem!.Value);
        Assert.True(rig.Manager.NameProblem.Entity.ActiveInHierarchy);
        Assert.True(rig.NameWindow.ActiveSelf);
    }

    [Fact]
    public void A_name_the_service_refuses_shows_its_reason_under_the_field()
    {
        var client = new FakeLeaderboardClient { NameFailure = FakeLeaderboardClient.Error(LeaderboardErrorKind.InvalidRequest, "name taken") };
        using var rig = new LeaderboardRig(client).Start();
        rig.Manager.NameInput!.Text = "Lyra";
        rig.Manager.SubmitName();
        rig.Settle();
        // The client's message comes back in capitals behind the NameNotSaved prefix: "name taken"
        // is shown as "NAME TAKEN".
        Assert.Equal(LeaderboardManager.NameNotSaved + "NAME TAKEN", rig.Manager.NameProblem!.Value);
        Assert.True(rig.NameWindow.ActiveSelf);
        Assert.Contains(LeaderboardManager.ErrorLine, rig.Log.Lines);
    }

    [Fact]
    public void An_emoji_typed_into_the_field_is_left_out_with_a_message_and_the_rest_is_kept()
    {
        using var rig = new LeaderboardRig(new FakeLeaderboardClient()).Start();
        var input = rig.Manager.NameInput!;
        // Focus the field as a player does: press and release on it.
        var centre = input.Entity.GetComponent<RectTransform>()!.GetWorldCenter();
        rig.Host.PointerPress(centre);
        rig.Host.Step();
        rig.Host.PointerRelease();
        rig.Host.Step();
        Assert.True(input.IsFocused);
        // The emoji is a surrogate pair, two chars in a .NET string, so both halves must go or a
        // broken half would stay in the text. The accented letter lies outside ASCII and must
        // survive, which leaves four characters.
        rig.World.Input.FeedText("Ny\U0001F680x\u00E9");
        rig.Host.StepFrames(2);
        Assert.Equal("Nyx\u00E9", input.Text);
        Assert.Equal(LeaderboardManager.NameCharacterLeftOut, rig.Manager.NameProblem!.Value);
        Assert.True(rig.Manager.NameProblem.Entity.ActiveInHierarchy);

        // What is left after the filtering is a valid name, and this client has no NameFailure
        // set, so the submission goes through and closes the window.
        rig.Manager.SubmitName();
        rig.Settle();
        Assert.False(rig.NameWindow.ActiveSelf);
    }
}
