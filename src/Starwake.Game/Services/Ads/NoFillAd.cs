/*
 * Serves as banner, interstitial and rewarded ad alike, answering Load and Show with a failure
 * event and dropping handlers of events it cannot raise.
 */
namespace Starwake.Game.Services.Ads;

/// <summary>An ad that never loads: every load fails, every show fails.</summary>
public sealed class NoFillAd : IBannerAd, IInterstitialAd, IRewardedAd
{
    public const string NoFillMessage = "No ad network.";

    public event Action? Loaded { add { } remove { } }
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening { add { } remove { } }
    public event Action? Closed { add { } remove { } }
    public event Action? ImpressionRecorded { add { } remove { } }
    public event Action<AdError>? FailedToShow;
    public event Action<Reward>? UserEarnedReward { add { } remove { } }
    public event Action<AdValue>? Paid { add { } remove { } }

    public bool IsLoaded => false;

    /// <summary>
    /// Raised synchronously inside the call, so handlers must be attached before Load; with none
    /// attached the failure goes unnoticed.
    /// </summary>
    public void Load(AdRequest request) => FailedToLoad?.Invoke(new AdError(NoFillMessage));

    public void Show() => FailedToShow?.Invoke(new AdError(NoFillMessage));

    public void Destroy() { }
}
