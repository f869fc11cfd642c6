/*
 * Stands in for a network banner: it records the requests and destruction it receives, and raises
 * its events only when a test calls the matching method. Raises go through FakeAdNetwork.Raise, so
 * handlers normally run on a background thread and have finished when the call returns.
 */
using Starwake.Game.Services.Ads;

namespace Starwake.Game.Tests.Services.Ads.Fake;

/// <summary>A scripted banner.</summary>
public sealed class FakeBannerAd : IBannerAd
{
    private readonly FakeAdNetwork _network;
    private readonly List<AdRequest> _requests = new();

    internal FakeBannerAd(FakeAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action<AdValue>? Paid;

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public IReadOnlyList<AdRequest> Requests => _requests;

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Only records the request. AutoLoad is not consulted here, so a banner loads only when
    /// CompleteLoad is called.
    /// </summary>
    public void Load(AdRequest request) => _requests.Add(request);

    public void Destroy() => IsDestroyed = true;

    public void CompleteLoad() => _network.Raise(() => Loaded?.Invoke());

    public void FailLoad(string message) => _network.Raise(() => FailedToLoad?.Invoke(new AdError(message)));

    public void Open() => _network.Raise(() => Opening?.Invoke());

    public void Close() => _network.Raise(() => Closed?.Invoke());

    public void Pay(string currencyCode, long value) => _network.Raise(() => Paid?.Invoke(new AdValue(currencyCode, value)));
}
