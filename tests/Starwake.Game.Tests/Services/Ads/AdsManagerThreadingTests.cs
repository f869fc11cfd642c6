/*
 * Runs one long script through start-up, loads, shows, closes, a reward and a failed load, and
 * checks which thread the manager's hooks run on. The fake network raises each event on a
 * background thread, while the hooks, the revival and the reloads must happen on the thread that
 * calls rig.Step().
 */
using System.Collections.Concurrent;
using Starwake.Game.Services.Ads;

namespace Starwake.Game.Tests.Services.Ads;

public sealed class AdsManagerThreadingTests
{
    [Fact]
    public void Every_handler_acts_on_the_main_loop_though_the_network_raises_on_its_own_threads()
    {
        var rig = new AdsRig(timerset: 1, initialise: false);
        // A concurrent collection, so that a hook wrongly run on a network thread is recorded
        // without corrupting the list.
        var hookThreads = new ConcurrentBag<int>();
        rig.Ads.OnAdLoadedEvent += () => hookThreads.Add(Environment.CurrentManagedThreadId);
        rig.Ads.OnAdOpeningEvent += () => hookThreads.Add(Environment.CurrentManagedThreadId);
        rig.Ads.OnAdClosedEvent += () => hookThreads.Add(Environment.CurrentManagedThreadId);
        rig.Ads.OnUserEarnedRewardEvent += () => hookThreads.Add(Environment.CurrentManagedThreadId);
        rig.Ads.OnAdFailedToLoadEvent += () => hookThreads.Add(Environment.CurrentManagedThreadId);

        rig.Network.CompleteInitialization();
        rig.Step();
        // Held in locals because the closes below create replacements, and the script needs the
        // first pair throughout.
        var inter = rig.Interstitial;
        var video = rig.Rewarded;
        inter.CompleteLoad();
        video.CompleteLoad();
        rig.Step();
        rig.Ads.ShowAds();
        inter.Open();
        inter.Close();
        rig.Ads.RewardShow();
        video.Open();
        video.EarnReward();
        video.Close();
        rig.Network.RaiseAppState(AppState.Background);
        rig.Step();
        // By now this is the replacement interstitial requested after the close.
        rig.Interstitial.FailLoad("late");
        rig.Step();

        var raisers = rig.Network.RaisingThreadIds;
        Assert.NotEmpty(raisers);
        Assert.DoesNotContain(rig.MainThreadId, raisers);
        // loaded x2, opening x2, closed x2, reward, failed load
        Assert.Equal(8, hookThreads.Count);
        Assert.All(hookThreads, id => Assert.Equal(rig.MainThreadId, id));
        Assert.Equal(rig.MainThreadId, Assert.Single(rig.Ship.Calls).ThreadId);
        // the reloads after the closes happened too, from the main loop
        Assert.Equal(2, rig.Network.Interstitials.Count);
        Assert.Equal(2, rig.Network.Rewarded.Count);
        Assert.True(rig.Log.Contains("App State is Background"));
    }
}
