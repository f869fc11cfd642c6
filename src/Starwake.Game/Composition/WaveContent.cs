using Starwake.Engine;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Content;
using Starwake.Game.Waves;
using Path = Starwake.Game.Waves.Path;

namespace Starwake.Game.Composition;

/// <summary>
/// Puts the game's waves into a scene: the flight paths and both wave tables on the spawners' common parent, and a
/// <see cref="GenEnemy"/> with the Classic and Freestyle templates on each spawner entity. The scene builder makes
/// the parent and the two (inactive) spawner entities, tags one of them "GenEnemy", and calls <see cref="Install"/>.
/// </summary>
public static class WaveContent
{
    /// <summary>Spawner positions: just past the top corners, where the waypoint sets begin.</summary>
    public static readonly Vec3 LeftPosition = new(-4f, 5.5f, 0f);
    public static readonly Vec3 RightPosition = new(4f, 5.5f, 0f);

    /// <summary>The installed pieces.</summary>
    public sealed record Installed(GenEnemy Left, GenEnemy Right, Path Path, DataEnemy_Left LeftData, DataEnemy_Right RightData, EnemyTemplates? Templates);

    /// <summary>
    /// Installs the waves on <paramref name="parent"/> and the spawners <paramref name="left"/> and <paramref name="right"/>
    /// (children of <paramref name="parent"/>), building the enemy templates with <paramref name="drops"/>.
    /// </summary>
    public static Installed Install(Entity parent, Entity left, Entity right, EnemyDrops drops) =>
        Install(parent, left, right, new EnemyTemplates(drops));

    /// <summary>As <see cref="Install(Entity, Entity, Entity, EnemyDrops)"/> with templates built already.</summary>
    public static Installed Install(Entity parent, Entity left, Entity right, EnemyTemplates templates, string assetName = Data.AssetName)
    {
        var installed = Install(parent, left, right, templates.Classic, templates.Freestyle, assetName);
        return installed with { Templates = templates };
    }

    /// <summary>
    /// As <see cref="Install(Entity, Entity, Entity, EnemyDrops)"/> with the spawners' own template lists (the Classic
    /// list that the table's idEnemy indexes, and the Freestyle list): for tools and tests that send stand-in enemies.
    /// </summary>
    public static Installed Install(Entity parent, Entity left, Entity right, IReadOnlyList<EntityTemplate> classic,
        IReadOnlyList<EntityTemplate> freestyle, string assetName = Data.AssetName)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(left);
        ArgumentNullException.ThrowIfNull(right);
        // The parent stays active, so the tables load and the paths fill when the scene starts.
        var path = parent.GetComponent<Path>() ?? parent.AddComponent(new Path());
        var leftData = parent.AddComponent(new DataEnemy_Left { assetName = assetName });
        var rightData = parent.AddComponent(new DataEnemy_Right { assetName = assetName });
        left.LocalPosition = LeftPosition;
        right.LocalPosition = RightPosition;
        var l = left.AddComponent(Spawner(leftData, path, classic, freestyle));
        var r = right.AddComponent(Spawner(rightData, path, classic, freestyle));
        return new Installed(l, r, path, leftData, rightData, null);
    }

    private static GenEnemy Spawner(DataEnemy data, Path path, IReadOnlyList<EntityTemplate> classic, IReadOnlyList<EntityTemplate> freestyle) => new()
    {
        data = data,
        path = path,
        enemy = [.. classic],
        enemyFreestyle = [.. freestyle],
    };
}
