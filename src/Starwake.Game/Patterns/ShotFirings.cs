using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>The world's finished firing and aiming routines, for reuse.</summary>
internal sealed class ShotFirings
{
    public readonly Stack<ShotFiring> Firings = new();
    public readonly Stack<AimingStep> Aimings = new();
    public readonly Stack<ShotListRoutine> ShotLists = new();

    public static ShotFirings Of(World world) => world.GetService(static _ => new ShotFirings());
}
