/*
 * Reports load results for a banner slot: Loaded and FailedToLoad keep their handlers and are
 * invoked through the overrides below.
 */
using Starwake.Game.Services.Ads;

namespace Starwake.Desktop.Ads;

/// <summary>We make no banners: a banner's load fails on the network's thread.</summary>
public sealed class HouseBannerAd : HouseAd, IBannerAd
{
    internal HouseBannerAd(HouseAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    /// <summary>
    /// Empty accessors discard the handler, so subscribing compiles but Opening, like Closed and
    /// Paid, never fires.
    /// </summary>
    public event Action? Opening { add { } remove { } }
    public event Action? Closed { add { } remove { } }
    public event Action<AdValue>? Paid { add { } remove { } }

    private protected override void RaiseLoaded() => Loaded?.Invoke();

    private protected override void RaiseFailedToLoad(AdError error) => FailedToLoad?.Invoke(error);
}
