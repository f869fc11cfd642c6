/*
 * Checks how AdsManager handles a rewarded video: showing it, paying out the revival, closing,
 * failing and choosing the ship. A test builds an AdsRig, which by default has already initialised
 * the network and requested one video, then raises events through that fake video. Handlers take
 * effect only in the next rig.Step(), so an assertion before a step shows that work was deferred
 * and one after it shows the result. rig.Rewarded returns the newest video, so its target changes
 * once a close has requested a replacement.
 */
using Starwake.Engine;
using Starwake.Game.Flow;
using Starwake.Game.Services.Ads;

namespace Starwake.Game.Tests.Services.Ads;

public sealed class AdsManagerRewardedTests
{
    [Fact]
    public void Watching_to_the_reward_revives_the_ship_once_on_the_main_loop()
    {
        var rig = new AdsRig();
        int rewardHooks = 0;
        rig.Ads.OnUserEarnedRewardEvent += () => rewardHooks++;
        var video = rig.Rewarded;
        video.CompleteLoad();

        rig.Ads.RewardShow();
        Assert.Equal(1, video.ShowCount);
        video.Open();
        video.EarnReward();
        Assert.Empty(rig.Ship.Calls); // handed over, not run on the network's thread

        rig.Step();

        var call = Assert.Single(rig.Ship.Calls);
        Assert.True(call.Ok);
        Assert.Equal(rig.MainThreadId, call.ThreadId);
        Assert.Equal(1, rewardHooks);
    }

    [Fact]
    public void Closing_early_revives_nothing_and_loads_the_next_video()
    {
        var rig = new AdsRig();
        int closedHooks = 0;
        rig.Ads.OnAdClosedEvent += () => closedHooks++;
        var video = rig.Rewarded;
        video.CompleteLoad();
        rig.Ads.RewardShow();
        video.Open();
        video.Close();
        rig.Step();

        Assert.Empty(rig.Ship.Calls);
        // One video comes from the rig's initialisation and one from the close, hence 2.
        Assert.Equal(2, rig.Network.Rewarded.Count);
        // Read again after the step, because the local video still refers to the closed one.
        var next = rig.Rewarded;
        Assert.Same(next, rig.Ads.rewardedAd);
        Assert.Single(next.Requests);
        Assert.False(video.IsDestroyed); // replaced, not destroyed
        Assert.Equal(1, closedHooks);
    }

    [Fact]
    public void The_video_is_shown_even_before_it_has_loaded()
    {
        var rig = new AdsRig();

        // The rig has only requested the video; CompleteLoad was not called, so IsLoaded is still
        // false here.
        rig.Ads.RewardShow();

        Assert.Equal(1, rig.Rewarded.ShowCount);
    }

    [Fact]
    public void Without_a_video_object_show_does_nothing()
    {
        // Start has run in the rig's own step, but the completion callback has not, so no video
        // was requested.
        var rig = new AdsRig(initialise: false);

        rig.Ads.RewardShow();

        Assert.Null(rig.Ads.rewardedAd);
        Assert.Empty(rig.Network.Rewarded);
    }

    [Fact]
    public void Video_events_raise_the_hooks_without_logging()
    {
        var rig = new AdsRig();
        int loaded = 0, failed = 0, opening = 0, failedShow = 0;
        rig.Ads.OnAdLoadedEvent += () => loaded++;
        rig.Ads.OnAdFailedToLoadEvent += () => failed++;
        rig.Ads.OnAdOpeningEvent += () => opening++;
        rig.Ads.OnAdFailedToShowEvent += () => failedShow++;
        // Taken after set-up, since initialisation writes log lines of its own.
        int lines = rig.Log.Lines.Count;
        var video = rig.Rewarded;

        // The fake enforces no order between events, so one video can load, fail and open in a
        // single script.
        video.CompleteLoad();
        video.FailLoad("x");
        video.Open();
        video.FailShow("y");
        video.RecordImpression();
        video.Pay("EUR", 7);
        rig.Step();

        Assert.Equal((1, 1, 1, 1), (loaded, failed, opening, failedShow));
        Assert.Equal(lines, rig.Log.Lines.Count);
        Assert.Single(rig.Network.Rewarded); // a failed load is not retried
    }

    [Fact]
    public void A_resolver_set_by_the_scene_chooses_the_ship()
    {
        var rig = new AdsRig();
        var chosen = new RevivableStub();
        rig.Ads.revivableResolver = () => chosen;

        rig.Rewarded.EarnReward();
        rig.Step();

        Assert.Single(chosen.Calls);
        // The rig's ship is still in the world, so its empty list shows that the resolver takes
        // precedence.
        Assert.Empty(rig.Ship.Calls);
    }

    [Fact]
    public void Without_an_IRevivable_the_flow_ship_is_revived()
    {
        var rig = new AdsRig();
        // Removes the rig's IRevivable; ShipStub implements IShip but not IRevivable, which leaves
        // only the fallback to find.
        rig.Ship.Entity.Destroy();
        var ship = rig.World.CreateEntity("Player").AddComponent(new ShipStub());
        rig.Step();

        rig.Rewarded.EarnReward();
        rig.Step();

        Assert.Equal(new[] { true }, ship.Revivals);
    }

    private sealed class ShipStub : Component, IShip
    {
        public List<bool> Revivals { get; } = new();
        public int coin { get; set; }
        public float preHP => 1f;
        public float HPmax => 1f;
        public void OnStart() { }
        public void HoiSinh(bool rewarded) => Revivals.Add(rewarded);
    }
}
