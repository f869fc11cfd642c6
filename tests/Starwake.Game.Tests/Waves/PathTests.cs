/*
 * Pins the built-in enemy paths: the order of the sixteen sets, their point counts and a few exact
 * coordinates. Wave rows refer to sets by index, so a reordered set would silently change levels.
 */
using Starwake.Engine;

namespace Starwake.Game.Tests.Waves;

public sealed class PathTests
{
    [Fact]
    public void Sixteen_sets_in_order_with_their_point_counts()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var path = world.CreateEntity("Path").AddComponent(new Game.Waves.Path());
        Assert.Equal([11, 8, 6, 17, 7, 12, 15, 18, 8, 9, 7, 9, 5, 13, 14, 12], path.listPath.Select(s => s.Length));
        Assert.Equal(171, path.listPath.Sum(s => s.Length));
        Assert.All(path.listPath.SelectMany(s => s), p => Assert.Equal(0f, p.Z));

        // Set 13: circle of radius 2 about (0, 2), start and end on (0, 4), (-2, 2) first.
        var circle = path.listPath[13];
        Assert.Equal(new Vec3(0f, 4f, 0f), circle[0]);
        Assert.Equal(circle[0], circle[^1]);
        // The circle has 13 points, hence 12 steps; index 3 is a quarter turn, which fixes the
        // direction of travel as well as the shape.
        Assert.Equal(new Vec3(-2f, 2f, 0f), circle[3]);
        Assert.All(circle, p => Assert.InRange(Vec3.Distance(p, new Vec3(0f, 2f, 0f)), 1.99f, 2.01f));
        Assert.Equal(new Vec3(-1.542058f, 8.624509f, 0f), path.listPath[10][0]);
        Assert.Equal(new Vec3(0.04248238f, 5.160349f, 0f), path.listPath[15][^1]);
        Assert.Equal(new Vec3(-0.1772872f, 0.4653797f, 0f), path.listPath[0][3]);
    }
}
