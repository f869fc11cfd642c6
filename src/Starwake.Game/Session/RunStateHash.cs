using Starwake.Engine;

namespace Starwake.Game.Session;

/// <summary>
/// The digest of a run at one tick: the world's entities, clock and gameplay random stream, plus what the run's rules
/// keep outside the transforms (the ship's health, coins and weapon level, the spawners' levels and counts, the run
/// flags). Replays compare it tick by tick; effects (particles, shakes) are deliberately not part of it.
/// </summary>
public static class RunStateHash
{
    public static ulong Of(World world)
    {
        var h = StateHasher.Start();
        WorldStateHash.AddTo(world, ref h);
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
