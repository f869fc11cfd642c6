using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Session;

namespace Starwake.Game.Arena.Effects;

/// <summary>A hazard that destroys the ship on contact, shield or not, and swallows player bullets with an impact effect.</summary>
public sealed class Electric : Component
{
    private Entity? objectPool;

    /// <summary>Impact effect spawned where a player bullet meets the hazard.</summary>
    public EntityTemplate? explosionBulletPlayer;

    public override void Start() => objectPool = World.FindWithTag(PlaneController.ObjectPoolTag);

    public override void OnTriggerEnter(Collider2D other)
    {
        var c = other.Entity;
        if (c.Tag == PlaneController.PlayerTag)
        {
            GameSession.Of(World).Ship?.Die();
        }
        else if (c.Tag == PlaneController.PlayerBulletTag)
        {
            if (explosionBulletPlayer != null) World.Pool.Spawn(explosionBulletPlayer, c.Position, objectPool);
            ShotPatternKit.ReleaseBullet(c);
        }
    }
}
