using Starwake.Game.Services.Ads;

namespace Starwake.Game.Tests.Services.Ads.Fake;

/// <summary>A scripted interstitial: the test decides when it loads, opens and closes.</summary>
public sealed class FakeInterstitialAd : IInterstitialAd
{
    private readonly FakeAdNetwork _network;
    private readonly List<AdRequest> _requests = new();
    private volatile bool _loaded;

    internal FakeInterstitialAd(FakeAdNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? ImpressionRecorded;
    public event Action<AdError>? FailedToShow;
    public event Action<AdValue>? Paid;

    public string AdUnitId { get; }

    public IReadOnlyList<AdRequest> Requests => _requests;

    public int ShowCount { get; private set; }

    public bool IsDestroyed { get; private set; }

    public int DestroyCount { get; private set; }

    public bool IsLoaded => _loaded;

    public void Load(AdRequest request)
    {
        _requests.Add(request);
        if (_network.AutoLoad) CompleteLoad();
    }

    public void Show()
    {
        ShowCount++;
        _loaded = false;
    }

    public void Destroy()
    {
        DestroyCount++;
        IsDestroyed = true;
        _loaded = false;
    }

    public void CompleteLoad()
    {
        _loaded = true;
        _network.Raise(() => Loaded?.Invoke());
    }

    public void FailLoad(string message) => _network.Raise(() => FailedToLoad?.Invoke(new AdError(message)));

    public void Open() => _network.Raise(() => Opening?.Invoke());

    public void RecordImpression() => _network.Raise(() => ImpressionRecorded?.Invoke());

    public void FailShow(string message) => _network.Raise(() => FailedToShow?.Invoke(new AdError(message)));

    public void Pay(string currencyCode, long value) => _network.Raise(() => Paid?.Invoke(new AdValue(currencyCode, value)));

    public void Close() => _network.Raise(() => Closed?.Invoke());
}
