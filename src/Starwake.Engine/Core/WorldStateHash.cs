namespace Starwake.Engine;

/// <summary>
/// The digest of what a world's simulation holds: scaled time, both random streams, and every live entity in
/// hierarchy order (name, tag, activation, local position, rotation and scale). Two worlds stepped alike give the
/// same digest at every tick; the first tick where they differ is where a run diverged.
/// </summary>
public static class WorldStateHash
{
    /// <summary>
    /// Adds <paramref name="world"/>'s state to <paramref name="h"/>. With <paramref name="include"/>, only the active
    /// entities it accepts add their own state (the walk still goes through every active subtree), so a caller can keep
    /// out what cannot change the simulation: the screens, or effects whose lifetimes come from the effects stream.
    /// </summary>
    public static void AddTo(World world, ref StateHasher h, Func<Entity, bool>? include = null)
    {
        h.Add(world.Time.NowD);
        h.Add(world.Time.TimeScale);
        h.Add(world.Random.StateDigest);
        foreach (var root in world.Scenes.LiveRoots())
        {
            if (include == null) AddEntity(root, ref h);
            else AddIncluded(root, ref h, include);
        }
    }

    /// <summary>The digest of <paramref name="world"/>'s state alone.</summary>
    public static ulong Of(World world)
    {
        var h = StateHasher.Start();
        AddTo(world, ref h);
        return h.Value;
    }

    private static void AddIncluded(Entity e, ref StateHasher h, Func<Entity, bool> include)
    {
        if (e.IsDestroyed || !e.ActiveSelf) return;
        if (include(e))
        {
            h.Add(e.Name);
            h.Add(e.LocalPosition);
            h.Add(e.RawLocalEulerAngles);
            h.Add(e.LocalScale);
        }
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) AddIncluded(children[i], ref h, include);
    }

    private static void AddEntity(Entity e, ref StateHasher h)
    {
        if (e.IsDestroyed) return;
        h.Add(e.Name);
        h.Add(e.Tag);
        h.Add(e.ActiveSelf);
        if (e.ActiveSelf)
        {
            h.Add(e.LocalPosition);
            h.Add(e.RawLocalEulerAngles);
            h.Add(e.LocalScale);
        }
        var children = e.Children;
        h.Add(children.Count);
        for (int i = 0; i < children.Count; i++) AddEntity(children[i], ref h);
    }
}
