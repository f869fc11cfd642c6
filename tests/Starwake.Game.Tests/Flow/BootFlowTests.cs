/*
 * Covers the way from the splash through the loading scene to the game scene, and the pieces that
 * start with it: Manager, the stored volume and the scrolling background. The tests register small
 * scenes of their own whose build steps are iterators, and each yielded number is a load progress.
 * Build, GameSteps and Endless stand for a short load, a counted one and one that never finishes.
 * A headless host steps the world, so seconds here are game time.
 */
using Starwake.Engine;
using Starwake.Engine.Audio;
using Starwake.Engine.Hosting;
using Starwake.Engine.Rendering;
using Starwake.Engine.Scenes;
using Starwake.Engine.Storage;
using Starwake.Engine.UI;
using Starwake.Game.Flow;
using Starwake.Game.Session;

namespace Starwake.Game.Tests.Flow;

public sealed class BootFlowTests
{
    /// <summary>
    /// Exceptions thrown in component hooks are rethrown, so they fail the test where they happen.
    /// Without given prefs the world gets an empty store, as on a first run.
    /// </summary>
    private static World NewWorld(PrefStore? prefs = null) =>
        new(new WorldOptions { Seed = 3, RethrowHookExceptions = true, Prefs = prefs ?? PrefStore.InMemory() });

    [Fact]
    public void The_splash_leaves_for_the_loading_scene_after_six_seconds_whatever_the_input()
    {
        var world = NewWorld();
        var host = new HeadlessHost(world);
        world.Scenes.Register(0, new SceneDefinition("Splash", (w, s) => Build(s, e => e.AddComponent(new LoadingGame()))));
        world.Scenes.Register(1, new SceneDefinition("Loading", (w, s) => Build(s, _ => { })));
        world.Scenes.LoadScene(0);
        host.Step();
        Assert.Equal(0, world.Scenes.ActiveScene.BuildIndex);

        host.Tap(new Vec2(540, 960));
        host.PressKey(Engine.Input.Key.Escape);
        // Together with the frames already stepped this stays just short of six seconds, so the
        // splash must still be there despite the tap and the key. The next wait gives it half a
        // second to leave.
        host.StepSeconds(5.8f);
        Assert.Equal(0, world.Scenes.ActiveScene.BuildIndex);

        Assert.True(host.StepUntil(() => world.Scenes.ActiveScene.BuildIndex == 1, 0.5f));
        Assert.InRange(world.Time.Now, 6f, 6.2f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_loading_scene_fills_its_image_and_switches_in_the_game_scene(bool withAds)
    {
        var world = NewWorld();
        var host = new HeadlessHost(world);
        Image? fill = null;
        ManagerLoading? loader = null;
        var ads = new FakeAds();
        // The fill image and the loader are created when the scene is built, not here, so they are
        // handed out through the captured variables and stay null until then.
        world.Scenes.Register(1, new SceneDefinition("Loading", (w, s) => Build(s, e =>
        {
            fill = w.CreateEntity("Fill", e).AddComponent(new Image { FillAmount = 0f });
            loader = e.AddComponent(new ManagerLoading { loadingImg = fill });
            // The ads component sits on an entity of its own and is not passed to the loader. The
            // last assert therefore shows that the loader finds it by itself, and copes when there
            // is none.
            if (withAds) s.CreateEntity("AdsManager").AddComponent(ads);
        })));
        int built = 0;
        world.Scenes.Register(2, new SceneDefinition("Game", (w, s) => GameSteps(s, () => built++)));
        world.Scenes.LoadScene(1);

        float fillAtSwitch = -1f;
        // The loop below stops sampling once scene 2 is active, so the fill at the moment of the
        // switch has to be caught in the event. The -1 set before it shows if the event never
        // came.
        world.Scenes.SceneActivated += s => { if (s.BuildIndex == 2) fillAtSwitch = fill!.FillAmount; };
        var fills = new List<float>();
        // The limit of 40 frames makes a load that never switches fail on the scene index instead
        // of hanging the test.
        for (int i = 0; i < 40 && world.Scenes.ActiveScene.BuildIndex != 2; i++)
        {
            host.Step();
            if (world.Scenes.ActiveScene.BuildIndex == 1 && fill != null) fills.Add(fill.FillAmount);
        }

        Assert.Equal(2, world.Scenes.ActiveScene.BuildIndex);
        // The game scene has five build steps, and each must have run exactly once before the
        // switch.
        Assert.Equal(5, built);
        Assert.Equal(1f, fillAtSwitch);
        // The fill grows with the progress, then jumps to full in the frame activation is allowed.
        Assert.Contains(fills, f => f > 0f && f < 0.9f);
        for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1]);
        Assert.Equal(withAds ? 1 : 0, ads.Requests);
        Assert.True(withAds ? loader!.Ads == ads : loader!.Ads == null);
    }

    [Fact]
    public void A_load_that_never_reports_done_keeps_the_loading_screen()
    {
        var world = NewWorld();
        var host = new HeadlessHost(world);
        world.Scenes.Register(1, new SceneDefinition("Loading", (w, s) => Build(s, e => e.AddComponent(new ManagerLoading()))));
        // The build iterator has no end, so the test can only return if loading takes a limited
        // number of steps per frame.
        world.Scenes.Register(2, new SceneDefinition("Game", (w, s) => Endless()));
        world.Scenes.LoadScene(1);
        host.StepFrames(60);
        Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_game_manager_registers_itself_turns_multi_touch_off_and_applies_the_stored_volume()
    {
        var prefs = PrefStore.InMemory();
        // This flag marks the volume as already chosen. A world without it gets the full volume,
        // as the first-run test shows, so both keys are needed here.
        prefs.SetInt("IsSetAudio", 1);
        prefs.SetFloat("Audio", 0.35f);
        var world = NewWorld(prefs);
        var host = new HeadlessHost(world);

        var manager = world.CreateEntity("Manager").AddComponent(new Manager());
        // The manager is found in the session right after it is added and before any step, so
        // registration does not wait for the first frame.
        Assert.Same(manager, GameSession.Of(world).Manager);
        Assert.False(manager.isEndGame);
        host.Step();

        Assert.False(world.Input.MultiTouchEnabled);
        Assert.Equal(0.35f, AudioListener.Of(world).Volume, 5);
    }

    [Fact]
    public void The_first_run_volume_is_full_whichever_start_step_runs_first()
    {
        var world = NewWorld();
        var host = new HeadlessHost(world);
        world.CreateEntity("Manager").AddComponent(new Manager());
        host.Step();
        Assert.Equal(1f, AudioListener.Of(world).Volume);
        Assert.Equal(1f, world.Prefs.GetFloat("Audio"));
        // The first start also writes the flag, so the next start reads the stored volume instead
        // of setting it to full again.
        Assert.Equal(1, world.Prefs.GetInt("IsSetAudio"));
    }

    [Fact]
    public void The_revival_flag_belongs_to_the_world_and_outlives_the_manager()
    {
        var world = NewWorld();
        var host = new HeadlessHost(world);
        var manager = world.CreateEntity("Manager").AddComponent(new Manager());
        var session = GameSession.Of(world);
        session.IsShowVideo = true;
        manager.Entity.Destroy();
        // The session drops its manager once the destroyed entity has been through this step,
        // while the flag, held by the session itself, remains.
        host.Step();
        Assert.Null(session.Manager);
        Assert.True(session.IsShowVideo);
        Assert.False(GameSession.Of(NewWorld()).IsShowVideo); // another world's run has its own flag
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    public void The_background_offset_is_time_times_speed_and_stands_still_when_paused(bool horizontal, float speed)
    {
        var world = NewWorld();
        var host = new HeadlessHost(world);
        var e = world.CreateEntity("Bg");
        var renderer = e.AddComponent(new SpriteRenderer());
        var scroll = e.AddComponent(new Scroll { speed = speed, isRightLeft = horizontal });
        // Six materials are offered although only the first four may be picked, so a choice across
        // the whole list can show up as a failure.
        var materials = Enumerable.Range(0, 6).Select(_ => new Material()).ToList();
        scroll.LstMaterials.AddRange(materials);

        host.StepSeconds(1f);
        Assert.Contains(renderer.Material!, materials.Take(4));
        // The offset is worked out from the whole running time and not added up frame by frame. At
        // speed 0.5 after about one second it is near 0.5, and doubling the speed moves it to near
        // 1 in the next frame.
        float along = world.Time.Now * speed;
        var expected = horizontal ? new Vec2(along, 0f) : new Vec2(0f, along);
        Assert.Equal(expected, scroll.offset);
        Assert.Equal(expected, renderer.Material!.MainTextureOffset);

        // A speed change jumps to the new product.
        scroll.speed = speed * 2f;
        host.Step();
        Assert.Equal(world.Time.Now * speed * 2f, horizontal ? scroll.offset.X : scroll.offset.Y, 4);

        // With a time scale of 0 the game clock stops, so time times speed stays the same although
        // the host keeps stepping.
        world.Time.TimeScale = 0f;
        var held = scroll.offset;
        host.StepSeconds(0.5f);
        Assert.Equal(held, scroll.offset);
    }

    [Fact]
    public void Every_one_of_the_first_four_materials_can_be_chosen()
    {
        var seen = new HashSet<int>();
        // A new world per seed gives a new choice. The loop ends as soon as four different indexes
        // were seen, and after 64 seeds at the latest, so a material that is never chosen leaves
        // the set short.
        for (int seed = 0; seed < 64 && seen.Count < 4; seed++)
        {
            var world = new World(new WorldOptions { Seed = seed, RethrowHookExceptions = true });
            var e = world.CreateEntity("Bg");
            var renderer = e.AddComponent(new SpriteRenderer());
            var scroll = e.AddComponent(new Scroll());
            var materials = Enumerable.Range(0, 5).Select(_ => new Material()).ToList();
            scroll.LstMaterials.AddRange(materials);
            world.Step(1f / 60f);
            seen.Add(materials.IndexOf(renderer.Material!));
        }
        // A hash set promises no order, so the indexes are sorted before they are compared.
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Order());
    }

    /// <summary>
    /// As an iterator it runs nothing until the scene system asks for the first step. The root and
    /// its components are then created before the only progress value, 0.5, is reported.
    /// </summary>
    private static IEnumerable<float> Build(Scene scene, Action<Entity> fill)
    {
        var root = scene.CreateEntity("Root");
        fill(root);
        yield return 0.5f;
    }

    /// <summary>
    /// Reports 0, 0.2, 0.4, 0.6 and 0.8 and never 1: the load is complete when the iterator ends,
    /// not when a certain value is reached. The callback lets the test count the steps.
    /// </summary>
    private static IEnumerable<float> GameSteps(Scene scene, Action onStep)
    {
        for (int i = 0; i < 5; i++)
        {
            onStep();
            scene.CreateEntity("Part" + i);
            yield return i / 5f;
        }
    }

    private static IEnumerable<float> Endless()
    {
        while (true) yield return 0.1f;
    }
}
