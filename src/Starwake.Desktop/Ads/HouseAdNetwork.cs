using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Services.Ads;

namespace Starwake.Desktop.Ads;

/// <summary>
/// Our own ad network: start-up and loads finish on its own thread after a short delay, and every callback and
/// event is raised from that thread. A shown ad is a full-screen card that the host advances and draws each frame
/// (<see cref="Update"/>, <see cref="Draw"/>) on the frame-loop thread; while it shows the host keeps its input
/// from the game and, with the pause option set, stops stepping the world (<see cref="SuspendsWorld"/>).
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork, IDisposable
{
    public const string InterstitialsOffMessage = "Interstitials are turned off.";
    public const string NoBannersMessage = "No banners here.";
    public const string NotReadyMessage = "The ad has not finished loading.";
    public const string BusyMessage = "Another ad is showing.";

    private readonly HouseAdOptions _options;
    private readonly HouseAdWorker _worker;
    private HouseAdCard? _card;
    private HouseFullScreenAd? _shownAd;
    private int _nextInterstitial;
    private bool _prevHeld;
    private bool _swallowUntilRelease;
    private bool _focused = true;

    public HouseAdNetwork(HouseAdOptions? options = null, Log? log = null)
    {
        _options = options ?? new HouseAdOptions();
        _worker = new HouseAdWorker(ex => log?.Warn("House ads: a listener failed: " + ex.Message));
    }

    public event Action<AppState>? AppStateChanged;

    public HouseAdOptions Options => _options;

    public bool PauseWhileFullScreen { get; private set; }

    public RequestConfiguration? Configuration { get; private set; }

    /// <summary>A card covers the screen.</summary>
    public bool IsShowingFullScreen => _card != null;

    /// <summary>The host must not step the world's game logic this frame.</summary>
    public bool SuspendsWorld => _card != null && PauseWhileFullScreen;

    /// <summary>The card on screen, if any.</summary>
    public HouseAdCard? CurrentCard => _card;

    /// <summary>Managed id of the network's thread (for tests and diagnostics).</summary>
    public int NetworkThreadId => _worker.ThreadId;

    public void SetAppPauseWhileFullScreen(bool pause) => PauseWhileFullScreen = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<InitializationStatus> onComplete) =>
        _worker.Post(() => onComplete(new InitializationStatus(true, "house ads ready")), _options.LoadDelay);

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new HouseBannerAd(this, adUnitId);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitialAd(this, adUnitId);

    public IRewardedAd CreateRewarded(string adUnitId) => new HouseRewardedAd(this, adUnitId);

    /// <summary>The window lost or gained focus: the app goes to the background or comes back.</summary>
    public void OnFocusChanged(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        var state = focused ? AppState.Foreground : AppState.Background;
        _worker.Post(() => AppStateChanged?.Invoke(state));
    }

    /// <summary>
    /// Advances the card on screen by unscaled seconds and feeds it the pointer. Returns true when the pointer
    /// belongs to the ads this frame: the host then gives the game a released pointer and no keys.
    /// </summary>
    public bool Update(float unscaledDt, HousePointer pointer)
    {
        bool down = pointer.Held && !_prevHeld;
        bool up = !pointer.Held && _prevHeld;
        _prevHeld = pointer.Held;

        var card = _card;
        if (card == null)
        {
            // A press that outlived its card stays with the ads until it is released.
            if (_swallowUntilRelease && !pointer.Held) _swallowUntilRelease = false;
            return _swallowUntilRelease;
        }

        var ad = _shownAd!;
        var (reward, closed) = card.Update(unscaledDt, down, up, pointer.Position);
        if (reward && ad is HouseRewardedAd rewarded) _worker.Post(rewarded.RaiseReward);
        if (closed)
        {
            _card = null;
            _shownAd = null;
            _swallowUntilRelease = pointer.Held;
            _worker.Post(ad.RaiseClosed);
        }
        return true;
    }

    /// <summary>Name of the card's close button for scripted clicks.</summary>
    public const string CloseButtonName = "AdClose";

    /// <summary>Where a scripted click on <see cref="CloseButtonName"/> lands (virtual px); null while it is not there.</summary>
    public Vec2? FindClickPoint(string name) =>
        name == CloseButtonName && _card is { CloseButtonVisible: true } ? HouseAdCard.CloseButtonCentre : null;

    /// <summary>Adds the card on screen to the frame's draw list (screen space, above the game's UI).</summary>
    public void Draw(DrawList list) => _card?.Draw(list);

    /// <summary>Blocks until the network's thread has nothing left to do, delayed loads included; false on timeout.</summary>
    public bool WaitForIdle(TimeSpan timeout) => _worker.WaitForIdle(timeout);

    public void Dispose() => _worker.Dispose();

    internal void ScheduleLoad(HouseAd ad)
    {
        string? error = ad switch
        {
            HouseBannerAd => NoBannersMessage,
            HouseInterstitialAd when !_options.InterstitialsEnabled => InterstitialsOffMessage,
            _ => null,
        };
        _worker.Post(() => ad.FinishLoad(error), _options.LoadDelay);
    }

    // Called from the frame loop by Show().
    internal void BeginShow(HouseFullScreenAd ad)
    {
        if (_card != null)
        {
            _worker.Post(() => ad.RaiseFailedToShow(new AdError(BusyMessage)));
            return;
        }
        if (!ad.TakeForShow())
        {
            _worker.Post(() => ad.RaiseFailedToShow(new AdError(NotReadyMessage)));
            return;
        }

        var content = ad.Kind == HouseAdKind.Rewarded
            ? HouseAdCatalog.Rewarded
            : HouseAdCatalog.Interstitials[_nextInterstitial++ % HouseAdCatalog.Interstitials.Count];
        _card = new HouseAdCard(ad.Kind, content, _options);
        _shownAd = ad;
        _worker.Post(ad.RaiseOpening);
        _worker.Post(ad.RaiseImpression);
    }
}
