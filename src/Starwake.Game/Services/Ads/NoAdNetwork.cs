namespace Starwake.Game.Services.Ads;

/// <summary>The network used when none is configured: it starts at once and never fills a request.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public event Action<AppState>? AppStateChanged { add { } remove { } }

    public void SetAppPauseWhileFullScreen(bool pause) { }

    public void SetRequestConfiguration(RequestConfiguration configuration) { }

    public void Initialize(Action<InitializationStatus> onComplete) => onComplete(new InitializationStatus(true, "no ad network"));

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new NoFillAd();

    public IInterstitialAd CreateInterstitial(string adUnitId) => new NoFillAd();

    public IRewardedAd CreateRewarded(string adUnitId) => new NoFillAd();
}
