/*
 * Runs the game's AdsManager against the real house network inside a small world, from start-up
 * through a watched video to the revival of a ship. Control alternates between two threads:
 * world.Step runs the main loop, and rig.Idle waits until the network's thread has finished what
 * that step asked for. Swapping or dropping one of these calls makes the later asserts read a
 * state that has not arrived yet.
 */
using Starwake.Desktop.Ads;
using Starwake.Engine;
using Starwake.Engine.Storage;
using Starwake.Game.Services.Ads;

namespace Starwake.Desktop.Tests.Ads;

public sealed class HouseAdsWithManagerTests
{
    [Fact]
    public void The_revival_video_revives_the_ship_on_the_main_loop_and_the_next_video_loads()
    {
        using var rig = new HouseAdRig();
        var world = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true, Prefs = PrefStore.InMemory() });
        var log = new CaptureLogSink();
        world.Log.AddSink(log);
        // The network has to be registered before the first Step, because AdsManager starts it up
        // there.
        world.GetService<IAdNetwork>(_ => rig.Network);
        var ship = world.CreateEntity("Ship").AddComponent(new RevivableProbe());
        var ads = world.CreateEntity(AdsManager.ObjectName).AddComponent(new AdsManager { timerset = 1 });

        world.Step(1f / 60f); // Start: the network starts up on its thread
        rig.Idle();
        world.Step(1f / 60f); // the interstitial and the video are requested
        rig.Idle();
        world.Step(1f / 60f);
        Assert.True(rig.Network.PauseWhileFullScreen);
        Assert.True(log.Contains("Interstitial ad loaded."));
        Assert.True(ads.rewardedAd!.IsLoaded);
        var firstVideo = ads.rewardedAd;

        ads.RewardShow();
        Assert.True(rig.Network.SuspendsWorld);
        // Six seconds take the video past its five-second reward.
        rig.Run(6f);
        rig.Idle();
        Assert.Empty(ship.RevivalThreads); // waits for the main loop

        world.Step(1f / 60f);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, ship.RevivalThreads);
        // A used video can't be shown again, so the manager replaces the object; the new one still
        // needs Idle before it counts as loaded.
        Assert.NotSame(firstVideo, ads.rewardedAd);
        rig.Idle();
        Assert.True(ads.rewardedAd!.IsLoaded);

        ads.ShowAds();
        Assert.True(log.Contains("Showroi"));
        Assert.Equal(HouseAdKind.Interstitial, rig.Network.CurrentCard?.Kind);
    }
}
