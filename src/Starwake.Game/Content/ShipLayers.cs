using Starwake.Engine;
using Starwake.Engine.Physics;

namespace Starwake.Game.Content;

/// <summary>
/// Physics layer names used by the ship's templates. Enemies, enemy bullets and items are expected on the layers of
/// the same names, so the ship's laser sees enemies and nothing else.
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
        layers.Define(Player);
        layers.Define(PlayerBullet);
        layers.Define(Enemy);
        layers.Define(EnemyBullet);
        layers.Define(Item);
        if (layers.NameToLayer(Magnet) < 0)
        {
            layers.Define(Magnet);
            int magnet = layers.NameToLayer(Magnet);
            for (int other = 0; other < PhysicsLayers.Count; other++) physics.SetLayerCollision(magnet, other, false);
        }
    }

    /// <summary>What items' magnet looks for: the ship's body and its wider magnet field.</summary>
    public static int MagnetMask(World world)
    {
        var layers = Physics2D.Of(world).Layers;
        Define(Physics2D.Of(world));
        return layers.GetMask(Player, Magnet);
    }
}
