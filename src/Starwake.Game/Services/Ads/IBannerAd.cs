namespace Starwake.Game.Services.Ads;

/// <summary>A banner. Events may be raised on any thread.</summary>
public interface IBannerAd
{
    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action<AdValue>? Paid;

    void Load(AdRequest request);

    void Destroy();
}
