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
        AddRun(world, ref h);
        return h.Value;
    }

    /// <summary>
    /// The digest of the play alone, as replays compare it: scaled time, the gameplay stream, the active entities
    /// outside the screens' canvases (what the player flies through) and the run's rules. Inactive entities (pooled
    /// instances a longer session keeps), the screens
    /// (leaderboard rows, menus) and the particle effects are left out, and children count as a set, so a run started
    /// in a fresh world digests alike with one started after other runs.
    /// </summary>
    public static ulong OfPlay(World world)
    {
        var h = StateHasher.Start();
        h.Add(world.Time.NowD);
        h.Add(world.Time.TimeScale);
        h.Add(world.Random.StateDigest);
        foreach (var root in world.Scenes.LiveRoots()) AddPlayEntity(root, ref h);
        AddRun(world, ref h);
        return h.Value;
    }

    // An entity's digest with its children's taken as a set: pools hand instances out in the order they came back,
    // which differs between a fresh world and one that played before, while the play is the same.
    private static void AddPlayEntity(Entity e, ref StateHasher h)
    {
        if (PlayDigest(e) is ulong d) h.Add(d);
    }

    private static ulong? PlayDigest(Entity e)
    {
        if (e.IsDestroyed || !e.ActiveSelf || e.GetComponent<Engine.UI.Canvas>() != null) return null;
        // Untagged particle effects (impact sparks, explosions) live as long as their particles, which the effects
        // stream draws: they only look, and may differ between two worlds that play the same run.
        if (e.Tag == "Untagged" && e.GetComponent<Engine.Particles.ParticleSystem>() != null) return null;
        var h = StateHasher.Start();
        h.Add(e.Name);
        h.Add(e.Tag);
        h.Add(e.LocalPosition);
        h.Add(e.RawLocalEulerAngles);
        h.Add(e.LocalScale);
        ulong sum = 0, mix = 0;
        int count = 0;
        var children = e.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (PlayDigest(children[i]) is not ulong c) continue;
            sum += c;
            mix ^= c * 0x9E3779B97F4A7C15UL;
            count++;
        }
        h.Add(count);
        h.Add(sum);
        h.Add(mix);
        return h.Value;
    }

    private static void AddRun(World world, ref StateHasher h)
    {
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
    }
}
