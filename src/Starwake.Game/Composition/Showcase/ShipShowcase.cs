using Starwake.Engine;
using Starwake.Game.Arena.Items;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Showcase;

/// <summary>
/// The ship showcase: the real ship from its template firing at target dummies while the stages go through the
/// three weapon levels, the spread gun, the shield (under fire), the laser, aim homing, items dropping onto the
/// ship, the electric hazard swallowing its bolts and then destroying it, and the death explosion; then the ship
/// starts again at level 1.
/// </summary>
public static class ShipShowcase
{
    public const string Heading = "Ship";

    /// <summary>The section names, in order (one group each).</summary>
    public static IReadOnlyList<string> Sections { get; } = ["Weapon levels", "Spread gun", "Shield", "Laser", "Aim homing", "Items", "Electric hazard", "Death"];

    /// <summary>Item kinds dropped onto the ship in the items section, in order.</summary>
    public static IReadOnlyList<int> DroppedItems { get; } =
        [Item.Coin10, Item.Coin10, Item.Health, Item.LevelUp, Item.Magnet, Item.Coin200, Item.Coin10, Item.LevelUp, Item.Shield, Item.Coin200, Item.Coin10];

    /// <summary>Seconds between two dropped items.</summary>
    public const float DropInterval = 0.35f;

    /// <summary>Height the items drop from, world units.</summary>
    public const float DropHeight = 1.8f;

    /// <summary>
    /// Builds the showcase in <paramref name="world"/> and returns its director, which begins at the first stage of
    /// section <paramref name="startSection"/> (0-based, clamped).
    /// </summary>
    public static ShowcaseDirector Build(World world, int startSection = 0)
    {
        ShowcaseArena.Backdrop(world, SpriteIds.Bg1);
        ShowcaseArena.Edges(world);
        var objectPool = world.CreateEntity("ObjectPool");
        objectPool.Tag = PlaneController.ObjectPoolTag;
        var ship = PlayerShip.Build(world, name => world.CreateEntity(name), objectPool);
        ship.hideUntilFirstRun = false;
        var sway = ship.Entity.AddComponent(new Sway { Centre = new Vec2(0f, ShipTuning.BirthY), Period = 4f });

        var squadRoot = world.CreateEntity("Dummies");
        var squad = squadRoot.AddComponent(new DummySquad());
        for (int i = 0; i < 3; i++)
        {
            var dummy = TargetDummy.Create(world, squadRoot, $"Dummy{i}", new[] { 2, 4, 5 }[i]);
            dummy.Entity.SetActive(false);
            squad.Dummies.Add(dummy);
        }

        // The Dreadnought boss's pylons, standing between the ship and the dummies; they discharge only in their stage.
        var pylons = world.CreateEntity("Pylons");
        pylons.Position = new Vec3(0f, PylonHeight, 0f);
        ElectricPylons.Add(pylons, new Vec3(-0.55f, 0f, 0f), phase: 0f);
        ElectricPylons.Add(pylons, new Vec3(0.55f, 0f, 0f), phase: 2.5f);
        pylons.SetActive(false);

        var stages = new ShipStages(world, ship, sway, squad, objectPool, pylons).Build();
        int section = Math.Clamp(startSection, 0, Sections.Count - 1);
        return ShowcaseArena.Director(world, Heading, stages, Math.Max(0, stages.FindIndex(s => s.Group == section)));
    }

    /// <summary>Height of the electric pylons' emitters; their bolts hang three units below.</summary>
    public const float PylonHeight = 1.6f;

    /// <summary>Formation of the dummies for the weapon levels and the spread gun.</summary>
    public static readonly Vec2[] Row = [new(-1.6f, 2.1f), new(0f, 2.7f), new(1.6f, 2.1f)];

    /// <summary>Formation for the laser: one straight above the ship, two to the sides lower down.</summary>
    public static readonly Vec2[] Column = [new(0f, 2.5f), new(-1.5f, 1f), new(1.5f, 1.4f)];

    /// <summary>Formation for aim homing: spread wide, so the bolts must turn to reach them.</summary>
    public static readonly Vec2[] Wide = [new(-1.9f, 2.4f), new(1.9f, 1.1f), new(0.2f, 2.9f)];
}
