namespace Starwake.Game.Services.Ads;

/// <summary>
/// The advertising network the game talks to. Calls come from the main loop; the network may raise every
/// callback and event on a thread of its own, so receivers hand them to the main loop before touching game state.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Whether the game is to be suspended while a full-screen ad shows.</summary>
    void SetAppPauseWhileFullScreen(bool pause);

    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Starts the network; <paramref name="onComplete"/> runs once when it is ready, on any thread.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>The app moved to the background or the foreground.</summary>
    event Action<AppState>? AppStateChanged;

    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);
}
