/*
 * Show passes this ad to the network, and the Raise methods called back on it become public
 * events. The reward has its own raise, separate from closing, so Closed alone tells a listener
 * nothing about whether the reward was earned.
 */
using Starwake.Game.Services.Ads;

namespace Starwake.Desktop.Ads;

/// <summary>A house "video": an animated card that grants its reward when it has played to its end.</summary>
public sealed class HouseRewardedAd : HouseFullScreenAd, IRewardedAd
{
    /// <summary>
    /// The one reward handed to UserEarnedReward handlers, whatever the ad unit id.
    /// </summary>
    public static readonly Reward Revival = new("revive", 1);

    internal HouseRewardedAd(HouseAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action<AdError>? FailedToShow;
    public event Action? Closed;
    public event Action<Reward>? UserEarnedReward;
    public event Action? ImpressionRecorded;

    /// <summary>House cards earn nothing.</summary>
    public event Action<AdValue>? Paid { add { } remove { } }

    public override HouseAdKind Kind => HouseAdKind.Rewarded;

    public void Show() => Network.BeginShow(this);

    private protected override void RaiseLoaded() => Loaded?.Invoke();

    private protected override void RaiseFailedToLoad(AdError error) => FailedToLoad?.Invoke(error);

    internal override void RaiseOpening() => Opening?.Invoke();

    internal override void RaiseImpression() => ImpressionRecorded?.Invoke();

    internal override void RaiseFailedToShow(AdError error) => FailedToShow?.Invoke(error);

    internal override void RaiseClosed() => Closed?.Invoke();

    /// <summary>
    /// Not declared on HouseFullScreenAd, so the caller needs the ad as a HouseRewardedAd, for
    /// instance after checking Kind.
    /// </summary>
    internal void RaiseReward() => UserEarnedReward?.Invoke(Revival);
}
