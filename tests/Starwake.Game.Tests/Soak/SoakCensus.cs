using Starwake.Engine;
using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Soak;

/// <summary>
/// The scene's entities at one moment, split three ways: <see cref="Live"/> (active in the hierarchy),
/// <see cref="Spare"/> (waiting in the entity pool or the bullet pool, with their children) and <see cref="Idle"/>
/// (inactive and in no pool: hidden panels, and anything switched off and forgotten). Taken with the field clear,
/// live and idle stay level from cycle to cycle; spare grows only to the pools' high-water mark.
/// </summary>
internal sealed record SoakCensus(int Live, int Idle, int Spare, Dictionary<string, int> ByName, long Memory)
{
    public int Total => Live + Idle + Spare;

    public static SoakCensus Take(World world)
    {
        int live = 0, idle = 0, spare = 0;
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        void Walk(Entity e, bool inSpare)
        {
            inSpare |= world.Pool.IsPooled(e) || e.GetComponent<BulletPoolMember>() is { InFree: true };
            if (inSpare) spare++;
            else if (e.ActiveInHierarchy) live++;
            else idle++;
            byName[e.Name] = byName.GetValueOrDefault(e.Name) + 1;
            foreach (var c in e.Children) Walk(c, inSpare);
        }
        foreach (var r in world.Scenes.LiveRoots()) Walk(r, false);
        return new SoakCensus(live, idle, spare, byName, SoakGame.SettledMemory());
    }

    public override string ToString() => $"live {Live}, idle {Idle}, spare {Spare}, {Memory / 1024} KB";
}
