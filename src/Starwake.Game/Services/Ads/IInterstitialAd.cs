namespace Starwake.Game.Services.Ads;

/// <summary>A full-screen ad shown between screens. Events may be raised on any thread.</summary>
public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? ImpressionRecorded;
    event Action<AdError>? FailedToShow;
    event Action<AdValue>? Paid;

    /// <summary>Has finished loading and not been shown yet. Safe to read from any thread.</summary>
    bool IsLoaded { get; }

    void Load(AdRequest request);

    void Show();

    void Destroy();
}
