using Starwake.Desktop.Ads;
using Starwake.Engine;
using Starwake.Game.Services.Ads;

namespace Starwake.Desktop.Tests.Ads;

/// <summary>A house network with no load delay, driven frame by frame by the test.</summary>
internal sealed class HouseAdRig : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    public HouseAdRig(bool interstitials = true, TimeSpan? loadDelay = null)
    {
        Network = new HouseAdNetwork(new HouseAdOptions { InterstitialsEnabled = interstitials, LoadDelay = loadDelay ?? TimeSpan.Zero });
        Network.SetAppPauseWhileFullScreen(true);
    }

    public HouseAdNetwork Network { get; }

    public AdEventLog Events { get; } = new();

    public Vec2 Elsewhere { get; } = new(300f, 300f);

    public void Idle() => Assert.True(Network.WaitForIdle(Timeout), "the network's thread did not settle");

    public IInterstitialAd LoadedInterstitial()
    {
        var ad = Events.Watch(Network.CreateInterstitial("inter"));
        ad.Load(new AdRequest(["k"]));
        Idle();
        Assert.True(ad.IsLoaded);
        return ad;
    }

    public IRewardedAd LoadedRewarded()
    {
        var ad = Events.Watch(Network.CreateRewarded("reward"));
        ad.Load(new AdRequest(["k"]));
        Idle();
        Assert.True(ad.IsLoaded);
        return ad;
    }

    /// <summary>Runs the card for <paramref name="seconds"/> in 0.1 s frames with the pointer up and away.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / 0.1f);
        for (int i = 0; i < frames; i++) Network.Update(0.1f, new HousePointer(false, Elsewhere));
    }

    /// <summary>Press and release at <paramref name="at"/>; returns whether both frames were taken by the ads.</summary>
    public bool Click(Vec2 at)
    {
        bool a = Network.Update(0f, new HousePointer(true, at));
        bool b = Network.Update(0f, new HousePointer(false, at));
        return a && b;
    }

    public void Dispose() => Network.Dispose();
}
