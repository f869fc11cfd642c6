/*
 * Decides a card's content, closing rule and whether it gives a reward.
 */
namespace Starwake.Desktop.Ads;

public enum HouseAdKind
{
    Interstitial,
    Rewarded,
}
