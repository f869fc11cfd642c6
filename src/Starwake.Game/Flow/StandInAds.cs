using Starwake.Engine;

namespace Starwake.Game.Flow;

/// <summary>
/// A placeholder ads component on the object named "AdsManager": counts the calls, shows nothing, and
/// grants a video's reward at once so the revival path can be played.
/// </summary>
public sealed class StandInAds : Component, IAdsHook
{
    public int InterstitialRequests { get; private set; }
    public int AdPoints { get; private set; }
    public int RewardShows { get; private set; }

    public override void Awake() => Entity.MarkSurviveSceneChange();

    public void RequestInterstitial() => InterstitialRequests++;

    public void ShowAds() => AdPoints++;

    public void RewardShow()
    {
        RewardShows++;
        (UIManager.Instance?.player)?.HoiSinh(true);
    }
}
