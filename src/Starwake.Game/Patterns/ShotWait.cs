using System.Collections;
using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>The subsystem's wait: follows the <see cref="ShotClock"/>, so it stands still at time scale 0.</summary>
public static class ShotWait
{
    /// <summary>
    /// A routine step that waits <paramref name="seconds"/>: once per frame it adds the clock's delta to an elapsed
    /// counter starting at 0, until the counter is no longer below <paramref name="seconds"/>.
    /// </summary>
    /// <remarks>The step is pooled per world (see <see cref="ShotWaitStep"/>): yield it from a routine, do not keep it.</remarks>
    public static IEnumerator ForSeconds(World world, float seconds) => ShotWaitStep.Rent(world, seconds);
}
