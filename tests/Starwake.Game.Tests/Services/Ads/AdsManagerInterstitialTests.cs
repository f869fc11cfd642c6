/*
 * Tests the countdown that decides when ShowAds shows an interstitial, and what happens as an ad
 * loads, shows, closes or fails. The countdown starts at timerset and is stored under "xtimer":
 * with a loaded ad, a call above 1 lowers it by one, and a call at 1 or less shows the ad and
 * stores timerset again. Without a loaded ad, a call only logs. Ad events write their log lines on
 * the next step of the rig, so tests that check those lines step first.
 */
using Starwake.Engine.Storage;

namespace Starwake.Game.Tests.Services.Ads;

public sealed class AdsManagerInterstitialTests
{
    [Fact]
    public void Timerset_3_stores_2_then_1_then_shows_and_stores_3()
    {
        var rig = new AdsRig(timerset: 3);
        rig.Interstitial.CompleteLoad();
        rig.Step();

        rig.Ads.ShowAds();
        Assert.Equal(2, rig.StoredTimer);
        Assert.Equal(0, rig.Interstitial.ShowCount);

        rig.Ads.ShowAds();
        Assert.Equal(1, rig.StoredTimer);
        Assert.Equal(0, rig.Interstitial.ShowCount);

        // Marks the log's length so that LinesSince returns only what the third call wrote.
        int before = rig.Log.Lines.Count;
        rig.Ads.ShowAds();
        Assert.Equal(1, rig.Interstitial.ShowCount);
        Assert.Contains("Showroi", rig.LinesSince(before));
        // The reset reaches both the stored value and the field: 3, 2, 1, show, then 3 again.
        Assert.Equal(3, rig.StoredTimer);
        Assert.Equal(3, rig.Ads.timer);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Timerset_0_or_1_shows_at_every_call(int timerset, int stored)
    {
        var rig = new AdsRig(timerset);
        for (int call = 1; call <= 3; call++)
        {
            // Read anew on each pass, because closing an ad destroys it and loads another.
            // ShowCount belongs to one ad, so it is 1 each time.
            var ad = rig.Interstitial;
            ad.CompleteLoad();
            rig.Ads.ShowAds();
            Assert.Equal(1, ad.ShowCount);
            // After a show timerset is stored as it is, 1 or 0, so the next call again finds
            // nothing to count down.
            Assert.Equal(stored, rig.StoredTimer);
            ad.Close();
            rig.Step(); // a close loads the next one
        }
        Assert.Equal(3, rig.Log.Count("Showroi"));
    }

    [Fact]
    public void A_restart_with_1_stored_shows_at_the_first_counted_call()
    {
        var prefs = PrefStore.InMemory();
        var first = new AdsRig(timerset: 3, prefs);
        first.Interstitial.CompleteLoad();
        first.Ads.ShowAds();
        first.Ads.ShowAds();
        Assert.Equal(1, prefs.GetInt("xtimer"));

        // Shares the first rig's preferences, as a restart would. The stored 1 wins over timerset
        // 3, which would have needed two more calls.
        var second = new AdsRig(timerset: 3, prefs);
        second.Interstitial.CompleteLoad();
        second.Ads.ShowAds();

        Assert.Equal(1, second.Interstitial.ShowCount);
        Assert.Equal(1, second.Log.Count("Showroi"));
        Assert.Equal(3, prefs.GetInt("xtimer"));
    }

    [Fact]
    public void Not_ready_logs_and_leaves_the_countdown_alone()
    {
        var rig = new AdsRig(timerset: 3, initialise: false);

        rig.Ads.ShowAds(); // no interstitial yet
        Assert.Equal(1, rig.Log.Count("Interstitial ad is not ready yet."));
        // Null means that the key was never written, which differs from a stored 0.
        Assert.Null(rig.StoredTimer);

        rig.Network.CompleteInitialization();
        rig.Step();
        rig.Ads.ShowAds(); // still loading
        rig.Ads.ShowAds();

        // One line from before initialisation and two while the ad was loading.
        Assert.Equal(3, rig.Log.Count("Interstitial ad is not ready yet."));
        Assert.Null(rig.StoredTimer);
        Assert.Equal(3, rig.Ads.timer);
        Assert.Equal(0, rig.Interstitial.ShowCount);
    }

    [Fact]
    public void A_stored_countdown_waits_while_the_ad_loads()
    {
        var prefs = PrefStore.InMemory();
        // Stored before the rig is made, so AdsManager starts from 2 and not from timerset.
        prefs.SetInt("xtimer", 2);
        var rig = new AdsRig(timerset: 3, prefs);

        rig.Ads.ShowAds();
        Assert.Equal(2, rig.StoredTimer);

        rig.Interstitial.CompleteLoad();
        rig.Ads.ShowAds();
        Assert.Equal(1, rig.StoredTimer);
    }

    [Fact]
    public void A_close_destroys_the_ad_and_loads_the_next_one_at_once()
    {
        var rig = new AdsRig(timerset: 1);
        int closedHooks = 0;
        rig.Ads.OnAdClosedEvent += () => closedHooks++;
        var shown = rig.Interstitial;
        shown.CompleteLoad();
        rig.Ads.ShowAds();
        shown.Open();
        shown.Close();
        rig.Step();

        Assert.True(shown.IsDestroyed);
        // The closed ad and its replacement, with no further load.
        Assert.Equal(2, rig.Network.Interstitials.Count);
        var next = rig.Interstitial;
        Assert.Same(next, rig.Ads.interstitialAd);
        Assert.Single(next.Requests);
        Assert.False(next.IsDestroyed);
        Assert.Equal(1, closedHooks);
        var lines = rig.Log.Lines.ToList();
        int closed = lines.IndexOf("Interstitial ad closed.");
        Assert.True(closed >= 0);
        // The order matters here: the request for the next ad follows the close line directly,
        // with nothing logged in between.
        Assert.Equal("Requesting Interstitial ad.", lines[closed + 1]);
        Assert.Equal("Leule", lines[closed + 2]);
    }

    [Fact]
    public void A_failed_load_is_logged_with_its_message_raised_and_not_retried()
    {
        var rig = new AdsRig();
        int failedHooks = 0;
        rig.Ads.OnAdFailedToLoadEvent += () => failedHooks++;

        rig.Interstitial.FailLoad("no fill");
        rig.Step();
        // A second step gives a retry time to appear, so the single interstitial shows that none
        // was made.
        rig.Step();

        Assert.Equal(1, rig.Log.Count("Interstitial ad failed to load with error: no fill"));
        Assert.Equal(1, failedHooks);
        Assert.Single(rig.Network.Interstitials);
    }

    public enum InterstitialEvent { Loaded, Opening, Impression, FailedToShow, Paid }

    [Theory]
    [InlineData(InterstitialEvent.Loaded, "Interstitial ad loaded.")]
    [InlineData(InterstitialEvent.Opening, "Interstitial ad opening.")]
    [InlineData(InterstitialEvent.Impression, "Interstitial ad recorded an impression.")]
    [InlineData(InterstitialEvent.FailedToShow, "Interstitial ad failed to show.")]
    [InlineData(InterstitialEvent.Paid, "Interstitial ad received a paid event. (currency: USD, value: 1500")]
    public void Interstitial_events_write_their_lines_on_the_main_loop(InterstitialEvent e, string line)
    {
        var rig = new AdsRig();
        int loaded = 0, opening = 0;
        rig.Ads.OnAdLoadedEvent += () => loaded++;
        rig.Ads.OnAdOpeningEvent += () => opening++;
        var ad = rig.Interstitial;
        switch (e)
        {
            case InterstitialEvent.Loaded: ad.CompleteLoad(); break;
            case InterstitialEvent.Opening: ad.Open(); break;
            case InterstitialEvent.Impression: ad.RecordImpression(); break;
            case InterstitialEvent.FailedToShow: ad.FailShow("busy"); break;
            case InterstitialEvent.Paid: ad.Pay("USD", 1500); break;
        }
        // The event has been raised but its line must wait for the step; a line here would mean
        // that it was written straight from the ad's callback.
        Assert.False(rig.Log.Contains(line));

        rig.Step();

        Assert.Equal(1, rig.Log.Count(line));
        // Guards against an event raising the wrong hook: Impression, FailedToShow and Paid must
        // raise neither of these two.
        Assert.Equal(e == InterstitialEvent.Loaded ? 1 : 0, loaded);
        Assert.Equal(e == InterstitialEvent.Opening ? 1 : 0, opening);
    }
}
