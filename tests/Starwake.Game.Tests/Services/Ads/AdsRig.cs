using Starwake.Engine;
using Starwake.Engine.Storage;
using Starwake.Game.Services.Ads;
using Starwake.Game.Tests.Services.Ads.Fake;

namespace Starwake.Game.Tests.Services.Ads;

/// <summary>A world with an <see cref="AdsManager"/> on a scripted network, stepped by the test thread.</summary>
internal sealed class AdsRig
{
    public AdsRig(int timerset = 3, PrefStore? prefs = null, bool initialise = true)
    {
        Prefs = prefs ?? PrefStore.InMemory();
        World = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true, Prefs = Prefs });
        World.Log.AddSink(Log);
        MainThreadId = Environment.CurrentManagedThreadId;
        Ship = World.CreateEntity("Ship").AddComponent(new RevivableStub());
        Ads = World.CreateEntity(AdsManager.ObjectName).AddComponent(new AdsManager
        {
            inter_adid_android = "inter-unit",
            reward_adid_android = "reward-unit",
            timerset = timerset,
            network = Network,
        });
        Step(); // Start runs: the network is set up.
        if (initialise)
        {
            Network.CompleteInitialization();
            Step(); // The first interstitial and video are requested on the main loop.
        }
    }

    public FakeAdNetwork Network { get; } = new();
    public CaptureLogSink Log { get; } = new();
    public PrefStore Prefs { get; }
    public World World { get; }
    public AdsManager Ads { get; }
    public RevivableStub Ship { get; }
    public int MainThreadId { get; }

    public FakeInterstitialAd Interstitial => Network.LastInterstitial ?? throw new InvalidOperationException("no interstitial");
    public FakeRewardedAd Rewarded => Network.LastRewarded ?? throw new InvalidOperationException("no rewarded video");

    public void Step() => World.Step(1f / 60f);

    /// <summary>The countdown as stored, or null when nothing is stored.</summary>
    public int? StoredTimer => Prefs.HasKey("xtimer") ? Prefs.GetInt("xtimer") : null;

    /// <summary>Log lines written after <paramref name="from"/>.</summary>
    public IReadOnlyList<string> LinesSince(int from) => Log.Lines.Skip(from).ToList();
}
