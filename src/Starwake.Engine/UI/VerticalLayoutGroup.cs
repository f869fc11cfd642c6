namespace Starwake.Engine.UI;

/// <summary>
/// Stacks the active children that have a rect transform from the top of this rectangle downwards (a list of rows):
/// each child is stretched across the width minus the padding, keeps its own height (its size delta's y) and is
/// placed below the previous one with <see cref="Spacing"/> between. Applied every UI pass, in hierarchy order.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    /// <summary>Gap between rows, canvas units.</summary>
    public float Spacing { get; set; }

    public float PaddingTop { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }

    /// <summary>Total height the rows take, including padding and spacing, after the last pass.</summary>
    public float ContentHeight { get; private set; }

    internal void Arrange(Entity e)
    {
        float y = PaddingTop;
        bool first = true;
        for (int i = 0; i < e.ChildCount; i++)
        {
            var ch = e.GetChild(i);
            if (!ch.ActiveSelf) continue;
            var rt = ch.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (!first) y += Spacing;
            first = false;
            float h = rt.SizeDelta.Y;
            rt.AnchorMin = new Vec2(0f, 1f);
            rt.AnchorMax = new Vec2(1f, 1f);
            rt.Pivot = new Vec2(0.5f, 1f);
            rt.SizeDelta = new Vec2(-(PaddingLeft + PaddingRight), h);
            rt.AnchoredPosition = new Vec2((PaddingLeft - PaddingRight) * 0.5f, -y);
            y += h;
        }
        ContentHeight = y;
    }
}
