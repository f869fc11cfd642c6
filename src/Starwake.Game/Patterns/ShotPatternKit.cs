using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>The two operations of the bullet-pattern subsystem that the rest of the game uses.</summary>
public static class ShotPatternKit
{
    /// <summary>Starts the controller's firing routine; no effect while it is firing already.</summary>
    public static void StartShotRoutine(ShotController? controller)
    {
        if (controller == null || !controller.IsAttached || controller.Entity.IsDestroyed) return;
        controller.StartShotRoutine();
    }

    /// <summary>Starts every active controller on <paramref name="root"/> and its descendants, in hierarchy order.</summary>
    public static void StartShotRoutines(Entity? root)
    {
        if (root == null || root.IsDestroyed) return;
        var kit = PatternWorld.Of(root.World);
        var controllers = kit.StartScratch ?? new List<ShotController>();
        kit.StartScratch = null;
        try
        {
            root.GetComponentsInChildren(includeInactive: false, controllers);
            foreach (var c in controllers)
                if (c.Enabled) c.StartShotRoutine();
        }
        finally
        {
            controllers.Clear();
            kit.StartScratch = controllers;
        }
    }

    /// <summary>Returns a bullet entity to the bullet pool (deactivated, kept for reuse).</summary>
    public static void ReleaseBullet(Entity? bullet)
    {
        if (bullet == null || bullet.IsDestroyed) return;
        BulletPool.Of(bullet.World).ReleaseEntity(bullet, false);
    }

    /// <summary>Pattern bullets flying in <paramref name="world"/> now.</summary>
    public static int FlyingBulletCount(World world) => world.TryGetService<PatternWorld>()?.Flight.Count ?? 0;

    /// <summary>Installs (or, with null, removes) the aim power-up's steering of player bullets in <paramref name="world"/>.</summary>
    public static void SetAimSteering(World world, IAimSteering? steering) => PatternWorld.Of(world).AimSteering = steering;

    /// <summary>
    /// Scales the speed (and speed change) of every enemy bullet fired from now on in <paramref name="world"/>: 1 is
    /// the patterns' own speed, the assist flies them slower. Bullets already flying keep theirs.
    /// </summary>
    public static void SetEnemyBulletSpeedScale(World world, float scale) =>
        PatternWorld.Of(world).EnemyBulletSpeedScale = float.IsFinite(scale) && scale > 0f ? scale : 1f;
}
