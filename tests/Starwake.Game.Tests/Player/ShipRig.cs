using Starwake.Engine;
using Starwake.Engine.Audio;
using Starwake.Engine.Hosting;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Engine.Storage;
using Starwake.Engine.UI;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Tests.Player;

/// <summary>
/// The real game scene from the game's own builder (real ship, screens, HUD and bomb control) with one part
/// replaced: the seam "spawners" holds two <see cref="TestSpawner"/>s (the left one tagged "GenEnemy") that only keep
/// their level and the enemies a test puts under them. After construction the first frame has run and, unless
/// <c>startRun</c> is false, a Classic run is on as the screens start one (play HUD shown, spawners on, ship placed).
/// </summary>
internal sealed class ShipRig
{
    public const float Dt = 0.02f;

    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly CaptureLogSink Log = new();
    public readonly Manager Manager;
    public readonly UIManager Ui;
    public readonly PlaneController Ship;
    public readonly TestSpawner Left;
    public readonly TestSpawner Right;
    public readonly Entity ObjectPool;
    public readonly Button BombButton;

    public ShipRig(int mode = GameMode.Classic, int move = MoveScheme.Direct, bool startRun = true)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(PrefKeys.Mode, mode);
        prefs.SetInt(PrefKeys.Move, move);
        World = new World(new WorldOptions { Seed = 3, RethrowHookExceptions = true, Prefs = prefs });
        World.Log.AddSink(Log);
        Host = new HeadlessHost(World, Dt);

        var session = new GameScenes
        {
            Audio = new NullAudioBackend(),
            Spawner = (entity, _) => entity.AddComponent(new TestSpawner()),
        }.BuildGameSceneNow(World);
        Manager = session.Manager!;
        Ui = session.Screens!;
        Ship = session.Ship!;
        Left = (TestSpawner)Ui.genEnemy_Left!;
        Right = (TestSpawner)Ui.genEnemy_Right!;
        ObjectPool = World.FindWithTag(PlaneController.ObjectPoolTag)!;
        BombButton = Ship.boomItem!.GetComponent<Button>()!;

        Host.Step();
        if (startRun)
        {
            // As the screens do when a run begins.
            Ui.mainPanel!.SetActive(false);
            Ui.playPanel!.SetActive(true);
            Left.Entity.SetActive(true);
            Right.Entity.SetActive(true);
            Ship.OnStart();
            Host.Step();
        }
    }

    public Entity ShipEntity => Ship.Entity;

    public NullAudioBackend Audio => (NullAudioBackend)AudioListener.Of(World).Backend;

    public int Layer(string name) => ShipLayers.Layer(World, name);

    public Entity Child(Entity parent, string name, bool active)
    {
        var e = World.CreateEntity(name, parent);
        e.SetActive(active);
        return e;
    }

    /// <summary>An enemy under <paramref name="parent"/> (or the left spawner) at a world position, with a trigger box.</summary>
    public TestEnemy Enemy(Vec3 position, float hp = 10f, Entity? parent = null, Vec2? size = null)
    {
        var e = World.CreateEntity("Enemy", parent ?? Left.Entity);
        e.Tag = PlaneController.EnemyTag;
        e.Layer = Layer(ShipLayers.Enemy);
        e.Position = position;
        e.AddComponent(new BoxCollider2D { Size = size ?? new Vec2(1f, 1f), IsTrigger = true });
        return e.AddComponent(new TestEnemy { Hp = hp });
    }

    /// <summary>Steps frames of <see cref="Dt"/> until the clock has advanced by <paramref name="seconds"/>.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Host.Step();
    }

    public static Vec2 ScreenOf(World world, Vec2 worldPoint)
    {
        var s = Camera.Of(world).WorldToScreen(new Vec3(worldPoint.X, worldPoint.Y, 0f));
        return new Vec2(s.X, s.Y);
    }
}
