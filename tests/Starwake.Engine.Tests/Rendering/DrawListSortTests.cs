using Starwake.Engine.Rendering;

namespace Starwake.Engine.Tests.Rendering;

/// <summary>The draw order is world before screen, then sorting layer, then order, then insertion, however many groups.</summary>
public class DrawListSortTests
{
    [Theory]
    [InlineData(1, 1, 500)]
    [InlineData(3, 4, 5000)]
    [InlineData(40, 40, 3000)]   // more groups than the counting sort takes: the general sort
    [InlineData(8, 8, 0)]
    public void Items_come_out_in_draw_order(int layers, int orders, int count)
    {
        var rnd = new Random(layers * 100 + orders);
        var list = new DrawList();
        for (int frame = 0; frame < 3; frame++) // reused across frames, with different groups each time
        {
            list.Clear();
            var want = new List<(DrawSpace Space, int Layer, int Order, int Seq)>();
            for (int i = 0; i < count; i++)
            {
                ref var it = ref list.Add();
                it.Space = rnd.Next(4) == 0 ? DrawSpace.Screen : DrawSpace.World;
                it.SortingLayer = rnd.Next(layers) - layers / 2 + frame;
                it.Order = rnd.Next(orders) * (rnd.Next(2) == 0 ? -1 : 1);
                want.Add((it.Space, it.SortingLayer, it.Order, i));
            }
            list.Sort();
            var expected = want.OrderBy(w => w.Space).ThenBy(w => w.Layer).ThenBy(w => w.Order).ThenBy(w => w.Seq).Select(w => w.Seq).ToArray();
            var actual = Enumerable.Range(0, list.Count).Select(i => list[i].Sequence).ToArray();
            Assert.Equal(expected, actual);
        }
    }
}
