using Starwake.Game.Services.Ads;

namespace Starwake.Desktop.Ads;

/// <summary>An ad that shows as a full-screen card; its show events are raised on the network's thread.</summary>
public abstract class HouseFullScreenAd : HouseAd
{
    private protected HouseFullScreenAd(HouseAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public abstract HouseAdKind Kind { get; }

    internal abstract void RaiseOpening();

    internal abstract void RaiseImpression();

    internal abstract void RaiseFailedToShow(AdError error);

    internal abstract void RaiseClosed();
}
