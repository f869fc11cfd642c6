/*
 * Runs AdsManager's banner calls on an AdsRig and looks at the banner object its network last
 * made. A request destroys the held banner and puts a new one in its place, while the show, hide
 * and destroy calls change neither the object nor which one is held. Events are raised by hand on
 * the banner and checked through AdsManager's hooks and the log.
 */
using Starwake.Game.Services.Ads;

namespace Starwake.Game.Tests.Services.Ads;

public sealed class AdsManagerBannerTests
{
    [Fact]
    public void A_banner_request_replaces_the_held_banner_at_the_bottom()
    {
        var rig = new AdsRig();
        rig.Ads.banner_adid_android = "banner-unit";

        rig.Ads.RequestBanner();
        var first = rig.Network.LastBanner!;
        rig.Ads.RequestBanner();
        var second = rig.Network.LastBanner!;

        Assert.Equal(2, rig.Log.Count("Requesting Banner ad."));
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.Same(second, rig.Ads.bannerView);
        Assert.Equal(("banner-unit", AdSize.Banner, AdPosition.Bottom), (second.AdUnitId, second.Size, second.Position));
        // Assert.Single also proves that the new banner was requested just once.
        Assert.Equal(new[] { AdsManager.AdKeyword }, Assert.Single(second.Requests).Keywords);
    }

    [Fact]
    public void Banner_events_raise_the_hooks_and_its_paid_event_is_logged()
    {
        var rig = new AdsRig();
        int loaded = 0, failed = 0, opening = 0, closed = 0;
        rig.Ads.OnAdLoadedEvent += () => loaded++;
        rig.Ads.OnAdFailedToLoadEvent += () => failed++;
        rig.Ads.OnAdOpeningEvent += () => opening++;
        rig.Ads.OnAdClosedEvent += () => closed++;
        rig.Ads.RequestBanner();
        var banner = rig.Network.LastBanner!;

        banner.CompleteLoad();
        banner.FailLoad("x");
        banner.Open();
        banner.Close();
        banner.Pay("JPY", 42);
        // The step lets work queued for the main loop run before the hooks and the log are
        // checked.
        rig.Step();

        Assert.Equal((1, 1, 1, 1), (loaded, failed, opening, closed));
        Assert.Equal(1, rig.Log.Count("Banner ad received a paid event. (currency: JPY, value: 42"));
    }

    [Fact]
    public void Show_hide_and_destroy_leave_the_banner_alone()
    {
        var rig = new AdsRig();
        rig.Ads.RequestBanner();
        var banner = rig.Network.LastBanner!;

        rig.Ads.ShowBanner();
        rig.Ads.HideBanner();
        rig.Ads.DestroyBanner();

        // Only another RequestBanner replaces the banner; after DestroyBanner it is still held and
        // alive.
        Assert.False(banner.IsDestroyed);
        Assert.Same(banner, rig.Ads.bannerView);
    }
}
