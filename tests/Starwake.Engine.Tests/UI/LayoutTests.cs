/*
 * Checks that a vertical layout group places its active children downwards from the top edge,
 * inside its padding, once a draw pass has run.
 */
using Starwake.Engine.UI;

namespace Starwake.Engine.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void Vertical_layout_stacks_active_rows_from_the_top()
    {
        var rig = new UiRig();
        var rows = rig.Box("RowsParent", 100, 400, 600, 1000);
        var layout = rows.AddComponent(new VerticalLayoutGroup { Spacing = 10, PaddingTop = 20, PaddingLeft = 30, PaddingRight = 10 });
        var made = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            var row = rig.World.CreateEntity("Row" + i, rows);
            made.Add(row.AddComponent(new RectTransform { SizeDelta = new Vec2(0, 80) }));
        }
        // The hidden row must take neither height nor spacing: row 2 sits 10 below row 0, at y
        // 1210, and the content height counts two rows.
        made[1].Entity.SetActive(false);
        rig.Draw(); // a UI pass arranges

        RectTransformTests.AssertRect(new UiRect(130, 1400 - 20 - 80, 560, 80), made[0].GetWorldRect());
        RectTransformTests.AssertRect(new UiRect(130, 1400 - 20 - 80 - 10 - 80, 560, 80), made[2].GetWorldRect());
        Assert.Equal(20 + 80 + 10 + 80, layout.ContentHeight);
    }
}
