using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>The world's finished firing, aiming, list and wait steps, for reuse.</summary>
internal sealed class ShotFirings
{
    public readonly Stack<ShotFiring> Firings = new();
    public readonly Stack<AimingStep> Aimings = new();
    public readonly Stack<ShotListRoutine> ShotLists = new();

    /// <summary>Finished wait steps of the subsystem's routines, for reuse.</summary>
    public readonly Stack<ShotWaitStep> WaitSteps = new();

    public static ShotFirings Of(World world) => world.GetService(static _ => new ShotFirings());

    /// <summary>
    /// Makes <paramref name="count"/> finished steps of each kind ahead (while loading), so the first firings of
    /// play take them instead of building; a step is set up afresh when taken.
    /// </summary>
    public static void Prepare(World world, int count)
    {
        var pool = Of(world);
        for (int i = pool.Firings.Count; i < count; i++) pool.Firings.Push(new ShotFiring());
        for (int i = pool.Aimings.Count; i < count; i++) pool.Aimings.Push(new AimingStep());
        for (int i = pool.ShotLists.Count; i < count; i++) pool.ShotLists.Push(ShotListRoutine.Reserved());
        for (int i = pool.WaitSteps.Count; i < count; i++) pool.WaitSteps.Push(new ShotWaitStep());
    }
}
