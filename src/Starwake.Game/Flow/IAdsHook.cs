namespace Starwake.Game.Flow;

/// <summary>The advertising calls made by the loading scene and the screens. Lives on the entity named "AdsManager".</summary>
public interface IAdsHook
{
    /// <summary>Replaces the interstitial with a newly loading one.</summary>
    void RequestInterstitial();

    /// <summary>Counts one ad point; shows the interstitial when the countdown runs out.</summary>
    void ShowAds();

    /// <summary>Shows the rewarded video; its reward revives the ship.</summary>
    void RewardShow();

    /// <summary>A full-screen ad (interstitial or video) is open: from its opening until it closes or fails to show.</summary>
    bool IsShowingFullScreen => false;
}
