using Starwake.Engine;
using Starwake.Game.Patterns;

namespace Starwake.Game.Player;

// The ship's uses of the bullet-pattern subsystem: start shot controllers and release bullets.
internal static class ShipPatterns
{
    /// <summary>Returns a bullet to the bullet pool without destroying it.</summary>
    public static void ReleaseBullet(Entity bullet) => ShotPatternKit.ReleaseBullet(bullet);

    /// <summary>Starts every active shot controller on <paramref name="root"/> and its descendants.</summary>
    public static void StartAllControllers(Entity root) => ShotPatternKit.StartShotRoutines(root);

    /// <summary>Starts the shot controller on <paramref name="gun"/> itself.</summary>
    public static void StartOwnController(Entity gun) => ShotPatternKit.StartShotRoutine(gun.GetComponent<ShotController>());
}
