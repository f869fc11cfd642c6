/*
 * Covers AdsManager from start-up to destruction: network configuration, the first ad requests,
 * the countdown's starting value, interstitial replacement and app-state logging. The AdsRig
 * constructor steps the world once, so Start has already run when a test receives the rig. Passing
 * initialise: false stops there, before the network reports completion, and lets a test drive that
 * stage itself. Events raised by the fake network are acted on in a later rig.Step().
 */
using Starwake.Engine.Storage;
using Starwake.Game.Services.Ads;

namespace Starwake.Game.Tests.Services.Ads;

public sealed class AdsManagerStartTests
{
    [Fact]
    public void Start_sets_up_the_network_and_waits_for_it_before_requesting_ads()
    {
        var rig = new AdsRig(initialise: false);

        Assert.True(rig.Network.PauseWhileFullScreen);
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, rig.Network.Configuration?.TagForChildDirectedTreatment);
        Assert.True(rig.Network.InitializeCalled);
        Assert.Equal(1, rig.Network.AppStateSubscribers);
        Assert.Empty(rig.Network.Interstitials);
        Assert.Empty(rig.Network.Rewarded);
    }

    [Fact]
    public void Initialisation_requests_an_interstitial_then_a_video_on_the_next_frame()
    {
        var rig = new AdsRig(initialise: false);
        rig.Network.CompleteInitialization();

        Assert.True(rig.Log.Contains("Initialization complete."));
        // The completion callback has already logged its line, yet the requests themselves wait
        // for the next step.
        Assert.Empty(rig.Network.Interstitials);

        rig.Step();

        var inter = Assert.Single(rig.Network.Interstitials);
        var video = Assert.Single(rig.Network.Rewarded);
        Assert.Equal("inter-unit", inter.AdUnitId);
        Assert.Equal("reward-unit", video.AdUnitId);
        var request = Assert.Single(inter.Requests);
        Assert.Equal(new[] { AdsManager.AdKeyword }, request.Keywords);
        Assert.Equal(new[] { AdsManager.AdKeyword }, Assert.Single(video.Requests).Keywords);
        var lines = rig.Log.Lines.ToList();
        int requesting = lines.IndexOf("Requesting Interstitial ad.");
        Assert.True(requesting > lines.IndexOf("Initialization complete."));
        // The two lines must be adjacent, so a log call added between them in the manager breaks
        // this test.
        Assert.Equal("Leule", lines[requesting + 1]);
    }

    /// <summary>
    /// A stored value wins over timerset: with 5 configured and 4 stored the countdown starts at 4,
    /// and with nothing stored it starts at 3 from timerset.
    /// </summary>
    [Theory]
    [InlineData(3, null, 3)]
    [InlineData(3, 1, 1)]
    [InlineData(5, 4, 4)]
    public void The_countdown_starts_from_the_stored_value_or_timerset(int timerset, int? stored, int expected)
    {
        var prefs = PrefStore.InMemory();
        // Must be stored before the rig is built, because the constructor runs Start.
        if (stored is int s) prefs.SetInt("xtimer", s);

        var rig = new AdsRig(timerset, prefs);

        Assert.Equal(expected, rig.Ads.timer);
    }

    [Fact]
    public void Requesting_an_interstitial_replaces_and_destroys_the_held_one()
    {
        var rig = new AdsRig();
        // Kept before the new request, since rig.Interstitial moves on to the newest ad.
        var first = rig.Interstitial;

        rig.Ads.RequestInterstitial();

        Assert.True(first.IsDestroyed);
        Assert.Equal(2, rig.Network.Interstitials.Count);
        Assert.Same(rig.Interstitial, rig.Ads.interstitialAd);
        Assert.False(rig.Interstitial.IsDestroyed);
    }

    [Theory]
    [InlineData(AppState.Background, "App State is Background")]
    [InlineData(AppState.Foreground, "App State is Foreground")]
    public void App_state_changes_are_logged_on_the_main_loop(AppState state, string line)
    {
        var rig = new AdsRig();

        rig.Network.RaiseAppState(state);
        // The raise has fully finished by now, as the fake joins its thread, so a missing line
        // means deferral and not a race.
        Assert.False(rig.Log.Contains(line));

        rig.Step();
        Assert.Equal(1, rig.Log.Count(line));
    }

    [Fact]
    public void A_destroyed_manager_ignores_late_events_and_leaves_the_network()
    {
        var rig = new AdsRig();
        var video = rig.Rewarded;
        rig.Ads.Entity.Destroy();
        rig.Step();

        Assert.Equal(0, rig.Network.AppStateSubscribers);
        // The fake video can still raise after the manager is gone; neither a revival nor a
        // replacement video may follow.
        video.EarnReward();
        video.Close();
        rig.Step();

        Assert.Empty(rig.Ship.Calls);
        Assert.Single(rig.Network.Rewarded);
    }
}
