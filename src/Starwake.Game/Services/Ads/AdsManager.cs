using System.Globalization;
using Starwake.Engine;
using Starwake.Game.Flow;

namespace Starwake.Game.Services.Ads;

/// <summary>
/// Connects the game to the ad network: keeps one interstitial and one rewarded video loaded, shows the
/// interstitial at every <see cref="timerset"/>-th ad point (the countdown is kept in "xtimer" across restarts)
/// and revives the ship when a rewarded video has been watched to its reward. Lives on the entity named
/// <see cref="ObjectName"/>. The network reports from its own thread; every handler acts on the main loop.
/// </summary>
public sealed class AdsManager : Component, IAdsHook
{
    /// <summary>The name the loading scene and the screens find this component's entity by.</summary>
    public const string ObjectName = "AdsManager";

    /// <summary>Preference that keeps the interstitial countdown.</summary>
    public const string TimerKey = PrefKeys.XTimer;

    /// <summary>The one keyword every ad request carries.</summary>
    public const string AdKeyword = "arcade-shooter";

    public const string PaidEventFormat = "{0} (currency: {1}, value: {2}";

    // Template values and run-time state, in this order.
    public string banner_adid_android = "";
    public string inter_adid_android = "starwake-interstitial";
    public string reward_adid_android = "starwake-revival";
    public int timerset = 3;
    public int timer;
    public IBannerAd? bannerView;
    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd;

    // Listeners are bound by the scene; raised on the main loop.
    public event Action? OnAdLoadedEvent;
    public event Action? OnAdFailedToLoadEvent;
    public event Action? OnAdOpeningEvent;
    public event Action? OnAdFailedToShowEvent;
    public event Action? OnUserEarnedRewardEvent;
    public event Action? OnAdClosedEvent;

    /// <summary>The network; when not set, the world's <see cref="IAdNetwork"/> service, else one that never fills.</summary>
    public IAdNetwork? network;

    /// <summary>
    /// Finds the ship a reward revives. When not set (or it finds nothing), the first component in the world that
    /// implements <see cref="IRevivable"/>, then the flow's <see cref="IShip"/>.
    /// </summary>
    public Func<IRevivable?>? revivableResolver;

    /// <summary>Keep the entity when the loading scene gives way to the game scene.</summary>
    public bool surviveSceneChange = true;

    private bool _alive;

    private IAdNetwork Network => network ??= World.TryGetService<IAdNetwork>() ?? new NoAdNetwork();

    /// <summary>A full-screen ad is open (from its opening event until it closes or fails to show).</summary>
    public bool IsShowingFullScreen { get; private set; }

    public override void Awake()
    {
        OnAdOpeningEvent += () => IsShowingFullScreen = true;
        OnAdClosedEvent += () => IsShowingFullScreen = false;
        OnAdFailedToShowEvent += () => IsShowingFullScreen = false;
        _alive = true;
        if (surviveSceneChange) Entity.MarkSurviveSceneChange();
    }

    public override void Start()
    {
        var net = Network;
        net.SetAppPauseWhileFullScreen(true);
        net.SetRequestConfiguration(new RequestConfiguration { TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified });
        net.Initialize(HandleInitCompleteAction);
        net.AppStateChanged += OnNetworkAppState;
        timer = new GamePrefs(World.Prefs).GetXTimer(timerset);
    }

    public override void OnDestroy()
    {
        _alive = false;
        if (network != null) network.AppStateChanged -= OnNetworkAppState;
    }

    /// <summary>Replaces the interstitial with a newly loading one.</summary>
    public void RequestInterstitial()
    {
        PrintStatus("Requesting Interstitial ad.");
        if (interstitialAd != null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }

        var ad = Network.CreateInterstitial(inter_adid_android);
        interstitialAd = ad;
        ad.Loaded += () => OnMainLoop(() =>
        {
            PrintStatus("Interstitial ad loaded.");
            OnAdLoadedEvent?.Invoke();
        });
        ad.FailedToLoad += error => OnMainLoop(() =>
        {
            PrintStatus("Interstitial ad failed to load with error: " + error?.GetMessage());
            OnAdFailedToLoadEvent?.Invoke();
        });
        ad.Opening += () => OnMainLoop(() =>
        {
            PrintStatus("Interstitial ad opening.");
            OnAdOpeningEvent?.Invoke();
        });
        ad.Closed += () => OnMainLoop(() =>
        {
            PrintStatus("Interstitial ad closed.");
            ad.Destroy();
            if (interstitialAd == ad) interstitialAd = null;
            RequestInterstitial();
            OnAdClosedEvent?.Invoke();
        });
        ad.ImpressionRecorded += () => OnMainLoop(() => PrintStatus("Interstitial ad recorded an impression."));
        ad.FailedToShow += _ => OnMainLoop(() => PrintStatus("Interstitial ad failed to show."));
        ad.Paid += value => OnMainLoop(() => PrintStatus(PaidText("Interstitial ad received a paid event.", value)));

        ad.Load(CreateAdRequest());
        PrintStatus("Leule");
    }

    /// <summary>Counts one ad point and shows the interstitial when the countdown runs out.</summary>
    public void ShowAds()
    {
        var ad = interstitialAd;
        if (ad == null || !ad.IsLoaded)
        {
            PrintStatus("Interstitial ad is not ready yet.");
            return;
        }

        timer--;
        if (timer <= 0)
        {
            ad.Show();
            PrintStatus("Showroi");
            timer = timerset;
        }
        new GamePrefs(World.Prefs).SetXTimer(timer);
    }

    /// <summary>Replaces the rewarded video with a newly loading one; the previous one is left as it is.</summary>
    public void RequestRewardBasedVideo()
    {
        var ad = Network.CreateRewarded(reward_adid_android);
        rewardedAd = ad;
        ad.Loaded += () => OnMainLoop(() => OnAdLoadedEvent?.Invoke());
        ad.FailedToLoad += _ => OnMainLoop(() => OnAdFailedToLoadEvent?.Invoke());
        ad.Opening += () => OnMainLoop(() => OnAdOpeningEvent?.Invoke());
        ad.FailedToShow += _ => OnMainLoop(() => OnAdFailedToShowEvent?.Invoke());
        ad.Closed += () => OnMainLoop(() =>
        {
            RequestRewardBasedVideo();
            OnAdClosedEvent?.Invoke();
        });
        ad.UserEarnedReward += _ => OnMainLoop(() =>
        {
            ReviveShip();
            OnUserEarnedRewardEvent?.Invoke();
        });
        ad.Load(CreateAdRequest());
    }

    /// <summary>Shows the rewarded video, whether or not it has finished loading.</summary>
    public void RewardShow() => rewardedAd?.Show();

    /// <summary>Replaces the banner with a newly loading one at the bottom of the screen. No screen asks for one.</summary>
    public void RequestBanner()
    {
        PrintStatus("Requesting Banner ad.");
        if (bannerView != null)
        {
            bannerView.Destroy();
            bannerView = null;
        }

        var ad = Network.CreateBanner(banner_adid_android, AdSize.Banner, AdPosition.Bottom);
        bannerView = ad;
        ad.Loaded += () => OnMainLoop(() => OnAdLoadedEvent?.Invoke());
        ad.FailedToLoad += _ => OnMainLoop(() => OnAdFailedToLoadEvent?.Invoke());
        ad.Opening += () => OnMainLoop(() => OnAdOpeningEvent?.Invoke());
        ad.Closed += () => OnMainLoop(() => OnAdClosedEvent?.Invoke());
        ad.Paid += value => OnMainLoop(() => PrintStatus(PaidText("Banner ad received a paid event.", value)));
        ad.Load(CreateAdRequest());
    }

    public void ShowBanner() { }

    public void HideBanner() { }

    public void DestroyBanner() { }

    /// <summary>Logs the app's move to the background or the foreground.</summary>
    public void OnAppStateChanged(AppState state) => PrintStatus("App State is " + state);

    private void HandleInitCompleteAction(InitializationStatus initstatus)
    {
        PrintStatus("Initialization complete.");
        OnMainLoop(() =>
        {
            RequestInterstitial();
            RequestRewardBasedVideo();
        });
    }

    private AdRequest CreateAdRequest() => new([AdKeyword]);

    private void PrintStatus(string message) => World.Log.Info(message);

    private void OnNetworkAppState(AppState state) => OnMainLoop(() => OnAppStateChanged(state));

    // The network may call from any thread: hand over to the frame loop, and drop what arrives after the end.
    private void OnMainLoop(Action action)
    {
        if (!_alive) return;
        World.Dispatcher.Post(() =>
        {
            if (_alive) action();
        });
    }

    private void ReviveShip()
    {
        var target = revivableResolver?.Invoke() ?? World.FindComponent<IRevivable>(true);
        if (target != null)
        {
            target.HoiSinh(true);
            return;
        }
        World.FindComponent<IShip>(true)?.HoiSinh(true);
    }

    private static string PaidText(string what, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, PaidEventFormat, what, value.CurrencyCode, value.Value);
}
