/*
 * Holds the state and events common to the full-screen fakes. Calls from the code under test
 * (Load, Show, Destroy) are recorded in counters and flags, while the test's calls raise events
 * through the network's Raise, normally on a background thread that is joined before returning.
 */
using Starwake.Game.Services.Ads;

namespace Starwake.Game.Tests.Services.Ads.Fake;

/// <summary>What the scripted interstitial and rewarded video share: the test decides when they load, open and close.</summary>
public abstract class FakeFullScreenAd
{
    private readonly List<AdRequest> _requests = new();
    /// <summary>
    /// Volatile because handlers on the raising thread may read it through IsLoaded while another
    /// thread sets it.
    /// </summary>
    private volatile bool _loaded;

    private protected FakeFullScreenAd(FakeAdNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    private protected FakeAdNetwork Network { get; }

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
        // With AutoLoad the Loaded event fires inside this call, so handlers must be attached
        // before Load.
        if (Network.AutoLoad) CompleteLoad();
    }

    public void Show()
    {
        // Counts the call even when nothing is loaded, and raises no event; Opening comes only
        // from Open.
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
        // Set before the raise so that a Loaded handler already sees IsLoaded as true.
        _loaded = true;
        Network.Raise(() => Loaded?.Invoke());
    }

    public void FailLoad(string message) => Network.Raise(() => FailedToLoad?.Invoke(new AdError(message)));

    public void Open() => Network.Raise(() => Opening?.Invoke());

    public void RecordImpression() => Network.Raise(() => ImpressionRecorded?.Invoke());

    public void FailShow(string message) => Network.Raise(() => FailedToShow?.Invoke(new AdError(message)));

    public void Pay(string currencyCode, long value) => Network.Raise(() => Paid?.Invoke(new AdValue(currencyCode, value)));

    public void Close() => Network.Raise(() => Closed?.Invoke());
}
