/*
 * Drives a house ad card frame by frame through HouseAdRig and checks what the player can see,
 * press and earn. Each test loads an ad, shows it, advances time with Run in 0.1 s frames, and
 * presses with Click in frames of zero length, so a click never moves the card's clock. Card state
 * such as Progress can be read straight after a frame, but ad events arrive on the network's own
 * thread, so Idle has to come before any check of the event log. The helpers at the bottom turn a
 * DrawList into plain lists that the asserts can search.
 */
using Starwake.Desktop.Ads;
using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Content;

namespace Starwake.Desktop.Tests.Ads;

public sealed class HouseAdCardTests
{
    /// <summary>
    /// Taken from the card itself, so the clicks follow the button if the layout moves.
    /// </summary>
    private static readonly Vec2 Close = HouseAdCard.CloseButtonCentre;

    [Fact]
    public void The_interstitials_close_button_appears_after_two_seconds()
    {
        using var rig = new HouseAdRig();
        var inter = rig.LoadedInterstitial();
        inter.Show();

        // 19 frames of 0.1 s stop just short of the two-second mark, and the two further frames
        // below reach 2.1 s. Staying off 2.0 itself keeps float rounding from deciding the result.
        rig.Run(1.9f);
        Assert.False(rig.Network.CurrentCard!.CloseButtonVisible);
        Assert.DoesNotContain(SpriteIds.UiIconClose, Sprites(rig.Network));
        // Click returns true although no button is there: the card takes the press anyway, so it
        // can't fall through to the game underneath.
        Assert.True(rig.Click(Close));
        Assert.True(rig.Network.IsShowingFullScreen); // nothing to press yet

        rig.Run(0.2f);
        Assert.True(rig.Network.CurrentCard!.CloseButtonVisible);
        Assert.Contains(SpriteIds.UiIconClose, Sprites(rig.Network));
        rig.Click(Close);
        // The closed event is raised on the network's thread, so the log is complete only once
        // that thread has settled.
        rig.Idle();

        Assert.False(rig.Network.IsShowingFullScreen);
        Assert.Equal(new[] { "loaded", "opening", "impression", "closed" }, rig.Events.Names);
        Assert.All(rig.Events.ThreadIds, id => Assert.Equal(rig.Network.NetworkThreadId, id));
    }

    [Fact]
    public void A_script_finds_the_close_button_only_while_it_is_there()
    {
        using var rig = new HouseAdRig();
        Assert.Null(rig.Network.FindClickPoint(HouseAdNetwork.CloseButtonName));
        rig.LoadedInterstitial().Show();

        Assert.Null(rig.Network.FindClickPoint(HouseAdNetwork.CloseButtonName));
        rig.Run(2.1f);
        Assert.Equal(Close, rig.Network.FindClickPoint(HouseAdNetwork.CloseButtonName));
        Assert.Null(rig.Network.FindClickPoint("Other"));
    }

    [Fact]
    public void A_click_away_from_the_button_does_not_close()
    {
        using var rig = new HouseAdRig();
        rig.LoadedInterstitial().Show();
        rig.Run(3f);

        rig.Click(HouseAdCard.PanelCentre);
        Assert.True(rig.Network.IsShowingFullScreen);

        // Pressing on the button but releasing elsewhere does not close either.
        rig.Network.Update(0f, new HousePointer(true, Close));
        rig.Network.Update(0f, new HousePointer(false, HouseAdCard.PanelCentre));
        Assert.True(rig.Network.IsShowingFullScreen);
    }

    [Fact]
    public void The_reward_comes_only_when_the_video_has_played_five_seconds_then_it_closes()
    {
        using var rig = new HouseAdRig();
        var video = rig.LoadedRewarded();
        video.Show();

        rig.Run(4.9f);
        rig.Idle();
        Assert.DoesNotContain("reward", rig.Events.Names);
        // 49 frames give 4.9 s of 5 s, a progress of 0.98.
        Assert.InRange(rig.Network.CurrentCard!.Progress, 0.95f, 0.99f);

        rig.Run(0.2f);
        rig.Idle();
        Assert.Contains("reward", rig.Events.Names);
        Assert.True(rig.Network.CurrentCard!.RewardGiven);

        // Nobody clicks here: the card has to close by itself within a second of the reward.
        rig.Run(1f);
        rig.Idle();
        Assert.False(rig.Network.IsShowingFullScreen);
        Assert.Equal(new[] { "loaded", "opening", "impression", "reward", "closed" }, rig.Events.Names);
        Assert.All(rig.Events.ThreadIds, id => Assert.Equal(rig.Network.NetworkThreadId, id));
    }

    [Fact]
    public void Closing_the_video_early_gives_no_reward()
    {
        using var rig = new HouseAdRig();
        rig.LoadedRewarded().Show();
        // Unlike an interstitial, the video offers its close button from the first moment.
        Assert.True(rig.Network.CurrentCard!.CloseButtonVisible);

        rig.Run(3f);
        rig.Click(Close);
        // 3 s and 5 s add up to 8 s, past the five-second mark, so a card that kept counting after
        // it closed would show up as a reward in the log.
        rig.Run(5f);
        rig.Idle();

        Assert.False(rig.Network.IsShowingFullScreen);
        Assert.Equal(new[] { "loaded", "opening", "impression", "closed" }, rig.Events.Names);
    }

    [Fact]
    public void Input_belongs_to_the_card_while_it_shows_and_until_a_held_press_is_released()
    {
        using var rig = new HouseAdRig();
        Assert.False(rig.Network.Update(0.1f, new HousePointer(true, rig.Elsewhere)));
        Assert.False(rig.Network.Update(0.1f, new HousePointer(false, rig.Elsewhere)));

        rig.LoadedRewarded().Show();
        // Update returns true when the ads take the frame's input. These 30 frames bring the video
        // to 3 s, and the 40 held frames below to 7 s, past its end.
        for (int i = 0; i < 30; i++) Assert.True(rig.Network.Update(0.1f, new HousePointer(false, rig.Elsewhere)));
        // The player holds the pointer down as the video ends by itself.
        for (int i = 0; i < 40; i++) Assert.True(rig.Network.Update(0.1f, new HousePointer(true, rig.Elsewhere)));
        Assert.False(rig.Network.IsShowingFullScreen);
        // The card is gone, but the press began while it showed, so it is still withheld from the
        // game.
        Assert.True(rig.Network.Update(0.1f, new HousePointer(true, rig.Elsewhere)));

        // The release ends the hold and is itself no longer taken, so the next press reaches the
        // game.
        Assert.False(rig.Network.Update(0.1f, new HousePointer(false, rig.Elsewhere)));
        Assert.False(rig.Network.Update(0.1f, new HousePointer(true, rig.Elsewhere)));
    }

    [Fact]
    public void The_video_card_draws_its_progress_and_the_interstitials_take_turns()
    {
        using var rig = new HouseAdRig();
        rig.LoadedRewarded().Show();
        rig.Run(2.5f);

        var list = new DrawList();
        rig.Network.Draw(list);
        var items = Items(list);
        var fill = Assert.Single(items, i => i.SpriteId == SpriteIds.UiLoadingFill);
        Assert.Equal(FillMethod.Horizontal, fill.Fill);
        // 2.5 s of 5 s fills half the bar, and the 2.5 s left are shown as 3 s.
        Assert.InRange(fill.FillAmount, 0.49f, 0.51f);
        Assert.Contains(items, i => i.SpriteId == SpriteIds.UiIconVideo);
        Assert.Contains(items, i => i.Kind == DrawKind.Text && i.Text == "Reward in 3 s");
        Assert.All(items, i => Assert.Equal(DrawSpace.Screen, i.Space));
        Assert.All(items, i => Assert.Equal(HouseAdCard.SortingLayer, i.SortingLayer));
        // The video must be closed first, because a second ad can't show over a running card.
        rig.Click(Close);

        var titles = new List<string>();
        for (int n = 0; n < 2; n++)
        {
            rig.LoadedInterstitial().Show();
            titles.Add(rig.Network.CurrentCard!.Content.Title);
            var l = new DrawList();
            rig.Network.Draw(l);
            Assert.Contains(Items(l), i => i.Kind == DrawKind.Text && i.Text == titles[^1]);
            // Without these 2.1 s the button would not be there yet, the click would do nothing,
            // and the next interstitial would be refused.
            rig.Run(2.1f);
            rig.Click(Close);
        }
        Assert.NotEqual(titles[0], titles[1]);
    }

    [Fact]
    public void Nothing_is_drawn_without_a_card()
    {
        using var rig = new HouseAdRig();
        var list = new DrawList();

        rig.Network.Draw(list);

        Assert.Equal(0, list.Count);
    }

    private static List<DrawItem> Items(DrawList list)
    {
        var result = new List<DrawItem>();
        for (int i = 0; i < list.Count; i++) result.Add(list[i]);
        return result;
    }

    private static List<string?> Sprites(HouseAdNetwork network)
    {
        var list = new DrawList();
        network.Draw(list);
        // Text items are dropped, as only sprite items are of interest when looking for an icon.
        return Items(list).Where(i => i.Kind == DrawKind.Sprite).Select(i => i.SpriteId).ToList();
    }
}
