namespace Starwake.Game.Services.Ads;

/// <summary>A full-screen video that grants a reward when watched to its end. Events may be raised on any thread.</summary>
public interface IRewardedAd
{
    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    event Action? Opening;
    event Action<AdError>? FailedToShow;
    event Action? Closed;
    event Action<Reward>? UserEarnedReward;
    event Action? ImpressionRecorded;
    event Action<AdValue>? Paid;

    /// <summary>Has finished loading and not been shown yet. Safe to read from any thread.</summary>
    bool IsLoaded { get; }

    void Load(AdRequest request);

    void Show();

    void Destroy();
}
