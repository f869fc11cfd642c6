using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Engine.Scenes;
using Starwake.Engine.UI;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Flow;
using Starwake.Game.Services.Ads;
using Starwake.Game.Waves;
using Starwake.Game.Content;
using Starwake.Game.Player;
using Starwake.Game.Enemies;

namespace Starwake.Game.Composition.Scenes;

/// <summary>
/// Builds the game scene step by step (one step per frame in a background load): the run state, the scrolling
/// background, the ship, both spawners under one parent, and every screen with its buttons bound by handler name.
/// </summary>
public sealed partial class GameSceneBuilder
{
    /// <summary>Share of the loading bar taken by building the scene's objects when the host adds its own work.</summary>
    public const float OwnShareWithExtraWork = 0.25f;

    private const float ScrollSpeedAtStart = 0.2f;

    private readonly World _world;
    private readonly Scene _scene;
    private readonly GameScenes _options;
    private readonly UiKit _kit;
    private Entity? _bombSlot;
    private UIManager _ui = null!;
    private Entity _canvas = null!;
    private Entity? _objectPool;

    public GameSceneBuilder(World world, Scene scene, GameScenes options)
    {
        _world = world;
        _scene = scene;
        _options = options;
        _kit = new UiKit(world);
    }

    public IEnumerable<float> Build()
    {
        var steps = new List<Action>
        {
            BuildRunState,
            BuildBackground,
            BuildCanvas,
            BuildHud,
            BuildBanner,
            BuildMainMenu,
            BuildOptions,
            BuildHighScores,
            BuildPause,
            BuildGameOver,
            BuildWin,
            BuildFeel,
            BuildShip,
            BuildSpawners,
            BuildServices,
        };
        var extra = _options.ExtraLoadWork;
        float own = extra == null ? 0.95f : OwnShareWithExtraWork;
        for (int i = 0; i < steps.Count; i++)
        {
            steps[i]();
            yield return own * (i + 1) / steps.Count;
        }
        if (extra == null) yield break;
        foreach (var p in extra())
            yield return own + (0.95f - own) * Math.Clamp(p, 0f, 1f);
    }

    private void BuildRunState()
    {
        _scene.CreateEntity("Manager").AddComponent(new Manager());
    }

    private void BuildBackground()
    {
        var bg = _scene.CreateEntity("Background");
        var camera = Camera.Of(_world);
        var renderer = bg.AddComponent(new SpriteRenderer
        {
            SpriteId = SpriteIds.Bg0,
            Size = new Vec2(camera.HalfWidth * 2f, camera.OrthographicSize * 2f),
            SortingLayer = SortingLayers.Background,
        });
        var scroll = bg.AddComponent(new Scroll { speed = ScrollSpeedAtStart, isRightLeft = false, rend = renderer });
        for (int i = 0; i < SpriteIds.Backgrounds.Count; i++)
            scroll.LstMaterials.Add(new Material(SpriteIds.Backgrounds[i], "Background" + i));
    }

    private void BuildCanvas()
    {
        _canvas = _kit.Canvas(_scene, "Canvas", sortingOrder: 10);
        var ui = UiSystem.Of(_world);
        ui.FocusRingSprite = SpriteIds.UiFocusRing;
        ui.FocusRingPadding = 14f;
        _ui = _canvas.AddComponent(new UIManager
        {
            devices = _options.Devices,
            config = _options.Config ?? GameConfig.Load(_world.Assets),
            scrollBg = _scene.Roots.First(r => r.Name == "Background").GetComponent<Scroll>(),
            bulletPool = _options.BulletRelease,
        });
        _canvas.AddComponent(new FocusPause());
    }

    private void BuildShip()
    {
        // The parent of pooled effects, coins and items; the bomb blast appears at its position.
        var objectPool = _objectPool = _scene.CreateEntity("ObjectPool");
        objectPool.Tag = Tags.ObjectPool;
        _scene.CreateEntity("Music").AddComponent(new GameMusic());
        if (_options.Ship != null)
        {
            _ui.player = _options.Ship(_scene);
            return;
        }
        var ship = PlayerShip.Build(_world, _scene.CreateEntity, objectPool);
        _ui.player = ship;
        HudBinding.Bind(_ui, ship);
        if (_bombSlot != null) BombControl.Build(_world, _bombSlot, ship);
    }

    private void BuildSpawners()
    {
        // Both spawners under one common parent; the ship finds the left one by its tag.
        var parent = _scene.CreateEntity("GenEnemy");
        var left = new Entity(_world, "GenEnemyLeft") { Tag = Tags.GenEnemy };
        left.SetParent(parent, false);
        left.SetActive(false);
        var right = new Entity(_world, "GenEnemyRight");
        right.SetParent(parent, false);
        right.SetActive(false);
        if (_options.Spawner != null)
        {
            _ui.genEnemy_Left = _options.Spawner(left, "left");
            _ui.genEnemy_Right = _options.Spawner(right, "right");
        }
        else
        {
            var waves = WaveContent.Install(parent, left, right, new EnemyDrops());
            // The enemies, bullets, drops and effects play will meet, built now (a loading frame) rather than in the
            // play frame that first sends each kind; only with the game's own enemies (stand-ins bring their own).
            // Within this step, so loading takes as many frames as before.
            if (waves.Templates != null)
            {
                var content = PlayReserve.Content(waves.Templates).ToArray();
                PlayReserve.Prepare(_world, content);
                // The parents play fills with pooled instances: the spawners (their enemies) and the object pool
                // (coins, items, effects) get room for all of them now.
                left.ReserveChildren(PlayReserve.Children);
                right.ReserveChildren(PlayReserve.Children);
                _objectPool?.ReserveChildren(PlayReserve.Children);
                _ui.topUpReserve = () => PlayReserve.Prepare(_world, content);
            }
            _ui.genEnemy_Left = waves.Left;
            _ui.genEnemy_Right = waves.Right;
            HudBinding.Bind(_ui, waves.Left);
            HudBinding.Bind(_ui, waves.Right);
        }
        // Under the play HUD, so the pause, game-over and win panels cover it and it hides with the HUD.
        BossHealthBar.Build(_ui.playPanel!, parent);
        // The four boxes just outside the view that take back bullets and items leaving the field.
        _scene.CreateEntity("Edges").AddComponent(new Starwake.Game.Arena.Edges.CreateEdge { zPosition = 0f });
    }

    private void BuildServices()
    {
        // The loading scene made the ads object and kept it; a game scene opened on its own makes its own.
        if (_options.Ads != null) _ui.ads = _options.Ads(_scene);
        else if (_world.Find(ManagerLoading.AdsObjectName, true) == null)
            _scene.CreateEntity(AdsManager.ObjectName).AddComponent(new AdsManager());
        if (_options.LeaderboardHook != null) _ui.leaderboard = _options.LeaderboardHook(_scene);
        else if (_options.Leaderboard != null && _world.Find(LeaderboardUi.ObjectName, true) == null)
            _ui.leaderboard = LeaderboardUi.Build(_world, _scene, _options.Leaderboard, _options.Devices, _options.LeaderboardPendingScore, _options.LeaderboardPendingRun);
    }
}
