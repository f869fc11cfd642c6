using Starwake.Engine;
using Starwake.Engine.Physics;

namespace Starwake.Game.Content;

/// <summary>
/// Physics layer names used by the game's templates and the collision matrix between them. Enemies, enemy bullets
/// and items are expected on the layers of the same names, so the ship's laser sees enemies and nothing else.
/// </summary>
public static class ShipLayers
{
    public const string Default = "Default";
    public const string Player = "Player";
    public const string PlayerBullet = "PlayerBullet";
    public const string Enemy = "Enemy";
    public const string EnemyBullet = "EnemyBullet";
    public const string Item = "Item";

    /// <summary>The ship's magnet field: found by items' magnet query, touching nothing in the simulation.</summary>
    public const string Magnet = "PlayerMagnet";

    /// <summary>One pair of layers whose colliders are tested against each other, and the handler that needs it.</summary>
    public readonly record struct Interaction(string A, string B, string Why);

    /// <summary>
    /// Every pair of layers the physics tests; all other pairs (a layer with itself included) are never tested.
    /// Contacts only matter where a trigger handler reacts to the other collider's tag, so the list follows the
    /// handlers: the ship's, the enemies', the items', the edges' and the electric hazard's. The edges and the hazard
    /// sit on the default layer.
    /// </summary>
    public static readonly IReadOnlyList<Interaction> Interactions =
    [
        new(Player, EnemyBullet, "the ship takes the bullet's damage and returns it to the pool"),
        new(Player, Enemy, "body contact hurts the ship and the enemy"),
        new(Player, Item, "the item applies its effect to the ship and goes back to the pool"),
        new(Player, Default, "the electric hazard destroys the ship"),
        new(PlayerBullet, Enemy, "the enemy takes the bullet's damage and returns it to the pool"),
        new(PlayerBullet, Default, "the edges return the bullet to the pool; the electric hazard swallows it"),
        new(EnemyBullet, Default, "the edges return the bullet to the pool"),
        new(Item, Default, "the edges return the item to the entity pool"),
    ];

    /// <summary>Names the layers in the world's physics (idempotent) and returns the layer of <paramref name="name"/>.</summary>
    public static int Layer(World world, string name)
    {
        var layers = Physics2D.Of(world).Layers;
        Define(Physics2D.Of(world));
        return name == Default ? 0 : layers.NameToLayer(name);
    }

    /// <summary>
    /// What the ship's laser ray tests: enemies only. The screen edges sit on the default layer above the field; a
    /// beam whose ray met them would freeze whenever nothing else is in its way.
    /// </summary>
    public static int LaserMask(World world)
    {
        var layers = Physics2D.Of(world).Layers;
        Define(Physics2D.Of(world));
        return layers.GetMask(Enemy);
    }

    private static void Define(Physics2D physics)
    {
        var layers = physics.Layers;
        // The magnet is named last: once it has a layer, the names and the matrix are in place.
        if (layers.NameToLayer(Magnet) >= 0) return;
        layers.Define(Player);
        layers.Define(PlayerBullet);
        layers.Define(Enemy);
        layers.Define(EnemyBullet);
        layers.Define(Item);
        layers.Define(Magnet);
        for (int a = 0; a < PhysicsLayers.Count; a++)
            for (int b = a; b < PhysicsLayers.Count; b++) physics.SetLayerCollision(a, b, false);
        foreach (var pair in Interactions) physics.SetLayerCollision(LayerOf(layers, pair.A), LayerOf(layers, pair.B), true);
    }

    private static int LayerOf(PhysicsLayers layers, string name) => name == Default ? 0 : layers.NameToLayer(name);

    /// <summary>What items' magnet looks for: the ship's body and its wider magnet field.</summary>
    public static int MagnetMask(World world)
    {
        var layers = Physics2D.Of(world).Layers;
        Define(Physics2D.Of(world));
        return layers.GetMask(Player, Magnet);
    }
}
