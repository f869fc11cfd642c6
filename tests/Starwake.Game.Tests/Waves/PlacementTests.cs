/*
 * Checks Placement.Prepare on its own, without spawners or a running world. Place calls it with a
 * fixed two-point set and spawner position and returns the points written to the list along with
 * the spawn position. The tests cover each placement rule for both sides, and then the case
 * without a path.
 */
using Starwake.Engine;
using Starwake.Game.Waves;

namespace Starwake.Game.Tests.Waves;

public sealed class PlacementTests
{
    /// <summary>
    /// The two Y values differ in sign and no coordinate except Z is zero, so a missing or extra
    /// mirror always changes the result.
    /// </summary>
    private static readonly Vec3[] Set = [new(1f, 2f, 0f), new(3f, -1f, 0f)];
    private static readonly Vec3 Spawner = new(4f, 5.5f, 0f);

    private static (List<Vec3> Points, Vec3 At) Place(int rule, int k, bool right, int count = 4, float width = 6f, int path = 1)
    {
        var into = new List<Vec3>();
        var at = Placement.Prepare(into, rule, path, Set, k, count, width, 10f, right, Spawner, new RandomSource(5));
        return (into, at);
    }

    [Theory]
    [InlineData(2, true, 1f, 2f, 3f, -1f)]
    [InlineData(2, false, -1f, 2f, -3f, -1f)]
    [InlineData(3, true, 1f, 2f, 3f, -1f)]
    [InlineData(3, false, 1f, -2f, 3f, 1f)]
    [InlineData(4, true, 1f, 2f, 3f, -1f)]
    [InlineData(4, false, -1f, -2f, -3f, 1f)]
    [InlineData(0, true, 1f, 2f, 3f, -1f)]
    [InlineData(0, false, 1f, 2f, 3f, -1f)]
    public void Mirrors_leave_the_right_side_alone(int rule, bool right, float x0, float y0, float x1, float y1)
    {
        // The enemy index is 2, not 0, so a shift wrongly applied per enemy under these rules
        // would show.
        var (points, at) = Place(rule, 2, right);
        Assert.Equal([new Vec3(x0, y0, 0f), new Vec3(x1, y1, 0f)], points);
        Assert.Equal(Spawner, at);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.2f)]
    [InlineData(3, 0.6f)]
    public void Rule_one_lowers_each_later_enemy(int k, float drop)
    {
        foreach (bool right in new[] { true, false })
        {
            var (points, _) = Place(1, k, right);
            Assert.Equal(2f - drop, points[0].Y, 5);
            Assert.Equal(-1f - drop, points[1].Y, 5);
            // Rule 1 also mirrors X on the left side, while the drop is the same for both.
            Assert.Equal(right ? 1f : -1f, points[0].X);
        }
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1.5f)]
    public void Rule_five_fans_out_to_the_right_on_both_sides(int k, float shift)
    {
        // Rule 5 does not mirror: for width 6 and count 4, enemy k moves 0.5 * k to the right on
        // either side, so k = 3 turns X = 1 into 2.5.
        foreach (bool right in new[] { true, false })
        {
            var (points, _) = Place(5, k, right, count: 4, width: 6f);
            Assert.Equal(1f + shift, points[0].X, 5);
            Assert.Equal(3f + shift, points[1].X, 5);
            Assert.Equal(2f, points[0].Y);
        }
    }

    [Fact]
    public void Rule_zero_without_a_path_enters_above_the_top_at_a_random_x()
    {
        // One generator serves all 200 draws, so the X positions vary between rounds. They must
        // stay 0.5 inside each edge, within 2.3125 of the centre.
        var rng = new RandomSource(11);
        for (int i = 0; i < 200; i++)
        {
            var into = new List<Vec3>();
            var at = Placement.Prepare(into, 0, -1, null, 0, 3, 5.625f, 10f, true, Spawner, rng);
            Assert.Empty(into);
            Assert.Equal(5.5f, at.Y);
            Assert.InRange(at.X, -5.625f / 2f + 0.5f, 5.625f / 2f - 0.5f);
        }
    }
}
