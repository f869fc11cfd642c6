/*
 * Hands itself to the network when asked to show, and turns each Raise call made on it into the
 * matching public event. It keeps no load or show state of its own.
 */
using Starwake.Game.Services.Ads;

namespace Starwake.Desktop.Ads;

/// <summary>A house interstitial: a tip or a mode to try, closable after a short delay.</summary>
public sealed class HouseInterstitialAd : HouseFullScreenAd, IInterstitialAd
{
    internal HouseInterstitialAd(HouseAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    /// <summary>
    /// Nothing is replayed: a handler added after the raise misses it, and with no handlers the
    /// raise does nothing.
    /// </summary>
    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? ImpressionRecorded;
    public event Action<AdError>? FailedToShow;

    /// <summary>House cards earn nothing.</summary>
    public event Action<AdValue>? Paid { add { } remove { } }

    public override HouseAdKind Kind => HouseAdKind.Interstitial;

    public void Show() => Network.BeginShow(this);

    /// <summary>
    /// C# lets only the declaring class invoke an event, so the Raise overrides sit beside the
    /// events here.
    /// </summary>
    private protected override void RaiseLoaded() => Loaded?.Invoke();

    private protected override void RaiseFailedToLoad(AdError error) => FailedToLoad?.Invoke(error);

    internal override void RaiseOpening() => Opening?.Invoke();

    internal override void RaiseImpression() => ImpressionRecorded?.Invoke();

    internal override void RaiseFailedToShow(AdError error) => FailedToShow?.Invoke(error);

    internal override void RaiseClosed() => Closed?.Invoke();
}
