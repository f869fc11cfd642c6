using System.Collections.Concurrent;
using Starwake.Game.Services.Ads;

namespace Starwake.Game.Tests.Services.Ads.Fake;

/// <summary>
/// A scripted ad network for headless tests. Nothing happens by itself: the test completes the start-up, loads,
/// shows and closes. Each callback is raised on a fresh background thread (joined before the call returns, so a
/// script stays deterministic) unless <see cref="RaiseOnBackgroundThread"/> is off.
/// </summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    private static readonly TimeSpan JoinTimeout = TimeSpan.FromSeconds(10);

    private readonly List<FakeInterstitialAd> _interstitials = new();
    private readonly List<FakeRewardedAd> _rewarded = new();
    private readonly List<FakeBannerAd> _banners = new();
    private readonly ConcurrentQueue<int> _raisingThreads = new();
    private Action<InitializationStatus>? _onInitialized;

    public event Action<AppState>? AppStateChanged;

    /// <summary>Raise callbacks from another thread, as a real network does.</summary>
    public bool RaiseOnBackgroundThread { get; set; } = true;

    /// <summary>Every load completes at once (still from the raising thread).</summary>
    public bool AutoLoad { get; set; }

    public bool? PauseWhileFullScreen { get; private set; }

    public RequestConfiguration? Configuration { get; private set; }

    public bool InitializeCalled => _onInitialized != null;

    public IReadOnlyList<FakeInterstitialAd> Interstitials => _interstitials;

    public IReadOnlyList<FakeRewardedAd> Rewarded => _rewarded;

    public IReadOnlyList<FakeBannerAd> Banners => _banners;

    public FakeInterstitialAd? LastInterstitial => _interstitials.Count > 0 ? _interstitials[^1] : null;

    public FakeRewardedAd? LastRewarded => _rewarded.Count > 0 ? _rewarded[^1] : null;

    public FakeBannerAd? LastBanner => _banners.Count > 0 ? _banners[^1] : null;

    /// <summary>Managed thread ids of every raise so far.</summary>
    public IReadOnlyCollection<int> RaisingThreadIds => _raisingThreads.ToArray();

    public int AppStateSubscribers => AppStateChanged?.GetInvocationList().Length ?? 0;

    public void SetAppPauseWhileFullScreen(bool pause) => PauseWhileFullScreen = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<InitializationStatus> onComplete) => _onInitialized = onComplete;

    /// <summary>The network has started: runs the completion callback.</summary>
    public void CompleteInitialization()
    {
        var cb = _onInitialized ?? throw new InvalidOperationException("Initialize was not called.");
        Raise(() => cb(new InitializationStatus(true, "fake")));
    }

    public void RaiseAppState(AppState state) => Raise(() => AppStateChanged?.Invoke(state));

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var ad = new FakeBannerAd(this, adUnitId, size, position);
        _banners.Add(ad);
        return ad;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new FakeInterstitialAd(this, adUnitId);
        _interstitials.Add(ad);
        return ad;
    }

    public IRewardedAd CreateRewarded(string adUnitId)
    {
        var ad = new FakeRewardedAd(this, adUnitId);
        _rewarded.Add(ad);
        return ad;
    }

    /// <summary>Runs <paramref name="raise"/> as the network would: on its own thread, rethrowing what it threw.</summary>
    internal void Raise(Action raise)
    {
        if (!RaiseOnBackgroundThread)
        {
            _raisingThreads.Enqueue(Environment.CurrentManagedThreadId);
            raise();
            return;
        }

        Exception? failure = null;
        var thread = new Thread(() =>
        {
            _raisingThreads.Enqueue(Environment.CurrentManagedThreadId);
            try { raise(); }
            catch (Exception ex) { failure = ex; }
        })
        { IsBackground = true, Name = "fake-ad-network" };
        thread.Start();
        if (!thread.Join(JoinTimeout)) throw new TimeoutException("The fake network's raise did not finish.");
        if (failure != null) throw new InvalidOperationException("A handler failed on the network thread.", failure);
    }
}
