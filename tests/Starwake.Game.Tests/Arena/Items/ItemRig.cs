using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Physics;
using Starwake.Engine.Storage;
using Starwake.Engine.UI;
using Starwake.Game.Arena.Items;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Composition.Templates.Items;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Tests.Arena.Items;

/// <summary>
/// The real game scene from the game's own builder, nothing replaced: the real ship, HUD with its power-up gauges,
/// "ObjectPool" parent and bomb control, and the real spawners (left inactive, so no wave comes). After construction
/// a Classic run is on and the ship sits at <see cref="ShipAt"/>, still. Frames are one physics step each.
/// </summary>
internal sealed class ItemRig
{
    public const float Dt = 0.02f;
    public static readonly Vec3 ShipAt = new(0f, 0f, 0f);

    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly UIManager Ui;
    public readonly PlaneController Ship;
    public readonly Entity ObjectPool;

    public ItemRig()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(PrefKeys.Mode, GameMode.Classic);
        prefs.SetInt(PrefKeys.Move, MoveScheme.Direct);
        World = new World(new WorldOptions { Seed = 5, RethrowHookExceptions = true, Prefs = prefs });
        Host = new HeadlessHost(World, Dt);

        var session = new GameScenes().BuildGameSceneNow(World);
        Ui = session.Screens!;
        Ship = session.Ship!;
        ObjectPool = World.FindWithTag(PlaneController.ObjectPoolTag)!;

        Host.Step();
        Ui.mainPanel!.SetActive(false);
        Ui.playPanel!.SetActive(true);
        Ship.OnStart();
        Ship.Entity.Position = ShipAt;
        Host.Step();
    }

    public Entity ShipEntity => Ship.Entity;

    public Entity Child(Entity parent, string name, bool active)
    {
        var e = World.CreateEntity(name, parent);
        e.SetActive(active);
        return e;
    }

    /// <summary>An item of <paramref name="kind"/> from its template, spawned from the pool under the "ObjectPool" parent.</summary>
    public Entity Spawn(int kind, Vec3 at) => Spawn(ItemTemplates.Of(kind)!, at);

    public Entity Spawn(EntityTemplate template, Vec3 at) => World.Pool.Spawn(template, at, ObjectPool);

    /// <summary>Stops the item's body from moving on its own (no gravity, at rest).</summary>
    public static Entity Still(Entity item)
    {
        var body = item.GetComponent<Rigidbody2D>()!;
        body.GravityScale = 0f;
        body.Velocity = Vec2.Zero;
        return item;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Step();
    }

    /// <summary>Steps frames until the clock has advanced by <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    public bool IsPooled(Entity item) => !item.ActiveSelf && World.Pool.IsPooled(item);

    /// <summary>Radius the magnet's circle must reach across to the ship's centre: its own 1 plus the ship's hit circle.</summary>
    public float MagnetReach => Item.MagnetRadius + ShipTuning.MagnetFieldRadius;
}
