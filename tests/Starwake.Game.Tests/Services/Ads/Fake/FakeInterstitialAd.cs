using Starwake.Game.Services.Ads;

namespace Starwake.Game.Tests.Services.Ads.Fake;

/// <summary>A scripted interstitial: the test decides when it loads, opens and closes.</summary>
public sealed class FakeInterstitialAd : FakeFullScreenAd, IInterstitialAd
{
    internal FakeInterstitialAd(FakeAdNetwork network, string adUnitId) : base(network, adUnitId) { }
}
