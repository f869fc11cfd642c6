namespace Starwake.Desktop.Ads;

/// <summary>How the house-ad network behaves.</summary>
public sealed class HouseAdOptions
{
    /// <summary>Off with <c>--no-ads</c>: interstitial loads fail, the revival video stays.</summary>
    public bool InterstitialsEnabled { get; init; } = true;

    /// <summary>How long start-up and each load take on the network's thread.</summary>
    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromSeconds(0.8);

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float InterstitialCloseDelay { get; init; } = 2f;

    /// <summary>Seconds a rewarded video plays before its reward.</summary>
    public float RewardedLength { get; init; } = 5f;

    /// <summary>Seconds the "reward earned" state shows before the video closes by itself.</summary>
    public float RewardedOutro { get; init; } = 0.6f;
}
