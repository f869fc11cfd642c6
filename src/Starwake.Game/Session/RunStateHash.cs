using Starwake.Engine;
using Starwake.Engine.Physics;

namespace Starwake.Game.Session;

/// <summary>
/// The digest of a run at one tick: clock, gameplay random stream and every active entity that takes part in play
/// (those with a collider: ship, bullets, enemies, items, edges), plus what the run's rules keep outside the transforms
/// (the ship's health, coins and weapon level, the spawners' levels and counts, the run flags). Replays compare it tick
/// by tick. Screens and effects are left out: an impact flash returns to its pool when its particles die, and particle
/// lifetimes come from the effects stream, so they may differ while the run stays the same.
/// </summary>
public static class RunStateHash
{
    private static readonly Func<Entity, bool> TakesPart = static e => e.GetComponent<Collider2D>() != null;

    public static ulong Of(World world)
    {
        var h = StateHasher.Start();
        WorldStateHash.AddTo(world, ref h, TakesPart);
        var session = GameSession.Of(world);
        h.Add(session.IsEndGame);
        h.Add(session.IsShowVideo);
        if (session.Ship is { } ship)
        {
            h.Add(ship.preHP);
            h.Add(ship.coin);
            h.Add(ship.Level);
        }
        foreach (var spawner in session.Spawners)
        {
            h.Add(spawner.level);
            h.Add(spawner.count);
        }
        return h.Value;
    }
}
