/*
 * Checks the rules of HouseAdNetwork that hold whatever a card looks like: which ads load, which
 * may show, and on which thread their callbacks run. Loads and focus changes are reported from a
 * thread the network owns, so the tests call in from their own thread, wait with Idle, and only
 * then read the event log. Events.Watch wraps the wanted ad before Load or Show so that nothing it
 * raises is missed. Failures come back as events carrying a message constant, not as exceptions.
 */
using Starwake.Desktop.Ads;
using Starwake.Game.Services.Ads;

namespace Starwake.Desktop.Tests.Ads;

public sealed class HouseAdNetworkTests
{
    [Fact]
    public void Start_up_and_loads_finish_on_the_networks_own_thread()
    {
        using var rig = new HouseAdRig();
        // Zero means the callback has not run, since managed thread ids start above zero.
        int initThread = 0;
        rig.Network.Initialize(_ => initThread = Environment.CurrentManagedThreadId);
        rig.Idle();

        var inter = rig.LoadedInterstitial();
        var video = rig.LoadedRewarded();

        int main = Environment.CurrentManagedThreadId;
        Assert.NotEqual(0, initThread);
        Assert.NotEqual(main, initThread);
        Assert.Equal(rig.Network.NetworkThreadId, initThread);
        Assert.Equal(new[] { "loaded", "loaded" }, rig.Events.Names);
        Assert.All(rig.Events.ThreadIds, id => Assert.Equal(rig.Network.NetworkThreadId, id));
    }

    [Fact]
    public void A_load_waits_for_its_delay_before_it_reports()
    {
        // The delay is long enough for the two asserts after Load to run before the ad reports,
        // and far below the rig's ten-second limit for Idle.
        using var rig = new HouseAdRig(loadDelay: TimeSpan.FromMilliseconds(300));
        var ad = rig.Events.Watch(rig.Network.CreateInterstitial("inter"));

        ad.Load(new AdRequest(["k"]));

        Assert.False(ad.IsLoaded);
        Assert.Empty(rig.Events.Names);
        rig.Idle();
        Assert.True(ad.IsLoaded);
    }

    [Fact]
    public void A_destroyed_ad_never_reports_its_load()
    {
        using var rig = new HouseAdRig(loadDelay: TimeSpan.FromMilliseconds(200));
        var ad = rig.Events.Watch(rig.Network.CreateInterstitial("inter"));

        ad.Load(new AdRequest(["k"]));
        // Destroy comes while the 200 ms delay is still running, so the pending load has to be
        // dropped instead of reported late.
        ad.Destroy();
        rig.Idle();

        Assert.False(ad.IsLoaded);
        Assert.Empty(rig.Events.Names);
    }

    [Fact]
    public void No_ads_turns_interstitials_off_and_keeps_the_revival_video()
    {
        using var rig = new HouseAdRig(interstitials: false);
        var inter = rig.Events.Watch(rig.Network.CreateInterstitial("inter"));
        inter.Load(new AdRequest(["k"]));
        rig.Idle();

        Assert.False(inter.IsLoaded);
        Assert.Equal(new[] { "failed to load: " + HouseAdNetwork.InterstitialsOffMessage }, rig.Events.Names);

        // The helper itself asserts that the video loaded, so no further check is needed.
        rig.LoadedRewarded();
    }

    [Fact]
    public void Banners_are_not_offered()
    {
        using var rig = new HouseAdRig();
        var banner = rig.Events.Watch(rig.Network.CreateBanner("b", AdSize.Banner, AdPosition.Bottom));

        banner.Load(new AdRequest(["k"]));
        rig.Idle();

        Assert.Equal(new[] { "failed to load: " + HouseAdNetwork.NoBannersMessage }, rig.Events.Names);
    }

    [Fact]
    public void Showing_an_ad_that_has_not_loaded_fails_without_a_card()
    {
        using var rig = new HouseAdRig(loadDelay: TimeSpan.FromMilliseconds(100));
        var video = rig.Events.Watch(rig.Network.CreateRewarded("reward"));

        video.Show(); // not even asked to load
        rig.Idle();

        // A refused show leaves no card behind, which matters because a card takes the player's
        // input.
        Assert.False(rig.Network.IsShowingFullScreen);
        Assert.Equal(new[] { "failed to show: " + HouseAdNetwork.NotReadyMessage }, rig.Events.Names);
    }

    [Fact]
    public void A_second_ad_cannot_show_over_the_first()
    {
        using var rig = new HouseAdRig();
        var inter = rig.LoadedInterstitial();
        var video = rig.LoadedRewarded();

        inter.Show();
        video.Show();
        rig.Idle();

        // The card on screen stays the first one, and the refused video keeps its loaded state.
        Assert.Equal(HouseAdKind.Interstitial, rig.Network.CurrentCard?.Kind);
        Assert.Contains("failed to show: " + HouseAdNetwork.BusyMessage, rig.Events.Names);
        Assert.True(video.IsLoaded); // still there for later
    }

    [Fact]
    public void A_shown_ad_is_used_up()
    {
        using var rig = new HouseAdRig();
        var inter = rig.LoadedInterstitial();

        inter.Show();

        // An ad serves one showing: IsLoaded drops as soon as it is shown, not when its card
        // closes.
        Assert.False(inter.IsLoaded);
        Assert.True(rig.Network.IsShowingFullScreen);
    }

    /// <summary>
    /// Only real changes count. The network starts focused, so the calls true, false, false give
    /// one state, Background; a final true adds Foreground and makes two.
    /// </summary>
    [Theory]
    [InlineData(false, "Background")]
    [InlineData(true, "Foreground")]
    public void Focus_changes_are_app_states_raised_on_the_networks_thread(bool focusedAtEnd, string last)
    {
        using var rig = new HouseAdRig();
        var states = new List<(AppState State, int Thread)>();
        // The handler runs on the network's thread while the list belongs to the test, hence the
        // lock. The reads further down come after Idle, when that thread has settled.
        rig.Network.AppStateChanged += s => { lock (states) states.Add((s, Environment.CurrentManagedThreadId)); };

        rig.Network.OnFocusChanged(true); // already focused: nothing
        rig.Network.OnFocusChanged(false);
        rig.Network.OnFocusChanged(false);
        if (focusedAtEnd) rig.Network.OnFocusChanged(true);
        rig.Idle();

        Assert.Equal(focusedAtEnd ? 2 : 1, states.Count);
        Assert.Equal(AppState.Background, states[0].State);
        Assert.Equal(last, states[^1].State.ToString());
        Assert.All(states, s => Assert.Equal(rig.Network.NetworkThreadId, s.Thread));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_world_is_suspended_while_a_card_shows_when_the_pause_option_is_set(bool pause, bool suspends)
    {
        using var rig = new HouseAdRig();
        // The rig switches the option on when it is built, so the false case depends on this call
        // overriding it. SuspendsWorld needs both the option and a showing card, as the check
        // before Show proves.
        rig.Network.SetAppPauseWhileFullScreen(pause);
        var inter = rig.LoadedInterstitial();
        Assert.False(rig.Network.SuspendsWorld);

        inter.Show();

        Assert.True(rig.Network.IsShowingFullScreen);
        Assert.Equal(suspends, rig.Network.SuspendsWorld);
    }
}
