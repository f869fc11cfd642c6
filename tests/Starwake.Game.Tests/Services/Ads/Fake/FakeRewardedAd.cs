using Starwake.Game.Services.Ads;

namespace Starwake.Game.Tests.Services.Ads.Fake;

/// <summary>A scripted rewarded video: the test decides when it loads, opens, rewards and closes.</summary>
public sealed class FakeRewardedAd : FakeFullScreenAd, IRewardedAd
{
    internal FakeRewardedAd(FakeAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public event Action<Reward>? UserEarnedReward;

    public void EarnReward() => Network.Raise(() => UserEarnedReward?.Invoke(new Reward("revive", 1)));
}
