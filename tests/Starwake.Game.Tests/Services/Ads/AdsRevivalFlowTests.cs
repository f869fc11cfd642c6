/*
 * Plays the whole revival path with a real AdsManager plugged into the game's UI flow: game over,
 * video button, reward, and back to play. FlowRig supplies the world, UI and ship, and
 * FakeAdNetwork lets the test decide what the video does. Ad events are raised first and take
 * effect in the following Host.Step(), which is when the panel, time scale and session flag are
 * checked.
 */
using Starwake.Game.Flow;
using Starwake.Game.Services.Ads;
using Starwake.Game.Session;
using Starwake.Game.Tests.Flow;
using Starwake.Game.Tests.Services.Ads.Fake;

namespace Starwake.Game.Tests.Services.Ads;

public sealed class AdsRevivalFlowTests
{
    [Fact]
    public void A_watched_video_revives_once_per_run_and_a_restart_offers_it_again()
    {
        var rig = new FlowRig();
        var network = new FakeAdNetwork();
        var ads = rig.World.CreateEntity("RealAds").AddComponent(new AdsManager { network = network, surviveSceneChange = false });
        rig.Ui.ads = ads;
        // Start must run before CompleteInitialization, which throws if Initialize has not been
        // called; the second step then requests the ads.
        rig.Host.Step();
        network.CompleteInitialization();
        rig.Host.Step();
        network.LastRewarded!.CompleteLoad();

        rig.StartRunDirectly(0);
        rig.Ship.coin = 120;
        rig.Ui.OnGameOver();
        Assert.True(rig.Ui.btnShowVideo!.Interactable);
        Assert.Equal(0f, rig.World.Time.TimeScale);

        rig.Ui.OnClickShowVideo();
        // Captured before the close, after which LastRewarded is the replacement.
        var video = network.LastRewarded!;
        Assert.Equal(1, video.ShowCount);
        video.Open();
        video.EarnReward();
        // Reward and close are both queued before one step, so the revival has to survive the
        // close handled alongside it.
        video.Close();
        rig.Host.Step();

        Assert.True(rig.Log.Contains("=> 03"));
        Assert.True(GameSession.Of(rig.World).IsShowVideo);
        Assert.False(rig.Ui.gameOverPanel!.ActiveSelf);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.Equal(120, rig.Ship.coin);
        Assert.NotSame(video, network.LastRewarded); // the next video is loading

        // A second game over in the same run: IsShowVideo is already set, so the button stays
        // disabled until a restart.
        rig.Ui.OnGameOver();
        Assert.False(rig.Ui.btnShowVideo.Interactable);

        rig.Ui.RestartBtnGameOverPanel();
        rig.Host.Step();
        rig.Ui.OnGameOver();
        Assert.True(rig.Ui.btnShowVideo.Interactable);
        GameSession.Of(rig.World).IsShowVideo = false;
    }

    [Fact]
    public void A_video_closed_early_leaves_the_game_over_screen_up()
    {
        var rig = new FlowRig();
        var network = new FakeAdNetwork();
        var ads = rig.World.CreateEntity("RealAds").AddComponent(new AdsManager { network = network, surviveSceneChange = false });
        rig.Ui.ads = ads;
        rig.Host.Step();
        network.CompleteInitialization();
        rig.Host.Step();

        rig.StartRunDirectly(0);
        rig.Ui.OnGameOver();
        rig.Ui.OnClickShowVideo();
        // Closed without EarnReward, so no revival is due, but the next video is still requested,
        // giving 2 in total below.
        network.LastRewarded!.Close();
        rig.Host.Step();

        Assert.False(rig.Log.Contains("=> 03"));
        Assert.False(GameSession.Of(rig.World).IsShowVideo);
        Assert.True(rig.Ui.gameOverPanel!.ActiveSelf);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        Assert.Equal(2, network.Rewarded.Count);
    }
}
