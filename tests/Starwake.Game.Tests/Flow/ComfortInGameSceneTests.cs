/*
 * Boots the real game scene on a headless host and checks the comfort settings where they take
 * effect: panels and time scale, volumes at the audio backend, and the camera's shake offset. Boot
 * prepares the world in a fixed order and returns it as a Game, whose StartClassic leads into a
 * running game. Tests set options through prefs before booting or through the UI afterwards, then
 * step frames and look at the results. Ads are opened and closed by hand through the fake network,
 * so nothing depends on real ads or sound.
 */
using Starwake.Engine;
using Starwake.Engine.Audio;
using Starwake.Engine.Hosting;
using Starwake.Engine.Input;
using Starwake.Engine.Rendering;
using Starwake.Engine.Storage;
using Starwake.Game.Content;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Services.Ads;
using Starwake.Game.Tests.Services.Ads.Fake;

namespace Starwake.Game.Tests.Flow;

/// <summary>
/// Focus-loss pause, music and effects volumes and the screen-shake intensity in the real game scene, booted as the
/// game boots it, with a scripted ad network and a recording audio backend.
/// </summary>
public sealed class ComfortInGameSceneTests
{
    /// <summary>
    /// Bundles what a booted world consists of. Ui and Focus are looked up on each use, so they
    /// follow the world and keep no reference of their own.
    /// </summary>
    private sealed class Game
    {
        public required World World;
        public required HeadlessHost Host;
        public required CaptureLogSink Log;
        public required FakeAdNetwork Ads;
        public required NullAudioBackend Audio;
        public UIManager Ui => World.FindComponent<UIManager>()!;
        public WindowFocus Focus => WindowFocus.Of(World);
        public bool Paused => Ui.pausePanel!.ActiveSelf;

        /// <summary>
        /// Waits until the run is really in play, then half a second more, so that callers act in
        /// the middle of play and not in the opening transition.
        /// </summary>
        public void StartClassic()
        {
            Ui.PressedButtonClassic();
            Assert.True(Host.StepUntil(() => Ui.IsRunInPlay, 5f));
            Host.StepSeconds(0.5f);
        }
    }

    /// <summary>
    /// The order matters: prefs are filled before the world is made, and the ad network and audio
    /// backend are in place before the scenes are registered and booted, so the game meets the
    /// fakes from its first frame. The ad network completes its initialization only after the boot,
    /// and two frames let the game react to it.
    /// </summary>
    private static Game Boot(int seed = 11, Action<PrefStore>? prefs = null)
    {
        var store = PrefStore.InMemory();
        prefs?.Invoke(store);
        var world = new World(new WorldOptions
        {
            Seed = seed, RethrowHookExceptions = true, Prefs = store,
            ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "Content"), // the game ships its wave table there
        });
        var log = new CaptureLogSink();
        world.Log.AddSink(log);
        // Callbacks come on the calling thread, so the tests need not wait for another one, and
        // ads load without being told to.
        var ads = new FakeAdNetwork { AutoLoad = true, RaiseOnBackgroundThread = false };
        world.GetService<IAdNetwork>(_ => ads);
        var audio = new NullAudioBackend();
        AudioListener.Of(world).Backend = audio;
        new GameScenes().Register(world);
        Assert.True(GameScenes.TryBootHeadless(world, out var host));
        ads.CompleteInitialization();
        host.StepFrames(2);
        return new Game { World = world, Host = host, Log = log, Ads = ads, Audio = audio };
    }

    // --- pause on focus loss ----------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_focus_during_play_opens_the_pause_panel_unless_the_option_is_off(bool option)
    {
        var g = Boot(prefs: p => p.SetInt(PrefKeys.PauseOnFocusLoss, option ? 1 : 0));
        g.StartClassic();
        // The default of -1 stands for a missing key, so the later comparison also notices a
        // countdown that was first written by the pause.
        int adCountdown = g.World.Prefs.GetInt(PrefKeys.XTimer, -1);
        g.Log.Clear();

        // Setting the property alone opens no panel in this test; the step after it lets the game
        // notice the loss.
        g.Focus.Focused = false;
        g.Host.Step();

        Assert.Equal(option, g.Paused);
        // The same log line as for a pause with Esc, so a focus pause goes through the same
        // transition.
        Assert.Equal(option, g.Log.Contains("=> 04"));
        Assert.Equal(option ? 0f : 1f, g.World.Time.TimeScale);
        Assert.Equal(!option, g.Ui.playPanel!.ActiveSelf);
        // A focus pause counts no ad point, so coming back never meets an interstitial.
        Assert.Equal(adCountdown, g.World.Prefs.GetInt(PrefKeys.XTimer, -1));
        Assert.All(g.Ads.Interstitials, ad => Assert.Equal(0, ad.ShowCount));

        // Coming back leaves the pause panel open: the player resumes when ready.
        g.Focus.Focused = true;
        g.Host.StepFrames(5);
        Assert.Equal(option, g.Paused);
    }

    [Fact]
    public void Losing_the_focus_outside_play_changes_no_screen()
    {
        var g = Boot();
        g.Focus.Focused = false; // main menu
        g.Host.Step();
        Assert.True(g.Ui.mainPanel!.ActiveSelf);
        // The focus is given back before the next screen is tried, so that each part of the test
        // begins with a fresh loss.
        g.Focus.Focused = true;

        g.Ui.PressedButtonSetting(); // options
        g.Host.Step();
        g.Focus.Focused = false;
        g.Host.Step();
        Assert.True(g.Ui.optionPanel!.ActiveSelf);
        Assert.False(g.Paused);
        g.Focus.Focused = true;
        g.Ui.PressedButtonBack();
        g.Host.Step();

        g.StartClassic(); // game over: time already stands still, the result stays on screen
        // Ends the run directly through the UI manager, without shooting the ship down, since only
        // the screen matters here.
        g.Ui.OnGameOver();
        g.Host.Step();
        g.Log.Clear();
        g.Focus.Focused = false;
        g.Host.Step();
        Assert.True(g.Ui.gameOverPanel!.ActiveSelf);
        Assert.False(g.Paused);
        Assert.False(g.Log.Contains("=> 04"));
    }

    [Fact]
    public void Losing_the_focus_while_a_full_screen_ad_shows_does_not_pause()
    {
        var g = Boot();
        g.StartClassic();
        var card = g.Ads.LastInterstitial!;
        // Opened on the network's side, as if the ad had appeared by itself. The step lets the
        // game's ad service take note before the focus goes.
        card.Open();
        g.Host.Step();
        Assert.True(g.Ui.ads!.IsShowingFullScreen);

        g.Focus.Focused = false;
        g.Host.Step();
        Assert.False(g.Paused);
        Assert.True(g.Ui.playPanel!.ActiveSelf);

        // Once the card has closed, the next loss of focus pauses as usual.
        card.Close();
        g.Host.Step();
        Assert.False(g.Ui.ads.IsShowingFullScreen);
        // The focus was still lost from the time of the ad, so it has to return for a frame before
        // it can be lost again.
        g.Focus.Focused = true;
        g.Host.Step();
        g.Focus.Focused = false;
        g.Host.Step();
        Assert.True(g.Paused);
    }

    // --- music and effects volumes ----------------------------------------------------

    [Fact]
    public void Music_and_effects_reach_the_audio_backend_at_their_own_volumes()
    {
        var g = Boot(prefs: p =>
        {
            p.SetFloat(PrefKeys.MusicVolume, 0.5f);
            p.SetFloat(PrefKeys.EffectsVolume, 0.25f);
        });
        var listener = AudioListener.Of(g.World);
        // The listener keeps three separate values, and the master stays at 1 while the other two
        // come from the prefs.
        Assert.Equal((1f, 0.5f, 0.25f), (listener.Volume, listener.MusicVolume, listener.EffectsVolume));
        var menuMusic = g.Audio.Playing.Single(p => p.ClipId == SoundIds.MusicClassic);
        // What reaches the backend is a product: the menu's own music level times the player's
        // setting of 0.5.
        Assert.Equal(GameMusic.MenuVolume * 0.5f, menuMusic.Volume, 5);
        Assert.Equal(1f, g.Audio.ListenerVolume); // the master volume stays the backend's own

        // A button's click, tapped with the pointer, is an effect.
        g.Ui.PressedButtonSetting();
        g.Host.Step();
        // The handler name alone may match a button on a hidden panel, so the button must also be
        // active to be tapped.
        var back = g.World.FindComponents<Engine.UI.Button>().First(b => b.HandlerName == nameof(UIManager.PressedButtonBack) && b.Entity.ActiveInHierarchy);
        // Emptied right before the tap, so that Single finds this one click and not the sounds of
        // earlier presses.
        g.Audio.ClearCalls();
        g.Host.Tap(Engine.UI.UiSystem.Of(g.World).GetScreenCentre(back));
        var click = g.Audio.Calls.Single(c => c.Kind == AudioCallKind.Play && c.ClipId == SoundIds.UiClick);
        Assert.Equal(0.25f, click.Volume, 5);
        Assert.True(g.Ui.mainPanel!.ActiveSelf);

        // Moving the options' music slider turns the playing music down at once and stores the value.
        g.Ui.PressedButtonSetting();
        g.Host.Step();
        var options = g.World.FindComponent<ComfortOptions>()!;
        // No frame is stepped between moving the slider and the checks, so storing the value and
        // changing the playing music must both happen in the slider's own change handling.
        options.musicSlider!.Value = 0.2f;
        Assert.Equal(0.2f, g.World.Prefs.GetFloat(PrefKeys.MusicVolume, -1f), 5);
        Assert.Equal(GameMusic.MenuVolume * 0.2f, g.Audio.Playing.Single(p => p.ClipId == SoundIds.MusicClassic).Volume, 5);
        options.effectsSlider!.Value = 0.8f;
        Assert.Equal(0.8f, g.World.Prefs.GetFloat(PrefKeys.EffectsVolume, -1f), 5);
        Assert.Equal(0.8f, listener.EffectsVolume, 5);
        // The music did not follow the effects slider, and the master volume is untouched.
        Assert.Equal(GameMusic.MenuVolume * 0.2f, g.Audio.Playing.Single(p => p.ClipId == SoundIds.MusicClassic).Volume, 5);
        Assert.Equal(1f, g.World.Prefs.GetFloat(PrefKeys.Audio, -1f));
    }

    // --- screen shake -----------------------------------------------------------------

    [Fact]
    public void Screen_shake_intensity_scales_the_camera_offset_and_never_the_random_stream()
    {
        var offsets = new Dictionary<int, List<Vec2>>();
        var nextDraws = new Dictionary<int, (float Game, float Effects)>();
        // The same seed and the same steps are used for the three intensities, which makes the
        // runs comparable frame by frame and draw by draw.
        foreach (int setting in new[] { ScreenShake.Off, ScreenShake.Half, ScreenShake.Full })
        {
            var g = Boot(seed: 5, prefs: p => p.SetInt(PrefKeys.ScreenShake, setting));
            g.StartClassic();
            var ship = (PlaneController)g.Ui.player!;
            var camera = Camera.Of(g.World);
            // The shake is started directly on the ship's component, so its timing does not depend
            // on a hit during play.
            ship.GetComponent<ShakeCamera>()!.Shake(0.1f, 0.2f);
            var seen = new List<Vec2>();
            for (int i = 0; i < 20; i++)
            {
                g.Host.Step();
                seen.Add(camera.ShakeOffset);
                Assert.Equal(new Vec3(0f, 0f, -10f).XY, camera.Position.XY); // the field's view never moves with the shake
            }
            offsets[setting] = seen;
            // One further draw from each stream shows where it stands. If an intensity had used
            // more or fewer random numbers, its next values would no longer match, and a recorded
            // run could play differently.
            nextDraws[setting] = (g.World.Random.Value, g.World.EffectsRandom.Value);
        }
        Assert.All(offsets[ScreenShake.Off], o => Assert.Equal(Vec2.Zero, o));
        Assert.Contains(offsets[ScreenShake.Full], o => o.Length > 0.01f);
        for (int i = 0; i < 20; i++)
        {
            // Halving applies to each frame's offset on both axes: 0.08 at full must be 0.04 at
            // half. This only holds because the random directions are the same in both runs.
            Assert.Equal(offsets[ScreenShake.Full][i].X * 0.5f, offsets[ScreenShake.Half][i].X, 4);
            Assert.Equal(offsets[ScreenShake.Full][i].Y * 0.5f, offsets[ScreenShake.Half][i].Y, 4);
        }
        // The run's random source and the effects stream gave the same draws at every intensity.
        Assert.Equal(nextDraws[ScreenShake.Full], nextDraws[ScreenShake.Off]);
        Assert.Equal(nextDraws[ScreenShake.Full], nextDraws[ScreenShake.Half]);
    }

    [Fact]
    public void The_shake_buttons_store_the_intensity_and_the_switches_flip_their_settings()
    {
        var g = Boot();
        g.Ui.PressedButtonSetting();
        g.Host.Step();
        var options = g.World.FindComponent<ComfortOptions>()!;
        // The marks are indexed by the intensity value. With empty prefs the full one is lit, so
        // full is the default.
        Assert.True(options.shakeMarks[ScreenShake.Full]!.ActiveSelf);

        g.Ui.PressedShakeHalfButton();
        Assert.Equal(ScreenShake.Half, g.World.Prefs.GetInt(PrefKeys.ScreenShake, -1));
        // The whole row is compared, because choosing one intensity must also put out the mark
        // that was lit before.
        Assert.Equal(new[] { false, true, false }, options.shakeMarks.Select(m => m!.ActiveSelf));

        Assert.True(options.focusPauseMark!.ActiveSelf);
        g.Ui.PressedFocusPauseButton();
        // The switches flip the current value and do not set a fixed one. Focus pause is on by
        // default and goes to 0, while fullscreen is off by default and goes to 1.
        Assert.Equal(0, g.World.Prefs.GetInt(PrefKeys.PauseOnFocusLoss, -1));
        Assert.False(options.focusPauseMark.ActiveSelf);

        Assert.False(options.fullscreenMark!.ActiveSelf);
        g.Ui.PressedFullscreenButton();
        Assert.Equal(1, g.World.Prefs.GetInt(PrefKeys.Fullscreen, -1));
        Assert.True(options.fullscreenMark.ActiveSelf);

        // A value written behind the panel (F11 in the window) shows on the next frame.
        g.World.Prefs.SetInt(PrefKeys.Fullscreen, 0);
        g.Host.Step();
        Assert.False(options.fullscreenMark.ActiveSelf);
    }
}
