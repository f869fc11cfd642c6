using Starwake.Engine;

namespace Starwake.Game.Waves;

/// <summary>
/// The placement rules 0-5 of a Classic wave row: which points of a waypoint set the next enemy follows and where it
/// is spawned. Right spawner means world x above 0.
/// </summary>
public static class Placement
{
    /// <summary>
    /// Appends the enemy's points to <paramref name="into"/> (z 0, in the set's order) and returns its spawn position.
    /// <paramref name="k"/> is the number of enemies this spawner has already sent in the level.
    /// </summary>
    public static Vec3 Prepare(List<Vec3> into, int typePath, int pathNumber, IReadOnlyList<Vec3>? set, int k, int rowCount,
        float width, float height, bool isRight, Vec3 spawnerPosition, RandomSource random)
    {
        if (typePath == 0 && pathNumber < 0)
        {
            float r = random.Range(-width * 0.5f + 0.5f, width * 0.5f - 0.5f);
            return new Vec3(r, height * 0.5f + 0.5f, 0f);
        }
        if (set == null || set.Count == 0) return spawnerPosition;
        float x0 = set[0].X;
        for (int i = 0; i < set.Count; i++)
        {
            float x = set[i].X, y = set[i].Y;
            Vec3 p = typePath switch
            {
                1 => isRight ? new Vec3(x, y - 0.2f * k, 0f) : new Vec3(-x, y - 0.2f * k, 0f),
                2 => isRight ? new Vec3(x, y, 0f) : new Vec3(-x, y, 0f),
                3 => isRight ? new Vec3(x, y, 0f) : new Vec3(x, -y, 0f),
                4 => isRight ? new Vec3(x, y, 0f) : new Vec3(-x, -y, 0f),
                5 => new Vec3(x + k * (width * 0.5f - x0) / rowCount, y, 0f),
                _ => new Vec3(x, y, 0f),
            };
            into.Add(p);
        }
        return spawnerPosition;
    }
}
