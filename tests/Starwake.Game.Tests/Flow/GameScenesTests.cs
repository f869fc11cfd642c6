/*
 * Boots the game's real scenes on a headless host and checks the path from splash through loading
 * to the game scene, then the wiring and behaviour of the screens there. Boot builds the world and
 * runs one frame; BootToGame goes on until the game scene is active and has settled. Tests then
 * drive the screens either by calling UIManager directly or through Click, which taps a visible
 * button at its centre. Results are read from the panel string, the captured log, the preferences
 * and the recording device services.
 */
using System.Reflection;
using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Engine.UI;
using Starwake.Game.Content;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;
using Starwake.Game.Services.Ads;
using Starwake.Game.Session;

namespace Starwake.Game.Tests.Flow;

public sealed class GameScenesTests
{
    private sealed class Booted
    {
        public required World World;
        public required HeadlessHost Host;
        public required CaptureLogSink Log;
        public required HeadlessDeviceServices Devices;
        /// <summary>
        /// Looked up on each access, because Boot returns while the splash or loading scene is
        /// still active; read it once the game scene is there.
        /// </summary>
        public UIManager Ui => World.FindComponent<UIManager>()!;
    }

    private static Booted Boot(bool skipSplash, Func<IEnumerable<float>>? extra = null)
    {
        // The empty in-memory preferences make each boot a first start, so the tests begin with
        // mode 0 and full volume.
        var world = new World(new WorldOptions
        {
            Seed = 11, RethrowHookExceptions = true, Prefs = PrefStore.InMemory(),
            ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "Content"), // the game ships its wave table there
        });
        var log = new CaptureLogSink();
        // Added before the scenes start, so lines logged during boot are captured too.
        world.Log.AddSink(log);
        var devices = new HeadlessDeviceServices();
        // The scenes are registered before Boot starts the first of them.
        new GameScenes { Devices = devices, ExtraLoadWork = extra }.Register(world);
        GameScenes.Boot(world, skipSplash);
        var host = new HeadlessHost(world);
        host.Step();
        return new Booted { World = world, Host = host, Log = log, Devices = devices };
    }

    private static Booted BootToGame()
    {
        // Skipping the splash saves about six simulated seconds. The two frames after the switch
        // let the new scene's first updates run before a test looks at it.
        var b = Boot(skipSplash: true);
        Assert.True(b.Host.StepUntil(() => b.World.Scenes.ActiveScene.BuildIndex == SceneIndex.Game, 5f));
        b.Host.StepFrames(2);
        return b;
    }

    [Fact]
    public void Boot_runs_splash_then_loading_then_the_game_scene_with_the_kept_ads_object()
    {
        var b = Boot(skipSplash: false);
        Assert.Equal(SceneIndex.Splash, b.World.Scenes.ActiveScene.BuildIndex);
        // Brackets the splash time: it must still show after 5.9 seconds and be gone within a
        // further 0.3, so it lasts about 6.
        b.Host.StepSeconds(5.9f);
        Assert.Equal(SceneIndex.Splash, b.World.Scenes.ActiveScene.BuildIndex);
        Assert.True(b.Host.StepUntil(() => b.World.Scenes.ActiveScene.BuildIndex == SceneIndex.Loading, 0.3f));
        var ads = b.World.Find("AdsManager")!.GetComponent<AdsManager>();
        Assert.NotNull(ads);
        Assert.True(b.Host.StepUntil(() => b.World.Scenes.ActiveScene.BuildIndex == SceneIndex.Game, 5f));
        b.Host.StepFrames(2);

        // The reference was taken in the loading scene. Finding the same instance here proves that
        // the object survived the scene change and was not replaced by a new one.
        Assert.Same(ads, b.World.Find("AdsManager")!.GetComponent<AdsManager>());
        Assert.Same(ads, b.Ui.ads);
        Assert.Same(b.Ui, GameSession.Of(b.World).Screens);
        Assert.NotNull(GameSession.Of(b.World).Manager);
        Assert.Equal("1000000", Panels(b.Ui));
        Assert.Equal(1f, Engine.Audio.AudioListener.Of(b.World).Volume);
    }

    [Fact]
    public void The_hosts_load_work_runs_inside_the_background_load_and_moves_the_bar()
    {
        // Counts the steps really carried out, so the test can tell whether the work ran to its
        // end exactly once.
        int done = 0;
        IEnumerable<float> Work()
        {
            for (int i = 0; i < 10; i++)
            {
                // The step is counted before its progress is yielded; the fractions run from 0 to
                // 0.9 and never report 1.
                done++;
                yield return i / 10f;
            }
        }
        var b = Boot(skipSplash: true, Work);
        var fill = b.World.FindComponent<ManagerLoading>()!.loadingImg!;
        var seen = new List<float>();
        // The limit of 200 frames ends the loop if the game scene never comes; the scene check
        // below then fails.
        while (b.World.Scenes.ActiveScene.BuildIndex != SceneIndex.Game && seen.Count < 200)
        {
            // Sampled before each step, while the loading scene is still active.
            seen.Add(fill.FillAmount);
            b.Host.Step();
        }
        Assert.Equal(10, done);
        Assert.Equal(SceneIndex.Game, b.World.Scenes.ActiveScene.BuildIndex);
        // At least five samples must lie above nine tenths of the builder's own share and below
        // 0.9. A bar that jumps from that share straight to full would fail.
        Assert.True(seen.Count(f => f > GameSceneBuilder.OwnShareWithExtraWork * 0.9f && f < 0.9f) >= 5);
    }

    [Fact]
    public void Every_reference_of_the_screen_controller_is_wired()
    {
        var b = BootToGame();
        var ui = b.Ui;
        // Reflection picks up a newly added public reference field by itself. Value types and
        // strings are left out because null does not mean unwired for them.
        var fields = typeof(UIManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string) && f.Name is not "leaderboard" and not "bulletPool");
        foreach (var f in fields) Assert.True(f.GetValue(ui) != null, $"{f.Name} is not wired");
        Assert.Equal("GenEnemy", ui.genEnemy_Left!.Entity.Tag);
        Assert.Same(ui.genEnemy_Left.Entity.Parent, ui.genEnemy_Right!.Entity.Parent);
        Assert.Equal(4, ui.scrollBg!.LstMaterials.Count);
    }

    [Fact]
    public void Every_button_is_bound_by_name_to_a_handler_of_the_screen_controller()
    {
        var b = BootToGame();
        // Inactive buttons are included because most panels are hidden when the game scene opens.
        var buttons = b.World.FindComponents<Button>(includeInactive: true);
        // The screens' handlers, and the ship's own bomb control.
        var handlers = new[] { typeof(UIManager), typeof(ComfortOptions), typeof(Starwake.Game.Player.PlaneController) }
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            .Where(m => m.GetParameters().Length == 0 && m.ReturnType == typeof(void)).Select(m => m.Name).ToHashSet();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            Assert.False(string.IsNullOrEmpty(button.HandlerName), button.Entity.Name);
            // Handlers are bound by name, so a misspelt or renamed method would show up only here
            // and not at compile time.
            Assert.Contains(button.HandlerName!, handlers);
            // No listener would leave the button dead, and two would run its handler twice for one
            // tap.
            Assert.Equal(1, button.OnClick.ListenerCount);
        }
        // The check in the other direction: each handler listed here must be reachable from at
        // least one button.
        var bound = buttons.Select(x => x.HandlerName!).ToHashSet();
        foreach (var name in new[]
        {
            "PressedButtonClassic", "PressedButtonFreestyle", "PressedButtonHighScore", "PressedButtonSetting", "PressedButtonBack",
            "OnPauseGame", "OnResumeGame", "RestartBtnPausePanel", "PressedButtonHomePausePanel", "OnClickShowVideo",
            "RestartBtnGameOverPanel", "GameOver2", "PressedButtonSound", "PressedTouchButton", "PressedDirectButton",
            "PressedTouchButtonOptionPanel", "PressedDirectButtonOptionPanel", "PressButtonRate", "PressedButtonLeaderboard",
            "PressedButtonQuit", "RestartBtnWinPanel", "ActiveBoom", "OpenControls", "CloseControls", "ResetControls", "ListenForSlot",
        })
            Assert.Contains(name, bound);
    }

    [Fact]
    public void The_screens_work_through_the_pointer()
    {
        var b = BootToGame();
        var ui = b.Ui;

        Click(b, "PressedButtonClassic");
        // The run starts only after the menu transition, so the test waits for its log line and
        // does not check at once.
        Assert.True(b.Host.StepUntil(() => b.Log.Lines.Contains("=> 02"), 3.5f));
        Assert.Equal("0001000", Panels(ui));
        Assert.Equal(0, b.World.Prefs.GetInt("Mode"));
        Assert.True(ui.player!.Entity.ActiveSelf);
        Assert.Equal("0", ui.scoreText!.Value);

        Click(b, "OnPauseGame");
        Assert.Contains("=> 04", b.Log.Lines);
        Assert.Equal(0f, b.World.Time.TimeScale);

        // Time stands still here, so this tap also shows that buttons respond during a pause.
        // Choosing a control scheme must not resume the run.
        Click(b, "PressedDirectButton");
        Assert.Equal(0, b.World.Prefs.GetInt("Move"));
        Assert.True(ui.directMove!.ActiveSelf);
        Assert.Equal(0f, b.World.Time.TimeScale);

        Click(b, "OnResumeGame");
        Assert.Contains("=> 05", b.Log.Lines);
        Assert.Equal(1f, b.World.Time.TimeScale);

        Click(b, "OnPauseGame");
        Click(b, "PressedButtonHomePausePanel");
        Assert.Contains("=> 11", b.Log.Lines);
        Assert.Contains("HOME!!!True", b.Log.Lines);
        Assert.Equal("1000000", Panels(ui));

        Click(b, "PressedButtonSetting");
        Assert.Contains("=> 10", b.Log.Lines);
        // The first start set the volume to 1, so a single press turns the sound off, both in the
        // preferences and on the icon.
        Click(b, "PressedButtonSound");
        Assert.Equal(0f, b.World.Prefs.GetFloat("Audio"));
        Assert.Equal(SpriteIds.UiIconSoundOff, ui.sound!.SpriteId);
        Click(b, "PressedButtonBack");
        Assert.Equal("1000000", Panels(ui));

        Click(b, "PressedButtonHighScore");
        Assert.Equal("0010000", Panels(ui));
        Click(b, "PressedButtonBack");

        Click(b, "PressButtonRate");
        // The headless services record the address, so exactly one entry means that one tap opened
        // it once.
        Assert.Single(b.Devices.OpenedUrls);
        Assert.StartsWith(Content.GameConfig.pathRate, b.Devices.OpenedUrls[0]);
    }

    [Fact]
    public void The_level_banner_plays_and_hides_itself_through_its_animation()
    {
        var b = BootToGame();
        var ui = b.Ui;
        ui.PressedButtonClassic();
        // Leaves time for the menu transition, so that the run is under way before a level is
        // completed.
        b.Host.StepSeconds(3.3f);

        ui.OnCompleteLevel();
        ui.OnCompleteLevel(); // once per spawner
        Assert.True(ui.levelText!.Entity.ActiveSelf);
        // Two calls must still give level 1; counting each spawner's report as its own level would
        // show 2.
        Assert.Equal("Level 1", ui.levelText.Value);
        b.Host.StepSeconds(1f);
        Assert.True(ui.completeLevel!.GetComponent<CanvasGroup>()!.Alpha > 0.9f);

        // One second of the banner has already passed, so a wait of the full ShowSeconds is more
        // than enough.
        Assert.True(b.Host.StepUntil(() => !ui.levelText.Entity.ActiveSelf, LevelBannerAnimation.ShowSeconds));
        Assert.False(ui.completeLevel.GetComponent<Engine.Animation.Animator>()!.GetBool("levelAnim"));
        // The alpha is checked a few frames later, giving the animator time to act on the cleared
        // flag.
        b.Host.StepFrames(3);
        Assert.Equal(0f, ui.completeLevel.GetComponent<CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// One digit for each panel in the order of the array: "0001000" means that only the play panel
    /// is on.
    /// </summary>
    private static string Panels(UIManager ui) =>
        string.Concat(new[] { ui.mainPanel, ui.optionPanel, ui.highScorePanel, ui.playPanel, ui.pausePanel, ui.gameOverPanel, ui.winPanel }
            .Select(p => p!.ActiveSelf ? '1' : '0'));

    // Taps the centre of the one visible button bound to the handler, as a player would.
    private static void Click(Booted b, string handler)
    {
        // Single throws when no visible button, or more than one, has this handler. A tap
        // therefore also proves that the right panel is showing.
        var button = b.World.FindComponents<Button>().Single(x => x.IsBoundTo(handler) && x.Entity.ActiveInHierarchy);
        var centre = button.GetComponent<RectTransform>()!.GetWorldCenter();
        b.Host.Tap(centre);
        // One more frame runs after the tap, so its effects are in place before the caller checks
        // them.
        b.Host.Step();
    }
}
